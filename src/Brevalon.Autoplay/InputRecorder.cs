using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Autoplay;

/// <summary>
/// Writes down the pointer as the world saw it each frame, whoever moved it (the autoplayers, a script, the
/// mouse), in the input-script form (<see cref="InputScriptWriter"/>): window pixels of the 540x960 layout,
/// origin top left, times in real seconds since the start. A run stepped in fixed frames (headless, or a
/// scripted or autoplayed window run) replays from it frame for frame.
/// </summary>
/// <remarks>Keys are not recorded: the game plays with the pointer alone.</remarks>
public sealed class InputRecorder : IInputSource
{
    private readonly IInputSource _inner;
    private readonly InputScriptWriter _script;
    private bool _held;
    private Vector2 _at;

    /// <param name="inner">The input being recorded.</param>
    /// <param name="output">Where the script goes, a line per event as it happens (a file: nothing of a long run is held in memory).</param>
    public InputRecorder(IInputSource inner, TextWriter output)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _script = new InputScriptWriter(output ?? throw new ArgumentNullException(nameof(output)));
        _script.Comment(InputScriptWriter.RecordedHeader);
    }

    public void Poll(World world)
    {
        _inner.Poll(world);
        var input = world.Input;
        double now = world.Time.RealTimeSinceStart;
        if (input.PointerHeld && !_held) _script.Down(now, input.PointerPosition, world.Screen);
        else if (input.PointerHeld && input.PointerPosition != _at) _script.Move(now, input.PointerPosition, world.Screen);
        else if (!input.PointerHeld && _held) _script.Up(now);
        else if (!input.PointerHeld && input.PointerPressed)
        {
            // Pressed and let go within the frame.
            _script.Down(now, input.PointerPosition, world.Screen);
            _script.Up(now);
        }
        _held = input.PointerHeld;
        _at = input.PointerPosition;
    }
}
