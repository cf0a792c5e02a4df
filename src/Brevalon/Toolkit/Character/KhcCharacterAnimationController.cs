using Brevalon.Engine;

namespace Brevalon.Toolkit.Character;

/// <summary>
/// Plays a character's animations by setting the parameters its settings name on its animation controller:
/// the move speed as a float, everything else as triggers. A death stops movement for good: nothing in this
/// class clears <see cref="IsDeath"/>.
/// </summary>
/// <remarks>Without authored settings it uses the default names ("Idle", "Jump", "MoveSpeed", ...).</remarks>
public class KhcCharacterAnimationController : Behaviour, IKhcCharacterAnimationController
{
    [Authored] private AnimationController? anim;
    [Authored] private KhcCharacterAnimationParameterSettings? parameterSettings;

    private bool _initialized;

    /// <summary>The authored animation controller, or the one on this object, else on its children.</summary>
    public virtual AnimationController? AnimationPlayer
    {
        get
        {
            if (!anim.IsAlive()) anim = KhcCharacterParts.Find<AnimationController>(this);
            return anim;
        }
        set => anim = value;
    }

    public virtual bool IsDeath { get; set; }

    public virtual KhcCharacterAnimationParameterSettings ParameterSettings
    {
        get => parameterSettings ??= new KhcCharacterAnimationParameterSettings();
        set => parameterSettings = value;
    }

    public virtual void Initialize()
    {
        ParameterSettings.Initialize();
        _initialized = true;
    }

    public virtual void Move(float value) => AnimationPlayer?.SetFloat(Ids.MoveSpeedParameterHashId, value);

    public virtual void StopMovement() => AnimationPlayer?.SetFloat(Ids.MoveSpeedParameterHashId, 0f);

    public virtual void PlayDeathBackwardAnimation()
    {
        IsDeath = true;
        StopMovement();
        AnimationPlayer?.SetTrigger(Ids.DeathBackwardParameterHashId);
    }

    public virtual void PlayDeathForwardAnimation()
    {
        IsDeath = true;
        StopMovement();
        AnimationPlayer?.SetTrigger(Ids.DeathForwardParameterHashId);
    }

    public virtual void PlayFightIdleAnimation() => StopAndFire(Ids.FightIdleParameterHashId);

    public virtual void PlayIdleAnimation() => StopAndFire(Ids.IdleParameterHashId);

    public virtual void PlayJumpAnimation() => StopAndFire(Ids.JumpParameterHashId);

    public virtual void PlayJoyfulJumpAnimation() => StopAndFire(Ids.JoyfulJumpParameterHashId);

    private void StopAndFire(int id)
    {
        StopMovement();
        AnimationPlayer?.SetTrigger(id);
    }

    // Ids are computed on the character controller's first frame; one used before that computes them here.
    private KhcCharacterAnimationParameterSettings Ids
    {
        get
        {
            if (!_initialized) Initialize();
            return ParameterSettings;
        }
    }
}
