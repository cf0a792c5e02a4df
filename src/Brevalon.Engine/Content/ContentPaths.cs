namespace Brevalon.Engine;

/// <summary>Turns the relative paths that content files and callers use into files inside the content folder.</summary>
internal static class ContentPaths
{
    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="root"/>, or null when it is rooted,
    /// climbs out with "..", or is otherwise not a plain relative path: content must never reach files
    /// outside its folder.
    /// </summary>
    public static string? Resolve(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative)) return null;
        var norm = relative.Replace('\\', '/');
        if (norm.StartsWith('/') || Path.IsPathRooted(norm) || norm.Contains(':')) return null;
        foreach (var part in norm.Split('/'))
        {
            if (part is ".." or "") return null;
        }
        var full = Path.GetFullPath(Path.Combine(root, norm));
        var rootFull = Path.GetFullPath(root);
        if (!rootFull.EndsWith(Path.DirectorySeparatorChar)) rootFull += Path.DirectorySeparatorChar;
        return full.StartsWith(rootFull, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>File name without any extension: "scenes/Level0.scene.json" gives "Level0".</summary>
    public static string NameWithoutExtensions(string path)
    {
        var name = Path.GetFileName(path.Replace('\\', '/'));
        int dot = name.IndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }

    /// <summary>A path for messages: from the content folder's parent ("content/scenes/Level0.scene.json") when inside it.</summary>
    public static string Display(string root, string full)
    {
        var parent = Path.GetDirectoryName(Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar)) ?? root;
        var rel = Path.GetRelativePath(parent, full);
        return rel.StartsWith("..", StringComparison.Ordinal) ? full : rel.Replace('\\', '/');
    }
}
