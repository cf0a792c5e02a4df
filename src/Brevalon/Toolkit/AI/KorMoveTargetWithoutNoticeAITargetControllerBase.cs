using System.Collections;
using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.AI;

/// <summary>
/// Approaches what <see cref="GetCurrentTarget"/> names by a wandering road: the agent heads for the target
/// for <see cref="goingCollectableItemDuration"/> seconds, is pulled aside to a detour point 5 to 10 units
/// off on each horizontal axis for <see cref="deflectionDuration"/> seconds, and resumes, until a poll of
/// <see cref="IsReachedToTargetPosition"/> reports arrival.
/// </summary>
/// <remarks>
/// A new <see cref="GoToNext"/> stops the approach and wandering routines of the one before, so two routines
/// never fight over the target. Detours draw from the world's <see cref="World.Random"/>.
/// </remarks>
public abstract class KorMoveTargetWithoutNoticeAITargetControllerBase : KorAITargetControllerBase
{
    protected const float deflectionDuration = 2.0f;
    protected const float goingCollectableItemDuration = 2.0f;

    // Twelve offsets, none between -4 and 4.
    protected readonly List<int> randomMinMaxList = new() { -10, -9, -8, -7, -6, -5, 5, 6, 7, 8, 9, 10 };

    protected bool isReachedToTargetPosition;

    private Routine? approach;
    private Routine? wandering;

    /// <summary>What the agent is really after, or null while there is none.</summary>
    protected abstract Transform? GetCurrentTarget();

    /// <summary>Starts the approach (stopping one under way) and returns null at once: the target comes later.</summary>
    public override Transform? GoToNext()
    {
        StopRoutine(wandering);
        StopRoutine(approach);
        wandering = null;
        approach = StartRoutine(Approach());
        return null;
    }

    private IEnumerator Approach()
    {
        isReachedToTargetPosition = true;
        Transform? t;
        while ((t = GetCurrentTarget()) is null) yield return null;
        Target = t;
        TargetPosition = t.Position;
        wandering = StartRoutine(Wander());
    }

    private IEnumerator Wander()
    {
        isReachedToTargetPosition = false;
        while (!isReachedToTargetPosition)
        {
            yield return new WaitForSeconds(goingCollectableItemDuration);
            var owner = RequireOwner().Position;
            int a = randomMinMaxList[World.Random.Next(randomMinMaxList.Count)];
            int b = randomMinMaxList[World.Random.Next(randomMinMaxList.Count)];
            GoToPosition(owner + new Vector3(a, 0f, b));
            yield return new WaitForSeconds(deflectionDuration);
            Target = GetCurrentTarget();
            if (Target.IsAlive()) GoToPosition(Target!.Position);
        }
    }

    /// <summary>
    /// False without a target; otherwise whether the owner is closer than <paramref name="stoppingDistance"/>
    /// to the target's current position in the X–Z plane. The answer is kept: a true one ends the wandering
    /// at its next check.
    /// </summary>
    public override bool IsReachedToTargetPosition(float stoppingDistance)
    {
        if (!Target.IsAlive())
        {
            isReachedToTargetPosition = false;
            return false;
        }
        isReachedToTargetPosition = HorizontalDistance(RequireOwner().Position, Target!.Position) < stoppingDistance;
        return isReachedToTargetPosition;
    }

    public override Transform? GoToLast()
    {
        if (Target.IsAlive()) TargetPosition = Target!.Position;
        return Target;
    }
}
