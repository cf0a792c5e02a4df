using System.Text;

namespace Brevalon.Fuzz;

/// <summary>What a case does to the one content file it changes.</summary>
public enum CaseKind
{
    /// <summary>The file's bytes are replaced.</summary>
    Bytes,

    /// <summary>The file becomes a link to a file outside the content folder.</summary>
    LinkOutside,

    /// <summary>The file becomes a link to /dev/zero.</summary>
    LinkDevZero,

    /// <summary>The file becomes a named pipe nobody writes to.</summary>
    Fifo,

    /// <summary>The file becomes a folder.</summary>
    Folder,
}

/// <summary>
/// One fuzzed input: a content file (relative to the content folder) and what it is made. Saved as a small
/// text header and the bytes, so that a crash found by a campaign can be kept as a regression case.
/// </summary>
public sealed record FuzzCase(string Target, CaseKind Kind, byte[] Bytes)
{
    private const string Magic = "brevalon-fuzz-case 1";

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var f = File.Create(path);
        f.Write(Encoding.UTF8.GetBytes($"{Magic}\n{Kind} {Target}\n"));
        f.Write(Bytes);
    }

    public static FuzzCase Load(string path)
    {
        var all = File.ReadAllBytes(path);
        int first = Array.IndexOf(all, (byte)'\n');
        int second = Array.IndexOf(all, (byte)'\n', first + 1);
        if (first < 0 || second < 0 || Encoding.UTF8.GetString(all, 0, first) != Magic) throw new FormatException($"{path} is not a fuzz case");
        var header = Encoding.UTF8.GetString(all, first + 1, second - first - 1).Split(' ', 2);
        return new FuzzCase(header[1], Enum.Parse<CaseKind>(header[0]), all[(second + 1)..]);
    }

    public override string ToString() => Kind == CaseKind.Bytes ? $"{Target} ({Bytes.Length} bytes)" : $"{Target} made a {Kind}";
}
