namespace Brevalon.Toolkit.Character;

/// <summary>A character made of an animation, an input and a movement controller.</summary>
public interface IKhcCharacterController
{
    IKhcCharacterAnimationController? AnimationController { get; set; }
    IKhcCharacterInputController? InputController { get; set; }
    IKhcCharacterMovementController? MovementController { get; set; }
}
