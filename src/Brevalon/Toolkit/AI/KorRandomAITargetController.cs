using Brevalon.Engine;

namespace Brevalon.Toolkit.AI;

/// <summary>
/// Sends its agent to a random target point each time (repeats allowed), chosen from the active
/// <see cref="KorAITargetPoint"/>s of the loaded scenes as they were at <see cref="Initialize"/>. Choices draw
/// from the world's <see cref="World.Random"/>, so a seeded run chooses the same points.
/// </summary>
public class KorRandomAITargetController : KorAITargetControllerBase
{
    protected List<KorAITargetPoint> RandomTargets { get; set; } = new();

    public override void Initialize(Transform owner)
    {
        base.Initialize(owner);
        RandomTargets = new List<KorAITargetPoint>(World.FindAll<KorAITargetPoint>());
    }

    /// <summary>The transform of a uniformly random entry of <see cref="RandomTargets"/>; null when it is empty.</summary>
    protected virtual Transform? WhenSetNewRandomTarget()
    {
        if (RandomTargets.Count == 0) return null;
        var point = RandomTargets[World.Random.Next(RandomTargets.Count)];
        return point.IsAlive() ? point.Transform : null;
    }

    /// <summary>Picks the next target and heads for where it is now; with none to pick, returns null and changes nothing.</summary>
    public override Transform? GoToNext()
    {
        var next = WhenSetNewRandomTarget();
        if (next is null) return null;
        Target = next;
        TargetPosition = next.Position;
        return next;
    }

    /// <summary>Heads again for where the current target is now (a point that moved is followed).</summary>
    public override Transform? GoToLast()
    {
        if (Target.IsAlive()) TargetPosition = Target!.Position;
        return Target;
    }
}
