namespace Brevalon.Toolkit.Character;

/// <summary>Moves and turns a character from two axis values.</summary>
public interface IKhcCharacterMovementController
{
    IKhcCharacterAnimationController? AnimationController { get; set; }
    IKhcCharacterInputController? InputController { get; set; }
    KhcCharacterMovementSettings Settings { get; set; }
    void Move();
    void Move(float horizontalAxisValue);
    void Move(float horizontalAxisValue, float verticalAxisValue);
}
