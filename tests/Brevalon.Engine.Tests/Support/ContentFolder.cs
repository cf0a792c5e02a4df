namespace Brevalon.Engine.Tests.Support;

/// <summary>A content folder in a temporary directory, written file by file by a test and deleted after it.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "brevalon-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Writes a file (relative to the content folder); single quotes become double quotes to keep tests readable.</summary>
    public ContentFolder Write(string relative, string json, bool quotes = true)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, quotes ? json.Replace('\'', '"') : json);
        return this;
    }

    /// <summary>Writes build.json listing <paramref name="scenes"/> in order.</summary>
    public ContentFolder BuildList(params string[] scenes)
        => Write("build.json", "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => $"\"{s}\"")) + "] }", quotes: false);

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); }
        catch (IOException) { }
    }
}
