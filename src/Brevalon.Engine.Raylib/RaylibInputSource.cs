using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brevalon.Engine.Raylib;

/// <summary>
/// The window's devices as the engine's input: the first touch when the device reports touches, else the
/// mouse's left button, is the primary pointer (and touch 0); the keyboard's keys by name. Positions are
/// turned from the window's top-left origin into screen pixels with the origin at the bottom left, Y up.
/// Losing the window's focus lets go of everything, so that no key or press sticks.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();

    public void Poll(World world)
    {
        var input = world.Input;
        if (!RL.IsWindowFocused())
        {
            if (input.PointerHeld || input.AnyKeyHeld) input.ReleaseAll();
            return;
        }
        int h = RL.GetScreenHeight();
        Vector2 pos;
        bool down, pressed;
        if (RL.GetTouchPointCount() > 0)
        {
            pos = RL.GetTouchPosition(0);
            down = true;
            pressed = !input.PointerHeld;
        }
        else
        {
            pos = RL.GetMousePosition();
            down = RL.IsMouseButtonDown(MouseButton.Left);
            pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        }
        var p = new Vector2(pos.X, h - pos.Y);
        if (p != input.PointerPosition) input.PointerMove(p);
        if (pressed || (down && !input.PointerHeld)) input.PointerDown(p);
        // A click shorter than a frame: down and up both show this frame.
        if (!down && input.PointerHeld) input.PointerUp();

        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f) input.Scroll(wheel);

        foreach (var (key, rk) in s_keys)
        {
            if (RL.IsKeyPressed(rk)) input.KeyDown(key);
            if (RL.IsKeyReleased(rk)) input.KeyUp(key);
        }
    }

    /// <summary>Engine key to raylib key; both enumerations spell letters, digits and named keys alike.</summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.PageUp => KeyboardKey.PageUp,
        Key.PageDown => KeyboardKey.PageDown,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        _ => KeyboardKey.Null,
    };

    private static (Key, KeyboardKey)[] BuildKeyMap()
        => Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (k, ToRaylib(k))).Where(p => p.Item2 != KeyboardKey.Null).ToArray();
}
