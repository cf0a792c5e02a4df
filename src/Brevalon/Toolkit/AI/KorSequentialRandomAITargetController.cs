using Brevalon.Engine;

namespace Brevalon.Toolkit.AI;

/// <summary>
/// Visits every target point once, in random order, before any point again: each pick removes its point,
/// and an empty list is refilled from the active points of the loaded scenes (so points added later join
/// the next round).
/// </summary>
public class KorSequentialRandomAITargetController : KorRandomAITargetController
{
    protected override Transform? WhenSetNewRandomTarget()
    {
        // Points destroyed since the list was taken are no longer targets.
        RandomTargets.RemoveAll(static p => !p.IsAlive());
        if (RandomTargets.Count == 0)
        {
            // Refilled in place: a pet that walks its round for ever does not allocate a list per round.
            World.FindAll(RandomTargets);
            if (RandomTargets.Count == 0) return null;
        }
        int i = World.Random.Next(RandomTargets.Count);
        var point = RandomTargets[i];
        RandomTargets.RemoveAt(i);
        return point.Transform;
    }
}
