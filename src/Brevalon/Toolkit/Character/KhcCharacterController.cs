using Brevalon.Engine;

namespace Brevalon.Toolkit.Character;

/// <summary>
/// Gathers a character's animation, input and movement controllers. Each is the authored one, or else the
/// first component implementing it on this object, else on its children (looked up on first read and kept).
/// </summary>
public class KhcCharacterController : Behaviour, IKhcCharacterController
{
    [Authored] private IKhcCharacterAnimationController? animationController;
    [Authored] private IKhcCharacterInputController? inputController;
    [Authored] private IKhcCharacterMovementController? movementController;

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

    public virtual IKhcCharacterMovementController? MovementController
    {
        get => movementController ??= KhcCharacterParts.Find<IKhcCharacterMovementController>(this);
        set => movementController = value;
    }

    protected override void Start() => AnimationController?.Initialize();
}
