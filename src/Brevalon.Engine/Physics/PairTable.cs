using System.Reflection;
using Jitter2.Collision;

namespace Brevalon.Engine;

/// <summary>
/// The size of the library's table of potential contact pairs. The library scans every slot of that table in
/// every step (about 15 us for its built-in 16,384 slots), whatever the number of pairs in it, and has no setting
/// for its size; our levels keep a few dozen pairs. So a new physics world starts with a table of
/// <see cref="Slots"/> slots, put in place while it is still empty. The library grows the table by itself (to
/// its own minimum, then doubling) as soon as it is half full; the world makes it small again once the pairs
/// have fallen back to a quarter of <see cref="Slots"/> (the library never shrinks it below its own minimum,
/// so one crowded frame, such as a level and its restarted copy side by side for a frame, would otherwise slow
/// every later step of the run), and warns once when it stays large for a second.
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

    private static readonly MethodInfo? s_resize = s_set?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    /// <summary>
    /// What rehashes <paramref name="tree"/>'s pair table, with the pairs it holds, into a table of the given
    /// size (a power of two, more than twice the pairs); null when this version of the library has no such step.
    /// </summary>
    public static Action<int>? Resizer(DynamicTree tree)
    {
        if (s_set is null || s_resize is null || s_set.GetValue(tree) is not { } set) return null;
        return (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), set, s_resize, throwOnBindFailure: false)!;
    }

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
