using System.Text.Json;

namespace Brevalon.Engine;

/// <summary>
/// The scenes of the game in order, read from <c>build.json</c> in the content folder:
/// <c>{ "scenes": [ "scenes/Boot.scene.json", "scenes/Level0.scene.json" ] }</c>.
/// A scene's build index is its position; its name is its file name without extensions.
/// </summary>
public sealed class BuildList
{
    /// <summary>The file name of the build list inside the content folder.</summary>
    public const string FileName = "build.json";

    private readonly BuildListEntry[] _entries;

    public BuildList(IEnumerable<BuildListEntry> entries) => _entries = entries.ToArray();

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
    /// Reads <c>&lt;contentRoot&gt;/build.json</c>. A missing or malformed list, or an entry naming a file that
    /// does not exist or lies outside the content folder, is a <see cref="ContentException"/>.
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
            foreach (var p in root.EnumerateObject())
            {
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
                entries.Add(new BuildListEntry(index, path, ContentPaths.NameWithoutExtensions(path)));
            }
            return new BuildList(entries);
        }
    }
}
