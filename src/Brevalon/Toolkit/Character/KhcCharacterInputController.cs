using Brevalon.Engine;

namespace Brevalon.Toolkit.Character;

/// <summary>
/// Steering axes from an on-screen joystick: each read takes the joystick's value and keeps it; a write only
/// stores a value, which the next read replaces.
/// </summary>
public class KhcCharacterInputController : Behaviour, IKhcCharacterInputController
{
    [Authored] private Joystick? joystick;

    private float horizontalAxisValue;
    private float verticalAxisValue;

    /// <summary>The authored joystick, or the first active one in the loaded scenes (looked up on first read and kept).</summary>
    protected virtual Joystick? Joystick
    {
        get
        {
            if (!joystick.IsAlive()) joystick = World.FindFirst<Joystick>();
            return joystick;
        }
    }

    public virtual float HorizontalAxisValue
    {
        get
        {
            horizontalAxisValue = Joystick?.Horizontal ?? 0f;
            return horizontalAxisValue;
        }
        set => horizontalAxisValue = value;
    }

    public virtual float VerticalAxisValue
    {
        get
        {
            verticalAxisValue = Joystick?.Vertical ?? 0f;
            return verticalAxisValue;
        }
        set => verticalAxisValue = value;
    }
}
