using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>A trigger volume that makes its figure jump (animation trigger "Jump", and its <see cref="FigureLeap"/> if it has one) the first time the character passes through it.</summary>
public class NPCJumpSys : Behaviour
{
    private static readonly string JumpTrigger = PublicHardCodeds.EnPlayerAnimParams.Jump.ToString();

    /// <summary>The figure; it carries an animation controller with the trigger "Jump".</summary>
    public SceneObject? mainObject;

    private bool isTriggered;

    /// <summary>True once the jump has fired.</summary>
    public bool IsTriggered => isTriggered;

    protected override void Start()
    {
        if (!mainObject.IsAlive()) debug.Log("<color=red> There is no NPC Object Attached to Jump trigger</color>");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isTriggered || other.SceneObject.GetComponent<PlayerControl>() is null) return;
        // Without a figure there is nothing to make jump; the first-frame message already said so.
        if (!mainObject.IsAlive()) return;
        mainObject!.GetComponentInChildren<AnimationController>()?.SetTrigger(JumpTrigger);
        // A figure authored to leap rises into the flight.
        mainObject.GetComponent<FigureLeap>()?.Leap();
        isTriggered = true;
    }
}
