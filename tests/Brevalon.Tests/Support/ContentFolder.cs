namespace Brevalon.Tests.Support;

/// <summary>A content folder in a temporary directory, written by a test and deleted after it.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "brevalon-game-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Writes a file relative to the content folder.</summary>
    public ContentFolder Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>
    /// A build list of scenes named <paramref name="names"/>, in order; each scene holds one empty object named
    /// after the scene, so a test can tell which one is loaded.
    /// </summary>
    public ContentFolder Scenes(params string[] names)
    {
        foreach (var n in names) Write($"scenes/{n}.scene.json", $"{{ \"objects\": [ {{ \"name\": \"{n} marker\" }} ] }}");
        return Write("build.json", "{ \"scenes\": [" + string.Join(", ", names.Select(n => $"\"scenes/{n}.scene.json\"")) + "] }");
    }

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); }
        catch (IOException) { }
    }
}
