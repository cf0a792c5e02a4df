namespace Brevalon.Engine;

/// <summary>
/// Finds the content folder when none is named: the one place that knows where content lives relative to
/// the program, so the program, the window's font lookup, the tests and the benchmarks all find the same one.
/// </summary>
public static class ContentLocator
{
    public const string FolderName = "content";

    /// <summary>
    /// The first <c>content/</c> folder holding a build.json, looking in <paramref name="start"/> (the
    /// executable's folder by default) and then in each folder above it, so that both <c>dotnet run</c> from
    /// the repository and a published copy next to its content work. Null when there is none;
    /// <paramref name="searched"/> then lists where it looked.
    /// </summary>
    public static string? Find(out IReadOnlyList<string> searched, string? start = null)
    {
        var looked = new List<string>();
        searched = looked;
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            looked.Add(candidate);
            if (File.Exists(Path.Combine(candidate, BuildList.FileName))) return candidate;
        }
        return null;
    }

    /// <summary>The content folder found from the executable's folder upward, or null.</summary>
    public static string? Find() => Find(out _);

    /// <summary>The content folder found from the executable's folder upward (tests and benchmarks, which need one).</summary>
    /// <exception cref="DirectoryNotFoundException">There is none; the message says where it looked.</exception>
    public static string Require()
        => Find(out var searched) ?? throw new DirectoryNotFoundException(NotFoundMessage(searched));

    /// <summary>The line that says where the search looked.</summary>
    public static string NotFoundMessage(IReadOnlyList<string> searched)
        => $"No content folder found: looked for {FolderName}/{BuildList.FileName} in {(searched.Count > 0 ? searched[0] : AppContext.BaseDirectory)} and every folder above it";
}
