using System.Diagnostics;

namespace Brevalon.Fuzz;

/// <summary>
/// A private copy of a content folder that cases change one file at a time; <see cref="Apply"/> makes a case's
/// change and <see cref="Restore"/> puts the file back, so that one copy serves a whole campaign.
/// </summary>
public sealed class ScratchContent : IDisposable
{
    private readonly string _top;
    private readonly Dictionary<string, byte[]> _originals = new(StringComparer.Ordinal);
    private string? _changed;

    public ScratchContent(string shippedContent)
    {
        _top = Path.Combine(Path.GetTempPath(), "brevalon-fuzz-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(_top, "content");
        Outside = Path.Combine(_top, "outside.json");
        Directory.CreateDirectory(Root);
        File.WriteAllText(Outside, "{ \"objects\": [ { \"name\": \"ReadFromOutside\" } ] }");
        foreach (var file in Directory.EnumerateFiles(shippedContent, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(shippedContent, file).Replace('\\', '/');
            var to = Path.Combine(Root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
            if (rel.EndsWith(".json", StringComparison.Ordinal)) _originals[rel] = File.ReadAllBytes(file);
        }
        JsonFiles = _originals.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    public string Root { get; }

    /// <summary>A file beside (not inside) the content folder, for links that lead out.</summary>
    public string Outside { get; }

    /// <summary>The content's JSON files (build list, scenes, prefabs, assets, level descriptions), relative.</summary>
    public IReadOnlyList<string> JsonFiles { get; }

    public byte[] Original(string relative) => _originals[relative];

    public void Apply(FuzzCase c)
    {
        Restore();
        var full = Path.Combine(Root, c.Target);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Remove(full);
        _changed = c.Target;
        switch (c.Kind)
        {
            case CaseKind.Bytes:
                File.WriteAllBytes(full, c.Bytes);
                break;
            case CaseKind.LinkOutside:
                File.CreateSymbolicLink(full, Outside);
                break;
            case CaseKind.LinkDevZero:
                File.CreateSymbolicLink(full, "/dev/zero");
                break;
            case CaseKind.Fifo:
                using (var p = Process.Start("mkfifo", full)) p.WaitForExit();
                break;
            case CaseKind.Folder:
                Directory.CreateDirectory(full);
                break;
        }
    }

    public void Restore()
    {
        if (_changed is null) return;
        var full = Path.Combine(Root, _changed);
        Remove(full);
        if (_originals.TryGetValue(_changed, out var bytes)) File.WriteAllBytes(full, bytes);
        _changed = null;
    }

    private static void Remove(string full)
    {
        var info = new FileInfo(full);
        if (info.LinkTarget is not null || File.Exists(full)) File.Delete(full);
        else if (Directory.Exists(full)) Directory.Delete(full, recursive: true);
    }

    public void Dispose()
    {
        try { Directory.Delete(_top, recursive: true); }
        catch (IOException) { }
    }
}
