namespace Brevalon.Engine.Raylib;

/// <summary>Finds files of the content folder: the one given, else the one <see cref="ContentLocator"/> finds.</summary>
public static class ContentPaths
{
    /// <summary>The font the UI uses, relative to the content folder.</summary>
    public const string UiFont = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>The oblique cut of the UI font, for italic text (<c>&lt;i&gt;</c>).</summary>
    public const string UiItalicFont = "fonts/DejaVuSans-BoldOblique.ttf";

    /// <summary>
    /// The full path of <paramref name="relative"/>, or null when the content folder does not have it as a
    /// regular file inside the folder (a plain relative path; links followed and checked like every content file's).
    /// </summary>
    public static string? Find(string relative, string? contentDirectory)
    {
        var root = string.IsNullOrEmpty(contentDirectory) ? ContentLocator.Find() : contentDirectory;
        if (root is null) return null;
        if (Brevalon.Engine.ContentPaths.Resolve(root, relative) is not { } p || !File.Exists(p)) return null;
        if (Brevalon.Engine.ContentPaths.FileProblem(root, p) is { } problem)
        {
            Log.Warning($"The content file '{p}' is not read: {problem}.");
            return null;
        }
        return p;
    }
}
