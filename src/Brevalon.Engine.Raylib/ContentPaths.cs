namespace Brevalon.Engine.Raylib;

/// <summary>Finds files of the content folder: the one given, else next to the program, else up from the working folder.</summary>
public static class ContentPaths
{
    /// <summary>The font the UI uses, relative to the content folder.</summary>
    public const string UiFont = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>The oblique cut of the UI font, for italic text (<c>&lt;i&gt;</c>).</summary>
    public const string UiItalicFont = "fonts/DejaVuSans-BoldOblique.ttf";

    /// <summary>
    /// The full path of <paramref name="relative"/>, or null when no candidate folder has it as a regular file
    /// inside that folder (a plain relative path; links followed and checked like every content file's).
    /// </summary>
    public static string? Find(string relative, string? contentDirectory)
    {
        foreach (var dir in Candidates(contentDirectory))
        {
            if (Brevalon.Engine.ContentPaths.Resolve(dir, relative) is not { } p || !File.Exists(p)) continue;
            if (Brevalon.Engine.ContentPaths.FileProblem(dir, p) is { } problem)
            {
                Log.Warning($"The content file '{p}' is not read: {problem}.");
                return null;
            }
            return p;
        }
        return null;
    }

    private static IEnumerable<string> Candidates(string? contentDirectory)
    {
        if (!string.IsNullOrEmpty(contentDirectory)) yield return contentDirectory;
        yield return Path.Combine(AppContext.BaseDirectory, "content");
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            yield return Path.Combine(d.FullName, "content");
    }
}
