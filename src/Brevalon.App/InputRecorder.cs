using System.Globalization;
using System.Numerics;
using System.Text;
using Brevalon.Engine;

namespace Brevalon.App;

/// <summary>
/// Writes down the pointer as the world saw it each frame, whoever moved it (the autoplayers, a script, the
/// mouse), in the input-script form that <see cref="ScriptedInputSource.Parse"/> reads: window pixels of the
/// 540x960 layout, origin top left, times in real seconds since the start. A run stepped in fixed frames
/// (headless, or a scripted or autoplayed window run) replays from it frame for frame.
/// </summary>
/// <remarks>Keys are not recorded: the game plays with the pointer alone.</remarks>
public sealed class InputRecorder : IInputSource
{
    private readonly IInputSource _inner;
    private readonly StringBuilder _script = new("# Brevalon input script recorded from a run (window pixels of 540x960, origin top left)\n");
    private bool _held;
    private Vector2 _at;

    public InputRecorder(IInputSource inner) => _inner = inner ?? throw new ArgumentNullException(nameof(inner));

    /// <summary>The input so far, one event a line.</summary>
    public string Script => _script.ToString();

    public void Poll(World world)
    {
        _inner.Poll(world);
        var input = world.Input;
        double now = world.Time.RealTimeSinceStart;
        if (input.PointerHeld && !_held) Line(world, now, "down", input.PointerPosition);
        else if (input.PointerHeld && input.PointerPosition != _at) Line(world, now, "move", input.PointerPosition);
        else if (!input.PointerHeld && _held) _script.Append(Time(now)).Append(" up\n");
        else if (!input.PointerHeld && input.PointerPressed)
        {
            // Pressed and let go within the frame.
            Line(world, now, "down", input.PointerPosition);
            _script.Append(Time(now)).Append(" up\n");
        }
        _held = input.PointerHeld;
        _at = input.PointerPosition;
    }

    private void Line(World world, double now, string kind, Vector2 screen)
    {
        float x = screen.X * ScreenInfo.DefaultWidth / world.Screen.Width;
        float y = (world.Screen.Height - screen.Y) * ScreenInfo.DefaultHeight / world.Screen.Height;
        _script.Append(Time(now)).Append(' ').Append(kind).Append(' ')
            .Append(x.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
            .Append(y.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
    }

    private static string Time(double seconds) => seconds.ToString("R", CultureInfo.InvariantCulture);
}
