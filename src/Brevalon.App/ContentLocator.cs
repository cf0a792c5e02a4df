namespace Brevalon.App;

/// <summary>Finds the content folder when the command line names none.</summary>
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
            if (File.Exists(Path.Combine(candidate, Engine.BuildList.FileName))) return candidate;
        }
        return null;
    }
}
