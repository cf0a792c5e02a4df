namespace Brevalon.Engine.Raylib;

/// <summary>Thrown instead of opening a window when there is no display to open it on.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException()
        : base("No display is available (DISPLAY and WAYLAND_DISPLAY are not set): run with --headless, or under xvfb-run -a.")
    {
    }
}
