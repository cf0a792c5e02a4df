using System.Text.Json;

namespace Brevalon.Engine;

/// <summary>
/// The scenes of the game in order, read from <c>build.json</c> in the content folder:
/// <c>{ "scenes": [ "scenes/Boot.scene.json", "scenes/Level0.scene.json" ] }</c>.
/// A scene's build index is its position; its name is its file name before <c>.scene.json</c>, which may hold no dot.
/// </summary>
public sealed class BuildList
{
    /// <summary>The file name of the build list inside the content folder.</summary>
    public const string FileName = "build.json";

    /// <summary>How a scene file's name ends.</summary>
    public const string SceneExtension = ".scene.json";

    private readonly BuildListEntry[] _entries;

    public BuildList(IEnumerable<BuildListEntry> entries, bool isSamples = false)
    {
        _entries = entries.ToArray();
        IsSamples = isSamples;
    }

    /// <summary>
    /// True for a folder of sample scenes (<c>"samples": true</c> in build.json): scenes that show pieces of
    /// the toolkit, not levels of the game, so <c>validate</c> loads and runs each of them instead of playing levels.
    /// </summary>
    public bool IsSamples { get; }

    public int Count => _entries.Length;

    public IReadOnlyList<BuildListEntry> Entries => _entries;

    public BuildListEntry this[int buildIndex] => _entries[buildIndex];

    /// <summary>The first entry whose path or, failing that, whose name is <paramref name="nameOrPath"/>.</summary>
    public BuildListEntry? Find(string nameOrPath)
    {
        foreach (var e in _entries)
        {
            if (e.Path == nameOrPath) return e;
        }
        foreach (var e in _entries)
        {
            if (e.Name == nameOrPath) return e;
        }
        return null;
    }

    /// <summary>
    /// The name of the scene in <paramref name="path"/>: its file name before <c>.scene.json</c> (or before its
    /// one extension); null when that name holds a dot, so that "Level0.old.scene.json" can never pass for a
    /// second "Level0".
    /// </summary>
    public static string? SceneName(string path)
    {
        var file = System.IO.Path.GetFileName(path.Replace('\\', '/'));
        var name = file.EndsWith(SceneExtension, StringComparison.Ordinal) ? file[..^SceneExtension.Length] : System.IO.Path.GetFileNameWithoutExtension(file);
        return name.Length == 0 || name.Contains('.') ? null : name;
    }

    /// <summary>
    /// Reads <c>&lt;contentRoot&gt;/build.json</c>. A missing or malformed list, or an entry naming a file that
    /// does not exist, lies outside the content folder or has a dotted name, is a <see cref="ContentException"/>.
    /// </summary>
    public static BuildList Load(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        var file = Path.Combine(contentRoot, FileName);
        var display = ContentPaths.Display(contentRoot, Path.GetFullPath(file));
        if (!File.Exists(file))
            throw new ContentException(display, null, null, $"the build list is missing (looked for {Path.GetFullPath(file)})");
        using (var doc = SceneFileReader.ReadDocument(contentRoot, Path.GetFullPath(file), display))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
                throw new ContentException(display, null, "scenes", "expected an object with a \"scenes\" array of scene file paths");
            bool samples = false;
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == "samples")
                {
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw new ContentException(display, null, p.Name, "expected true or false");
                    samples = p.Value.GetBoolean();
                    continue;
                }
                if (p.Name != "scenes") throw new ContentException(display, null, p.Name, "unknown key");
            }
            var entries = new List<BuildListEntry>();
            foreach (var item in scenes.EnumerateArray())
            {
                int index = entries.Count;
                if (item.ValueKind != JsonValueKind.String)
                    throw new ContentException(display, null, $"scenes[{index}]", "expected a scene file path as text");
                var path = item.GetString()!;
                var full = ContentPaths.Resolve(contentRoot, path)
                    ?? throw new ContentException(display, null, $"scenes[{index}]", $"'{path}' is not a relative path inside the content folder");
                if (!File.Exists(full))
                    throw new ContentException(display, null, $"scenes[{index}]", $"scene file '{path}' does not exist");
                if (ContentPaths.FileProblem(contentRoot, full) is { } problem)
                    throw new ContentException(display, null, $"scenes[{index}]", $"scene file '{path}': {problem}");
                entries.Add(new BuildListEntry(index, path, SceneName(path) ?? throw new ContentException(display, null, $"scenes[{index}]",
                    $"the scene file name '{Path.GetFileName(path)}' holds a dot before {SceneExtension}; a scene is named by its file name, so name the file '<name>{SceneExtension}' with no other dot")));
            }
            return new BuildList(entries, samples);
        }
    }
}
