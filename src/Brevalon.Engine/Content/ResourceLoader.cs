using System.Text.Json;

namespace Brevalon.Engine;

/// <summary>
/// A world's content files outside the build list: data assets and prefabs under <c>content/resources/</c>
/// (loaded by path), and the prefabs under <c>content/prefabs/</c> that scenes place by name. Each file is
/// read once per world: loading it again gives the same data asset or prefab template.
/// </summary>
/// <remarks>
/// A prefab template is a scene object kept out of every scene and inactive, so that none of its
/// components runs; clone it with <see cref="EngineObject.Instantiate(SceneObject, Transform?, bool)"/>.
/// </remarks>
public sealed class ResourceLoader
{
    public const string ResourcesFolder = "resources";
    public const string PrefabsFolder = "prefabs";
    public const string AssetExtension = ".asset.json";
    public const string PrefabExtension = ".prefab.json";

    /// <summary>How many prefab files deep one prefab may place another (a chain of files, each placing the next).</summary>
    public const int MaxPrefabNesting = 32;

    private readonly World _world;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, ObjectDesc> _prefabDescs = new(StringComparer.Ordinal);

    // The prefab files this thread is reading, outermost first (a prefab that places itself is refused).
    [ThreadStatic] private static HashSet<string>? t_prefabsInProgress;
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);
    private readonly List<DataAsset> _loadedAssets = new();
    private SceneObject? _templateHolder;

    public ResourceLoader(World world, string contentRoot, ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        _world = world;
        ContentRoot = Path.GetFullPath(contentRoot);
        Registry = registry ?? throw new ArgumentNullException(nameof(registry));
    }

    /// <summary>The content folder (the one holding build.json).</summary>
    public string ContentRoot { get; }

    public string ResourcesRoot => Path.Combine(ContentRoot, ResourcesFolder);

    public string PrefabsRoot => Path.Combine(ContentRoot, PrefabsFolder);

    public ComponentRegistry Registry { get; }

    /// <summary>Data assets loaded so far (by path or through references in content), in load order.</summary>
    public IReadOnlyList<DataAsset> LoadedAssets => _loadedAssets;

    /// <summary>
    /// The data asset (<c>&lt;path&gt;.asset.json</c>) or prefab template (<c>&lt;path&gt;.prefab.json</c>) at
    /// <paramref name="path"/> under <c>content/resources/</c>, if it is a <typeparamref name="T"/>; null when
    /// there is none. For a component type, the component of that type on the prefab's root.
    /// A file that exists but is malformed is a <see cref="ContentException"/>.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0) return null;
        if (WantsAsset(typeof(T)))
        {
            var full = ResolveResource(path, AssetExtension);
            if (File.Exists(full) && LoadAssetFile(full) is T asset) return asset;
        }
        if (WantsPrefab(typeof(T)))
        {
            var full = ResolveResource(path, PrefabExtension);
            if (File.Exists(full))
            {
                var template = TemplateFromFile(full);
                if (template is T t) return t;
                if (typeof(T) == typeof(Transform)) return template.Transform as T;
                return template.GetComponent<T>();
            }
        }
        return null;
    }

    /// <summary>
    /// Every <typeparamref name="T"/> at <paramref name="path"/>: the file of that name, then every data asset
    /// and prefab in the folder of that name and below, ordered by path. "" means all of the resources.
    /// </summary>
    public T[] LoadAll<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        var found = new List<T>();
        var paths = new List<string>();
        if (path.Length > 0)
        {
            foreach (var ext in new[] { AssetExtension, PrefabExtension })
            {
                if (File.Exists(ResolveResource(path, ext))) paths.Add(path);
            }
        }
        var dir = path.Length == 0 ? ResourcesRoot : ContentPaths.Resolve(ResourcesRoot, path);
        if (dir is not null && Directory.Exists(dir))
        {
            var inFolder = new List<string>();
            foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(ResourcesRoot, file).Replace('\\', '/');
                if (rel.EndsWith(AssetExtension, StringComparison.Ordinal)) inFolder.Add(rel[..^AssetExtension.Length]);
                else if (rel.EndsWith(PrefabExtension, StringComparison.Ordinal)) inFolder.Add(rel[..^PrefabExtension.Length]);
            }
            inFolder.Sort(StringComparer.Ordinal);
            paths.AddRange(inFolder.Distinct());
        }
        foreach (var p in paths.Distinct())
        {
            var item = Load<T>(p);
            if (item is not null && !found.Contains(item)) found.Add(item);
        }
        return found.ToArray();
    }

    /// <summary>The first loaded data asset that is a <typeparamref name="T"/>, in load order; null if none.</summary>
    public T? FindLoaded<T>() where T : class
    {
        foreach (var a in _loadedAssets)
        {
            if (a is T t && a.IsAlive) return t;
        }
        return null;
    }

    /// <summary>Every loaded data asset that is a <typeparamref name="T"/>, in load order.</summary>
    public T[] FindAllLoaded<T>() where T : class
    {
        var result = new List<T>();
        foreach (var a in _loadedAssets)
        {
            if (a is T t && a.IsAlive) result.Add(t);
        }
        return result.ToArray();
    }

    private static bool WantsAsset(Type t) => typeof(DataAsset).IsAssignableFrom(t) || t.IsAssignableFrom(typeof(DataAsset)) || t.IsInterface;

    private static bool WantsPrefab(Type t)
        => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || t.IsInterface || t.IsAssignableFrom(typeof(SceneObject));

    private string ResolveResource(string path, string extension)
        => ContentPaths.Resolve(ResourcesRoot, path + extension)
        ?? throw new ArgumentException($"'{path}' is not a relative path inside content/{ResourcesFolder}.", nameof(path));

    private string Display(string full) => ContentPaths.Display(ContentRoot, full);

    // ----- prefabs -----

    /// <summary>The checked description of <c>content/prefabs/&lt;name&gt;.prefab.json</c>, for a scene that places it.</summary>
    internal ObjectDesc GetPrefabDesc(string name, string fromFile, string? fromPath)
    {
        var full = ContentPaths.Resolve(PrefabsRoot, name + PrefabExtension)
            ?? throw new ContentException(fromFile, fromPath, "prefab", $"'{name}' is not a prefab name (a relative path inside content/{PrefabsFolder})");
        if (!File.Exists(full))
            throw new ContentException(fromFile, fromPath, "prefab", $"no prefab named '{name}' (looked for {Display(full)})");
        return PrefabDescFromFile(full);
    }

    private ObjectDesc PrefabDescFromFile(string full)
    {
        // Workers (a background load, the describing ahead of loads) and the main thread may read prefabs at the
        // same time, each file without waiting for the others; the same file read twice at once gives the same
        // description, and the first one kept is the one every reader gets.
        if (_prefabDescs.TryGetValue(full, out var cached)) return cached;
        var display = Display(full);
        var inProgress = t_prefabsInProgress ??= new HashSet<string>(StringComparer.Ordinal);
        if (!inProgress.Add(full)) throw new ContentException(display, null, "prefab", "the prefab contains itself");
        if (inProgress.Count > MaxPrefabNesting)
        {
            inProgress.Remove(full);
            throw new ContentException(display, null, "prefab", $"prefabs are placed inside prefabs more than {MaxPrefabNesting} files deep");
        }
        try
        {
            var desc = new SceneFileReader(this).ReadPrefab(SceneFileReader.ReadJson(ContentRoot, full, display), display);
            return _prefabDescs.GetOrAdd(full, desc);
        }
        finally
        {
            inProgress.Remove(full);
        }
    }

    /// <summary>
    /// The template of the prefab <paramref name="name"/> under <c>content/prefabs/</c> (as a scene places it:
    /// <c>"Chair"</c>, <c>"Levels/Level1"</c>): built once, inactive, never run. For tools that read what a
    /// prefab holds; a missing or malformed prefab is a <see cref="ContentException"/>.
    /// </summary>
    public SceneObject LoadPrefabTemplate(string name) => GetTemplate(name, PrefabsFolder, null);

    /// <summary>The template of a prefab under content/prefabs, for a field that references it by name.</summary>
    internal SceneObject GetTemplate(string name, string fromFile, string? fromPath)
    {
        GetPrefabDesc(name, fromFile, fromPath);
        return TemplateFromFile(ContentPaths.Resolve(PrefabsRoot, name + PrefabExtension)!);
    }

    private SceneObject TemplateFromFile(string full)
    {
        if (_templates.TryGetValue(full, out var cached) && cached.IsAlive) return cached;
        var desc = PrefabDescFromFile(full).Clone(null);
        SceneObject root;
        using (_world.BeginLifecycleBatch())
        {
            // Built and cached before its fields are bound, so that a prefab may hold itself (a spawner of
            // its own kind) or templates that hold it; nothing clones it before this call returns.
            root = SceneBuilder.BuildTree(_world, desc, TemplateHolder.Scene, TemplateHolder.Transform);
            _templates[full] = root;
            try
            {
                SceneBuilder.ApplyFields(new SceneFileReader(this).Bind([desc]));
            }
            catch
            {
                _templates.Remove(full);
                _world.Destroy(root);
                throw;
            }
        }
        return root;
    }

    /// <summary>An inactive object in a scene of its own that no frame visits: templates sit below it and never run.</summary>
    private SceneObject TemplateHolder
    {
        get
        {
            if (_templateHolder is null)
            {
                var scene = new Scene(_world, "Templates", string.Empty, -1, isPersistent: true);
                _templateHolder = new SceneObject(_world, "Templates", scene);
                _templateHolder.SetActive(false);
            }
            return _templateHolder;
        }
    }

    // ----- data assets -----

    /// <summary>A data asset for a content reference; null when the file does not exist.</summary>
    internal DataAsset? LoadAssetFor(string path, string fromFile, string? objectPath, string field)
    {
        var full = ContentPaths.Resolve(ResourcesRoot, path + AssetExtension)
            ?? throw new ContentException(fromFile, objectPath, field, $"'{path}' is not a relative path inside content/{ResourcesFolder}");
        return File.Exists(full) ? LoadAssetFile(full) : null;
    }

    private DataAsset LoadAssetFile(string full)
    {
        if (_assets.TryGetValue(full, out var cached)) return cached;
        var display = Display(full);
        var root = SceneFileReader.ReadJson(ContentRoot, full, display);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new ContentException(display, null, "type", "a data asset file is an object with a \"type\" and \"fields\"");
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name is not ("type" or "fields")) throw new ContentException(display, null, p.Name, "unknown key; a data asset has type, fields");
        }
        var typeName = typeEl.GetString()!;
        if (!Registry.TryResolve(typeName, out var type, out var problem)) throw new ContentException(display, null, "type", problem);
        if (!typeof(DataAsset).IsAssignableFrom(type)) throw new ContentException(display, null, "type", $"'{typeName}' is not a data asset type");

        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.Name = ContentPaths.NameWithoutExtensions(full);
        var rel = Path.GetRelativePath(ResourcesRoot, full).Replace('\\', '/');
        asset.ResourcePath = rel[..^AssetExtension.Length];
        // Registered before its fields are read, so that assets referring to each other meet the same instances.
        _assets[full] = asset;
        _loadedAssets.Add(asset);
        try
        {
            if (root.TryGetProperty("fields", out var fields))
            {
                foreach (var (field, value) in new SceneFileReader(this).BindAssetFields(type, fields, display))
                    field.SetValue(asset, SceneBuilder.Materialize(value));
            }
        }
        catch
        {
            _assets.Remove(full);
            _loadedAssets.Remove(asset);
            throw;
        }
        return asset;
    }
}
