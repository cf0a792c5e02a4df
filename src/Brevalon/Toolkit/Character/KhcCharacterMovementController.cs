using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Character;

/// <summary>
/// Moves a character that keeps going forward and turns it from two axis values: it advances along its own
/// forward axis at the settings' speed (times the vertical axis, or at full speed when that is exactly 0)
/// and turns about its own up axis by the horizontal axis. A dead character does not move.
/// </summary>
/// <remarks>Without authored settings it uses the defaults (Horizontal, 7 units/s, 2.5, 100 degrees/s).</remarks>
public class KhcCharacterMovementController : Behaviour, IKhcCharacterMovementController
{
    [Authored] private KhcCharacterMovementSettings? settings;
    [Authored] private IKhcCharacterAnimationController? animationController;
    [Authored] private IKhcCharacterInputController? inputController;

    public virtual IKhcCharacterAnimationController? AnimationController
    {
        get => animationController ??= KhcCharacterParts.Find<IKhcCharacterAnimationController>(this);
        set => animationController = value;
    }

    public virtual IKhcCharacterInputController? InputController
    {
        get => inputController ??= KhcCharacterParts.Find<IKhcCharacterInputController>(this);
        set => inputController = value;
    }

    public virtual KhcCharacterMovementSettings Settings
    {
        get => settings ??= new KhcCharacterMovementSettings();
        set => settings = value;
    }

    /// <summary>Moves by the input controller's axes, as the steer mode picks them (Vertical: not at all).</summary>
    public virtual void Move()
    {
        var input = InputController;
        switch (Settings.SteerMode)
        {
            case KhcSteerMode.Horizontal:
                Move(input?.HorizontalAxisValue ?? 0f);
                break;
            case KhcSteerMode.AllDirections:
                Move(input?.HorizontalAxisValue ?? 0f, input?.VerticalAxisValue ?? 0f);
                break;
        }
    }

    public virtual void Move(float horizontalAxisValue) => Move(horizontalAxisValue, 0f);

    public virtual void Move(float horizontalAxisValue, float verticalAxisValue)
    {
        var anim = AnimationController;
        if (anim is { IsDeath: true }) return;
        anim?.Move(Settings.AnimationSpeed);
        float dt = World.Time.DeltaTime;
        float forward = verticalAxisValue == 0f ? 1f : verticalAxisValue;
        Transform.Translate(Vector3.UnitZ * (forward * Settings.Speed * dt));
        Transform.Rotate(new Vector3(0f, Settings.RotationSpeed * horizontalAxisValue * dt, 0f));
    }
}
