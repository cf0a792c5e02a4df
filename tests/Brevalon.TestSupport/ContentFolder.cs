namespace Brevalon.TestSupport;

/// <summary>A content folder in a temporary directory, written file by file by a test and deleted after it.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly bool _singleQuotes;

    /// <param name="singleQuotes">Whether <see cref="Write"/> turns single quotes into double quotes, to keep JSON in tests readable.</param>
    public ContentFolder(bool singleQuotes = false)
    {
        _singleQuotes = singleQuotes;
        Root = Path.Combine(Path.GetTempPath(), "brevalon-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Writes a file relative to the content folder; <paramref name="quotes"/>: false writes it as given even in a single-quote folder.</summary>
    public ContentFolder Write(string relative, string text, bool quotes = true)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, _singleQuotes && quotes ? text.Replace('\'', '"') : text);
        return this;
    }

    /// <summary>Writes build.json listing the scene files <paramref name="scenes"/> in order.</summary>
    public ContentFolder BuildList(params string[] scenes)
        => Write("build.json", "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => $"\"{s}\"")) + "] }", quotes: false);

    /// <summary>
    /// A build list of scenes named <paramref name="names"/>, in order; each scene holds one empty object named
    /// after the scene, so a test can tell which one is loaded.
    /// </summary>
    public ContentFolder Scenes(params string[] names)
    {
        foreach (var n in names) Write($"scenes/{n}.scene.json", $"{{ \"objects\": [ {{ \"name\": \"{n} marker\" }} ] }}", quotes: false);
        return BuildList(names.Select(n => $"scenes/{n}.scene.json").ToArray());
    }

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); }
        catch (IOException) { }
    }
}
