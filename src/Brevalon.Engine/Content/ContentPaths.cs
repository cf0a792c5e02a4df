namespace Brevalon.Engine;

/// <summary>
/// Turns the relative paths that content files and callers use into files inside the content folder, and
/// checks every file before it is read: only a regular file of a sane size that lies inside the content
/// folder, once every link on the way is followed, is ever opened.
/// </summary>
internal static class ContentPaths
{
    /// <summary>The largest content file read (a level scene is a few tens of kilobytes).</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    private const int MaxLinkHops = 40;

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="root"/>, or null when it is rooted,
    /// climbs out with "..", holds a NUL or another control character, or is otherwise not a plain relative
    /// path: content must never reach files outside its folder. (Links are checked when the file is read.)
    /// </summary>
    public static string? Resolve(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative)) return null;
        for (int i = 0; i < relative.Length; i++)
        {
            if (char.IsControl(relative[i])) return null;
            if (char.IsHighSurrogate(relative[i]) && i + 1 < relative.Length && char.IsLowSurrogate(relative[i + 1])) i++;
            else if (char.IsSurrogate(relative[i])) return null;
        }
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

    /// <summary>
    /// Null when <paramref name="full"/> may be read as a content file of <paramref name="root"/>: once every
    /// link is followed it is a regular file inside the (likewise resolved) content folder, not empty and at
    /// most <see cref="MaxFileBytes"/> long. Else what is wrong, in words. A missing file says so.
    /// </summary>
    public static string? FileProblem(string root, string full)
    {
        var realRoot = RealPath(root);
        var real = RealPath(full);
        if (realRoot is null || real is null) return "it is reached through a loop of links";
        var rootPrefix = realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        if (!real.StartsWith(rootPrefix, StringComparison.Ordinal)) return "it is a link to a file outside the content folder";
        if (Directory.Exists(real)) return "it is a folder, not a file";
        var info = new FileInfo(real);
        if (!info.Exists) return "the file does not exist";
        // Devices, pipes and sockets have no length: opening a pipe would block, reading /dev/zero would never end.
        if (info.Length == 0) return "it is empty, or not a regular file (a device, a pipe or a socket)";
        if (info.Length > MaxFileBytes) return $"it is {info.Length} bytes long; a content file can have at most {MaxFileBytes}";
        return null;
    }

    /// <summary>
    /// The bytes of a content file that <see cref="FileProblem"/> accepts; a <see cref="ContentException"/>
    /// naming <paramref name="display"/> otherwise.
    /// </summary>
    public static byte[] ReadChecked(string root, string full, string display)
    {
        if (FileProblem(root, full) is { } problem) throw new ContentException(display, null, null, problem);
        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            // The length was checked, but the file may grow under us: never read more than the limit.
            var buffer = new byte[Math.Min(stream.Length, MaxFileBytes) + 1];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = stream.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read > MaxFileBytes) throw new ContentException(display, null, null, $"it is longer than the {MaxFileBytes} bytes a content file can have");
            return buffer.AsSpan(0, read).ToArray();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(display, null, null, "the file does not exist");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, null, null, $"it cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The path with every link on the way followed; null for a loop of links.</summary>
    public static string? RealPath(string path)
    {
        var parts = new List<string>(Path.GetFullPath(path).Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        string current = Path.GetPathRoot(Path.GetFullPath(path)) ?? "/";
        int hops = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            var next = Path.Combine(current, parts[i]);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                target = null;
            }
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops) return null;
            var resolved = Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target));
            var rest = parts.Skip(i + 1).ToList();
            parts = [.. resolved.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries), .. rest];
            current = Path.GetPathRoot(resolved) ?? "/";
            i = -1;
        }
        return current;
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
