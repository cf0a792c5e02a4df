/*
 * Lets movement code drive animations without knowing the class that plays them:
 * KhcCharacterMovementController checks IsDeath before each move and passes its speed to Move, and
 * KhcCharacterController calls Initialize from Start.
 */
using Brevalon.Engine;

namespace Brevalon.Toolkit.Character;

/// <summary>Plays a character's animations through the named parameters of its animation controller.</summary>
public interface IKhcCharacterAnimationController
{
    AnimationController? AnimationPlayer { get; set; }
    bool IsDeath { get; set; }
    KhcCharacterAnimationParameterSettings ParameterSettings { get; set; }
    void Initialize();
    void Move(float value);
    void PlayDeathBackwardAnimation();
    void PlayDeathForwardAnimation();
    void PlayFightIdleAnimation();
    void PlayIdleAnimation();
    void PlayJumpAnimation();
    void PlayJoyfulJumpAnimation();
    void StopMovement();
}
