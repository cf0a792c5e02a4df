using Brevalon.Engine;

namespace Brevalon.Toolkit.Character;

/// <summary>How a character controlled by <see cref="KhcCharacterMovementController"/> moves.</summary>
public class KhcCharacterMovementSettings : DataAsset
{
    [Authored] private KhcSteerMode steerMode = KhcSteerMode.Horizontal;
    [Authored] private float speed = 7f;
    [Authored] private float animationSpeed = 2.5f;
    [Authored] private float rotationSpeed = 100f;

    /// <summary>Which input axes steer.</summary>
    public virtual KhcSteerMode SteerMode => steerMode;

    /// <summary>Units per second forward.</summary>
    public virtual float Speed => speed;

    /// <summary>The move-speed parameter value while moving.</summary>
    public virtual float AnimationSpeed => animationSpeed;

    /// <summary>Degrees per second per unit of horizontal axis.</summary>
    public virtual float RotationSpeed => rotationSpeed;
}
