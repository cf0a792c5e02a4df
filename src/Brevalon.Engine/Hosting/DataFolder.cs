using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Brevalon.Engine;

/// <summary>Where the game keeps progress, analytics and logs, and what a run checks and holds there.</summary>
public static class DataFolder
{
    /// <summary>The log folder inside the data folder.</summary>
    public const string LogsFolder = "logs";

    /// <summary>The lock file a running game holds (see <see cref="DataFolderLock"/>).</summary>
    public const string LockFileName = "game.lock";

    /// <summary>
    /// The platform's per-user data folder for the game: on Linux <c>$XDG_DATA_HOME/brevalon</c>, else
    /// <c>~/.local/share/brevalon</c>; elsewhere the system's local application data folder.
    /// </summary>
    public static string Default()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "brevalon");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "brevalon");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Brevalon");
    }

    /// <summary>
    /// Null when the files a run makes inside <paramref name="dataDir"/> can be where they belong, else one line
    /// naming what stands in the way: a folder where <c>prefs.db</c>, a log file or <paramref name="files"/>
    /// belong, a file where the log folder belongs, or a path too long for the preferences database.
    /// Nothing is created or changed.
    /// </summary>
    /// <param name="dataDir">The data folder (it need not exist yet).</param>
    /// <param name="files">Further files of the data folder (the analytics files).</param>
    public static string? LayoutProblem(string dataDir, params string[] files)
    {
        string full;
        try
        {
            full = Path.GetFullPath(dataDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"The data folder '{dataDir}' is not a usable path: {e.Message}";
        }
        var prefs = Path.Combine(full, SqlitePreferencesStore.FileName);
        if (prefs.Length > SqlitePreferencesStore.MaxPathLength)
            return $"The data folder '{Clip(dataDir)}' has a path of {full.Length} characters; the preferences database inside it can have at most {SqlitePreferencesStore.MaxPathLength}. Choose a shorter --data-dir.";
        if (Directory.Exists(prefs)) return $"The data folder '{dataDir}' cannot be used: '{prefs}' is a folder, where the preferences database belongs.";
        var logs = Path.Combine(full, LogsFolder);
        if (File.Exists(logs)) return $"The data folder '{dataDir}' cannot be used: '{logs}' is a file, where the log folder belongs.";
        foreach (var name in new[] { FileLogSink.LatestName, FileLogSink.PreviousName })
        {
            var log = Path.Combine(logs, name);
            if (Directory.Exists(log)) return $"The data folder '{dataDir}' cannot be used: '{log}' is a folder, where a log file belongs.";
        }
        foreach (var name in files.Append(LockFileName))
        {
            var file = Path.Combine(full, name);
            if (Directory.Exists(file)) return $"The data folder '{dataDir}' cannot be used: '{file}' is a folder, where a file belongs.";
        }
        return null;
    }

    private static string Clip(string s) => s.Length <= 80 ? s : s[..40] + "…" + s[^39..];
}

/// <summary>
/// One data folder, one game: the lock a game run holds on <c>&lt;data-dir&gt;/game.lock</c> for as long as it
/// runs, so that a second game on the same folder refuses to start instead of overwriting the first one's
/// progress. Readers (<c>prefs</c>, <c>stats</c>) do not take it.
/// </summary>
/// <remarks>
/// The lock is an operating-system record lock on the file, so a killed process gives it up with its
/// last breath; a stale file left behind is no obstacle. The file's text says who holds it (process id, its
/// name and start time) for the refusal's message.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    private static readonly HashSet<string> s_heldHere = new(StringComparer.Ordinal);
    private readonly FileStream _file;
    private readonly string _key;

    private DataFolderLock(FileStream file, string key, string folder)
    {
        _file = file;
        _key = key;
        Folder = folder;
    }

    /// <summary>The data folder held.</summary>
    public string Folder { get; }

    /// <summary>Takes the lock on <paramref name="dataDir"/> (which must exist).</summary>
    /// <exception cref="DataFolderInUseException">Another game holds it; the message names the folder and that game.</exception>
    /// <exception cref="IOException">The lock file cannot be made (the message says why).</exception>
    public static DataFolderLock Acquire(string dataDir)
    {
        var folder = Path.GetFullPath(dataDir);
        var path = Path.Combine(folder, DataFolder.LockFileName);
        var key = Path.GetFullPath(path);
        lock (s_heldHere)
        {
            // Record locks belong to the process, so a second game in this process would be let in: refuse it here.
            if (s_heldHere.Contains(key)) throw new DataFolderInUseException(folder, $"this process ({Environment.ProcessId})");
            FileStream file;
            try
            {
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            }
            catch (UnauthorizedAccessException e)
            {
                throw new IOException($"The data folder '{folder}' cannot be locked: {e.Message}", e);
            }
            try
            {
                // Far beyond the text, so that readers of the text are never in the locked range. (macOS has
                // no such lock in .NET: there only the check within this process holds.)
                if (!OperatingSystem.IsMacOS()) file.Lock(1 << 20, 1);
            }
            catch (IOException)
            {
                string holder = ReadHolder(file);
                file.Dispose();
                throw new DataFolderInUseException(folder, holder);
            }
            try
            {
                var text = Encoding.UTF8.GetBytes(DescribeSelf() + "\n");
                file.SetLength(0);
                file.Write(text);
                file.Flush();
            }
            catch (IOException)
            {
                // A full disk: the lock holds all the same, only the message of a refused second game is poorer.
            }
            s_heldHere.Add(key);
            return new DataFolderLock(file, key, folder);
        }
    }

    public void Dispose()
    {
        lock (s_heldHere)
        {
            if (!s_heldHere.Remove(_key)) return;
            try
            {
                if (!OperatingSystem.IsMacOS()) _file.Unlock(1 << 20, 1);
            }
            catch (IOException)
            {
            }
            _file.Dispose();
        }
    }

    private static string DescribeSelf()
    {
        using var self = Process.GetCurrentProcess();
        var started = self.StartTime.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        // The executable's file name is the process's name; asking the process object for it gathers everything
        // the system knows of the process first (every thread's state), about 18 ms of the program's start.
        var name = Path.GetFileName(Environment.ProcessPath) is { Length: > 0 } file ? file : self.ProcessName;
        return $"process {Environment.ProcessId} ({name}, started {started})";
    }

    private static string ReadHolder(FileStream file)
    {
        try
        {
            file.Position = 0;
            var buffer = new byte[200];
            int n = file.Read(buffer);
            var text = Encoding.UTF8.GetString(buffer, 0, n).Split('\n')[0].Trim();
            var clean = new StringBuilder();
            foreach (var ch in text) clean.Append(char.IsControl(ch) ? '?' : ch);
            return clean.Length > 0 ? clean.ToString() : "another process";
        }
        catch (IOException)
        {
            return "another process";
        }
    }
}

/// <summary>Another game runs on the data folder.</summary>
public sealed class DataFolderInUseException(string folder, string holder)
    : Exception($"The data folder '{folder}' is in use by another game: {holder}. Close it first, or play with another --data-dir.")
{
    public string Folder { get; } = folder;

    public string Holder { get; } = holder;
}
