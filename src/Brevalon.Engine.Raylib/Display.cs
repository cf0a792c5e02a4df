using System.Runtime.InteropServices;

namespace Brevalon.Engine.Raylib;

/// <summary>Whether a window can be opened at all.</summary>
public static partial class Display
{
    /// <summary>
    /// True when a window can be opened. On Linux the native window library crashes the process when it
    /// finds no display (also when DISPLAY names one that is not running), so this checks first that
    /// DISPLAY or WAYLAND_DISPLAY is set and then that the X display really opens (the window library talks
    /// X11; Wayland sessions reach it through their X server). Windows and macOS always have a display.
    /// </summary>
    public static bool IsAvailable() => Problem() is null;

    /// <summary>Why no window can be opened, or null when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland)) return "DISPLAY and WAYLAND_DISPLAY are unset";
        try
        {
            var handle = XOpenDisplay(string.IsNullOrEmpty(display) ? null : display);
            if (handle == IntPtr.Zero) return string.IsNullOrEmpty(display) ? "no X display is reachable (DISPLAY is unset)" : $"the X display '{display}' cannot be opened";
            _ = XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
