using Brevalon.Engine.Raylib;

namespace Brevalon.Window.Tests;

/// <summary>A test that needs a display; skipped with the reason when there is none (opening a window would crash).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Problem() is { } problem) Skip = $"No display ({problem}): run the window tests under xvfb-run -a.";
    }
}
