/*
 * Declares a pick-up's state and two calls, leaving all behaviour to implementers.
 */
using System.Numerics;

namespace Brevalon.Game;

/// <summary>A snack pick-up.</summary>
public interface ICollectable
{
    PublicHardCodeds.CollectableTypes CollectedType { get; set; }

    bool IsCollected { get; set; }

    /// <summary>
    /// Returned by value, so changing one component means assigning a whole vector.
    /// </summary>
    Vector3 InitialScale { get; set; }

    void ItemCollected();

    void FinishReAllocate(Vector3 pos);
}
