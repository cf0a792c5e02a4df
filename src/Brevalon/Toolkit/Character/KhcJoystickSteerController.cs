using Brevalon.Engine;

namespace Brevalon.Toolkit.Character;

/// <summary>A steer controller fed by an on-screen joystick.</summary>
public class KhcJoystickSteerController : KhcSteerController
{
    [Authored] private Joystick? joystick;

    public KhcJoystickSteerController() => IsRotatable = true;

    /// <summary>The authored joystick, or the first active one in the loaded scenes (looked up on first read and kept).</summary>
    public virtual Joystick? Joystick
    {
        get
        {
            if (!joystick.IsAlive()) joystick = World.FindFirst<Joystick>();
            return joystick;
        }
        set => joystick = value;
    }

    /// <summary>Steers by the joystick's horizontal and vertical axes (0 without a joystick).</summary>
    public virtual void Steer()
    {
        var j = Joystick;
        Steer(j?.Horizontal ?? 0f, j?.Vertical ?? 0f);
    }
}
