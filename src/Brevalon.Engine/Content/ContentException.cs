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

    private static string Format(string file, string? objectPath, string? field, string problem)
    {
        var where = file;
        if (!string.IsNullOrEmpty(objectPath)) where += $": object '{objectPath}'";
        if (!string.IsNullOrEmpty(field)) where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}
