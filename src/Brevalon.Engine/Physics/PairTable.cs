using System.Reflection;
using Jitter2.Collision;

namespace Brevalon.Engine;

/// <summary>
/// The size of the library's table of potential contact pairs. The library scans every slot of that table in
/// every step (about 15 us for its built-in 16,384 slots), whatever the number of pairs in it, and has no setting
/// for its size; our levels keep a few dozen pairs. So a new physics world starts with a table of
/// <see cref="Slots"/> slots, put in place while it is still empty. The library grows the table by itself (to
/// its own minimum, then doubling) as soon as it is half full; the world logs a warning when that happens.
/// </summary>
/// <remarks>
/// Which slot a pair takes depends on a per-process hash seed, so the order in which the library visits pairs
/// already differs from run to run and nothing the solver computes depends on it: a smaller table changes the
/// cost of the scan only.
/// </remarks>
internal static class PairTable
{
    /// <summary>Slots of a new world's pair table (a power of two; room for half as many pairs).</summary>
    public const int Slots = 512;

    private static readonly FieldInfo? s_set = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? s_slots = s_set?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    /// <summary>
    /// Gives an empty tree's pair table <paramref name="slots"/> slots; false (and nothing changed) when the tree
    /// already holds pairs or this version of the library keeps its table differently.
    /// </summary>
    public static bool TryResize(DynamicTree tree, int slots)
    {
        if (slots <= 0 || (slots & (slots - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(slots), slots, "The pair table's size must be a power of two.");
        if (s_set is null || s_slots is null || s_slots.FieldType.GetElementType() is not { } pairType) return false;
        if (tree.HashSetInfo.Count != 0) return false;
        var set = s_set.GetValue(tree);
        if (set is null) return false;
        s_slots.SetValue(set, Array.CreateInstance(pairType, slots));
        return true;
    }
}
