/*
 * Turns authored parameter names into the integer ids that KhcCharacterAnimationController passes
 * to SetFloat and SetTrigger. The ids hold nothing useful until Initialize has run, so that
 * controller runs it before it first reads one.
 */
using Brevalon.Engine;

namespace Brevalon.Toolkit.Character;

/// <summary>The animation parameter names a character's animation controller uses, and their ids.</summary>
public class KhcCharacterAnimationParameterSettings : DataAsset
{
    /// <summary>
    /// These defaults apply when no settings are authored, as the animation controller then creates
    /// an instance itself; each name has to match a parameter of the animation controller being
    /// played.
    /// </summary>
    [Authored] private string idleParameterName = "Idle";
    [Authored] private string deathBackwardParameterName = "DeathBackward";
    [Authored] private string deathForwardParameterName = "DeathForward";
    [Authored] private string fightIdleParameterName = "FightIdle";
    [Authored] private string jumpParameterName = "Jump";
    [Authored] private string joyfulJumpParameterName = "JoyfulJump";
    /// <summary>
    /// Set as a float, whereas the other names are fired as triggers.
    /// </summary>
    [Authored] private string moveSpeedParameterName = "MoveSpeed";

    public string IdleParameterName => idleParameterName;
    public string DeathBackwardParameterName => deathBackwardParameterName;
    public string DeathForwardParameterName => deathForwardParameterName;
    public string FightIdleParameterName => fightIdleParameterName;
    public string JumpParameterName => jumpParameterName;
    public string JoyfulJumpParameterName => joyfulJumpParameterName;
    public string MoveSpeedParameterName => moveSpeedParameterName;

    /// <summary>
    /// Each id is 0 until Initialize fills it; the protected setters let a subclass that overrides
    /// Initialize assign its own.
    /// </summary>
    public int DeathBackwardParameterHashId { get; protected set; }
    public int DeathForwardParameterHashId { get; protected set; }
    public int FightIdleParameterHashId { get; protected set; }
    public int IdleParameterHashId { get; protected set; }
    public int JumpParameterHashId { get; protected set; }
    public int JoyfulJumpParameterHashId { get; protected set; }
    public int MoveSpeedParameterHashId { get; protected set; }

    /// <summary>Computes the ids from the names.</summary>
    public virtual void Initialize()
    {
        // Ids are taken from the names as they stand at this call, so a name changed afterwards
        // has no effect until Initialize runs again.
        DeathBackwardParameterHashId = AnimationController.StringToHash(deathBackwardParameterName);
        DeathForwardParameterHashId = AnimationController.StringToHash(deathForwardParameterName);
        FightIdleParameterHashId = AnimationController.StringToHash(fightIdleParameterName);
        IdleParameterHashId = AnimationController.StringToHash(idleParameterName);
        JumpParameterHashId = AnimationController.StringToHash(jumpParameterName);
        JoyfulJumpParameterHashId = AnimationController.StringToHash(joyfulJumpParameterName);
        MoveSpeedParameterHashId = AnimationController.StringToHash(moveSpeedParameterName);
    }
}
