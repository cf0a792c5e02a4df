using System.Collections.Concurrent;

namespace Brevalon.Engine;

/// <summary>
/// Reads, on a worker and ahead of a scene's load, what the frame loop needs to know about the scene's component types
/// (<see cref="ComponentTraits"/>: which per-frame and contact calls each overrides, found by reflection), which a type's
/// first AddComponent otherwise pays on the main thread (0.1-0.4 ms for some of the game's types). Nothing of the types
/// runs: no constructor, no static constructor, no method.
/// </summary>
/// <remarks>
/// Compiling the types' methods there as well (RuntimeHelpers.PrepareMethod) was tried and left out: it bought nothing
/// measurable in the loads and, in some runs, cost a 12-18 ms frame of play much later (the runtime's bookkeeping of the
/// extra methods for its tiered compiler, seen only with it and gone with the call-counting clean-up turned off).
/// </remarks>
internal static class ComponentCode
{
    private static readonly ConcurrentDictionary<Type, bool> s_prepared = new();

    /// <summary>Every component type of the trees below <paramref name="roots"/> not prepared before.</summary>
    public static void Prepare(IEnumerable<ObjectDesc> roots)
    {
        foreach (var d in roots)
        {
            foreach (var c in d.Components)
            {
                if (!s_prepared.TryAdd(c.Type, true)) continue;
                try
                {
                    ComponentTraits.Of(c.Type);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Only a head start: whatever fails here is left to the type's first use, as before.
                }
            }
            Prepare(d.Children);
        }
    }
}
