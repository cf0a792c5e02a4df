namespace Brevalon.Engine;

/// <summary>Which axes a <see cref="Joystick"/> reports.</summary>
public enum JoystickAxis
{
    Both,
    Horizontal,
    Vertical,
}
