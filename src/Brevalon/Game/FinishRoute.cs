using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// One finish route per level: of the finish components that can declare a level won, only one does, so a
/// win is published as one <see cref="Framework.Foundation.KhcLevelEvents.OnSuccess"/>. The rule, read when
/// the sofa is reached: the level's <see cref="FinishManager"/> (the win at the arrival) when it holds an
/// active one; else its <see cref="FinishRevealSystem"/> (the win after the reveal); else its
/// <see cref="ObjectFallDownSpawner"/> (the win after the collected-items pause). Of two of one kind, the first
/// in hierarchy order. The others still play what they show (the reveal, the nap): they only keep quiet.
/// </summary>
public static class FinishRoute
{
    /// <summary>True when <paramref name="finisher"/> is the component that declares its level won.</summary>
    public static bool Declares(Behaviour finisher)
    {
        ArgumentNullException.ThrowIfNull(finisher);
        var chosen = (Behaviour?)First<FinishManager>(finisher) ?? (Behaviour?)First<FinishRevealSystem>(finisher) ?? First<ObjectFallDownSpawner>(finisher);
        // A finisher that is not active itself (called from code) still declares when none is chosen.
        return chosen is null || ReferenceEquals(chosen, finisher);
    }

    private static T? First<T>(Behaviour finisher) where T : Behaviour
    {
        foreach (var c in finisher.World.FindAll<T>())
        {
            if (c.IsActiveAndEnabled && c.SceneObject.Scene == finisher.SceneObject.Scene) return c;
        }
        return null;
    }
}
