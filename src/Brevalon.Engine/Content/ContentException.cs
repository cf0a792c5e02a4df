namespace Brevalon.Engine;

/// <summary>
/// A content file (build list, scene, prefab, data asset) that cannot be used as written. The message names
/// the file and, where they apply, the object path and the field, so that whoever wrote the file can find
/// the mistake without a debugger.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file, relative to the content folder where possible.</summary>
    public string File { get; }

    /// <summary>Path of the object in the scene ("Chairs/Chair1/Seat"), or null when the problem is not on an object.</summary>
    public string? ObjectPath { get; }

    /// <summary>"Type.field" (or a key of the file), or null.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    /// <summary>Longest name (file, object path, field) a message repeats in full; longer ones keep their start and end.</summary>
    public const int MaxNameInMessage = 160;

    private static string Format(string file, string? objectPath, string? field, string problem)
    {
        var where = Printable(file, MaxNameInMessage);
        if (!string.IsNullOrEmpty(objectPath)) where += $": object '{Printable(objectPath, MaxNameInMessage)}'";
        if (!string.IsNullOrEmpty(field)) where += $", field '{Printable(field, MaxNameInMessage)}'";
        return $"{where}: {Printable(problem, 4 * MaxNameInMessage)}";
    }

    /// <summary>
    /// Text from a content file as a message may show it: control characters escaped (a NUL or a line break
    /// never reaches the terminal or splits the one line of a refusal), and cut in the middle when too long.
    /// </summary>
    public static string Printable(string text, int max)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var ch in text)
        {
            if (char.IsControl(ch) || ch is '\u2028' or '\u2029') sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)ch:x4}");
            else sb.Append(ch);
        }
        if (sb.Length <= max) return sb.ToString();
        int half = (max - 1) / 2;
        return sb.ToString(0, half) + "…" + sb.ToString(sb.Length - half, half);
    }
}
