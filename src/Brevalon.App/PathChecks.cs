namespace Brevalon.App;

/// <summary>
/// Checks of the folders and files named on the command line, made before anything is opened, so that a bad
/// path ends the run with one line that names it instead of an exception from deep inside a host or a store.
/// </summary>
public static class PathChecks
{
    private const string ProbeName = ".brevalon-write-check";

    private const string NoDataFolder = "--data-dir needs the name of a folder, not an empty text.";

    /// <summary>
    /// Null when <paramref name="dataDir"/> is (or can be made) a folder the game can write to, else the line
    /// that says why not. Creates the folder, as the run would.
    /// </summary>
    public static string? WritableDataFolder(string dataDir)
    {
        if (string.IsNullOrWhiteSpace(dataDir)) return NoDataFolder;
        if (FileInTheWay(dataDir) is { } file) return $"The data folder '{Shown(dataDir)}' cannot be created: '{Shown(file)}' is a file, not a folder.";
        try
        {
            Directory.CreateDirectory(dataDir);
            var probe = Path.Combine(dataDir, ProbeName);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The data folder '{Shown(dataDir)}' cannot be created or written: {Shown(e.Message)}";
        }
    }

    /// <summary>
    /// Null when <paramref name="dataDir"/> is a folder or does not exist yet (a data folder nothing was
    /// written to reads as empty); the line that says why not when a file stands where it or a parent would be.
    /// </summary>
    public static string? ReadableDataFolder(string dataDir)
    {
        // An empty name would read the files of the current folder as if they were the game's.
        if (string.IsNullOrWhiteSpace(dataDir)) return NoDataFolder;
        return FileInTheWay(dataDir) is { } file ? $"The data folder '{Shown(dataDir)}' cannot be read: '{Shown(file)}' is a file, not a folder." : null;
    }

    /// <summary>Null when <paramref name="path"/> names an existing folder, else the line that says what it is instead.</summary>
    public static string? ExistingFolder(string path, string what)
    {
        if (Directory.Exists(path)) return null;
        return File.Exists(path) ? $"The {what} '{Shown(path)}' is a file, not a folder." : $"The {what} '{Shown(path)}' does not exist.";
    }

    /// <summary>Null when <paramref name="path"/> names an existing file, else the line that says what it is instead.</summary>
    public static string? ExistingFile(string path, string what)
    {
        if (File.Exists(path)) return null;
        return Directory.Exists(path) ? $"The {what} '{Shown(path)}' is a folder, not a file." : $"The {what} '{Shown(path)}' does not exist.";
    }

    /// <summary>
    /// Null when a file can be written at <paramref name="path"/> as far as can be seen before the run (it is
    /// not a folder, and no file stands where its folder or a parent would be; a missing folder is made when
    /// the file is written), else the line that says why not, so that a run is not played through only to
    /// lose what it was to write.
    /// </summary>
    public static string? FileTarget(string path, string what)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"The {what} '{Shown(path)}' is not a usable path: {Shown(e.Message)}";
        }
        if (Directory.Exists(full)) return $"The {what} '{Shown(path)}' is a folder, not a file.";
        if (Path.GetDirectoryName(full) is { } folder && FileInTheWay(folder) is { } file)
            return $"The {what} '{Shown(path)}' cannot be written: '{Shown(file)}' is a file, not a folder.";
        return null;
    }

    /// <summary>Longest path a message repeats in full; a longer one keeps its start and end around "…".</summary>
    public const int MaxShownPath = 160;

    /// <summary><paramref name="text"/> cut in the middle when longer than <see cref="MaxShownPath"/>.</summary>
    public static string Shown(string text)
        => text.Length <= MaxShownPath ? text : text[..(MaxShownPath / 2 - 1)] + "…" + text[^(MaxShownPath / 2 - 1)..];

    // The path itself, or the nearest existing ancestor, when that is a regular file: no folder can be made there.
    private static string? FileInTheWay(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        for (var p = full; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p)) return null;
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
