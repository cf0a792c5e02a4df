using System.Runtime.InteropServices;

namespace Brevalon.Engine.Raylib;

/// <summary>Whether a window can be opened at all.</summary>
/// <remarks>
/// An X server whose last client disconnects resets itself, and while it resets it refuses new connections
/// (Xvfb as started by xvfb-run does this; a desktop session always has other clients). The window library
/// crashes the process when its connection is refused, so a check, a window closed and the next one opened
/// in quick succession would crash now and then. The first successful check therefore keeps its connection
/// open, idle, for the rest of the process: the server always has a client and never resets under us.
/// </remarks>
public static partial class Display
{
    private const int ConnectAttempts = 20;
    private const int ConnectRetryMilliseconds = 50;

    private static readonly Lazy<string?> s_problem = new(Probe, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The connection that keeps the X server from resetting; never used for requests.</summary>
    private static IntPtr s_keepAlive;

    /// <summary>
    /// True when a window can be opened. On Linux the native window library crashes the process when it
    /// finds no display (also when DISPLAY names one that is not running), so this checks first that
    /// DISPLAY or WAYLAND_DISPLAY is set and then that the X display really opens (the window library talks
    /// X11; Wayland sessions reach it through their X server). Windows and macOS always have a display.
    /// The check runs once per process; its answer is kept.
    /// </summary>
    public static bool IsAvailable() => Problem() is null;

    /// <summary>Why no window can be opened, or null when one can (checked once per process).</summary>
    public static string? Problem() => s_problem.Value;

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland)) return "DISPLAY and WAYLAND_DISPLAY are unset";
        try
        {
            // Another process's last connection may just have closed and left the server resetting, which
            // takes some tens of milliseconds: try again for about a second before calling it unreachable.
            var handle = IntPtr.Zero;
            for (int attempt = 0; attempt < ConnectAttempts && handle == IntPtr.Zero; attempt++)
            {
                if (attempt > 0) Thread.Sleep(ConnectRetryMilliseconds);
                handle = XOpenDisplay(string.IsNullOrEmpty(display) ? null : display);
            }
            if (handle == IntPtr.Zero) return string.IsNullOrEmpty(display) ? "no X display is reachable (DISPLAY is unset)" : $"the X display '{display}' cannot be opened";
            // Deliberately not closed: see the class remarks. The process's exit closes it.
            s_keepAlive = handle;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);
}
