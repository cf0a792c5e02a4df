namespace Brevalon.Engine.Raylib;

/// <summary>Whether a window can be opened at all.</summary>
public static class Display
{
    /// <summary>
    /// True when a display server is named in the environment. Opening a window without one crashes the
    /// native library outright, so this is asked first. Windows and macOS always have one.
    /// </summary>
    public static bool IsAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
