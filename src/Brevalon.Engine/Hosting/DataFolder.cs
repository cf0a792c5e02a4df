namespace Brevalon.Engine;

/// <summary>Where the game keeps progress, analytics and logs.</summary>
public static class DataFolder
{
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
}
