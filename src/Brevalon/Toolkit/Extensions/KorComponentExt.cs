using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions;

/// <summary>Component lookups on the scene object a component sits on, and nearest-component searches.</summary>
public static class KorComponentExt
{
    /// <summary>Adds a new <typeparamref name="T"/> to <paramref name="src"/>'s scene object.</summary>
    public static T AddComponent<T>(this Component src) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(src);
        return src.SceneObject.AddComponent<T>();
    }

    /// <summary>The live <typeparamref name="T"/> already on <paramref name="src"/>'s scene object, else a newly added one.</summary>
    public static T GetOrAddComponent<T>(this Component src) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(src);
        return src.GetComponent<T>() ?? src.SceneObject.AddComponent<T>();
    }

    /// <summary>Whether <paramref name="src"/>'s scene object carries a live <typeparamref name="T"/>.</summary>
    public static bool HasComponent<T>(this Component src) where T : class
    {
        ArgumentNullException.ThrowIfNull(src);
        return src.GetComponent<T>() is not null;
    }

    /// <summary>
    /// The element of <paramref name="collection"/> whose world position is nearest to
    /// <paramref name="toPoint"/>; absent and destroyed elements are skipped, ties keep the earlier one, and
    /// an absent or empty collection gives null.
    /// </summary>
    public static T? GetClosest<T>(this T?[]? collection, Vector3 toPoint) where T : Component
    {
        if (collection is null) return null;
        T? best = null;
        float bestSq = float.PositiveInfinity;
        foreach (var c in collection)
        {
            if (!c.IsAlive()) continue;
            float sq = Vector3.DistanceSquared(c!.Transform.Position, toPoint);
            if (sq < bestSq)
            {
                best = c;
                bestSq = sq;
            }
        }
        return best;
    }

    /// <summary>
    /// The component of <paramref name="list"/> nearest to <paramref name="src"/> (by the distance between
    /// world positions); <paramref name="src"/> itself, when listed, is at distance 0 and wins. Ties keep the
    /// earlier element; an empty list gives null. Absent and destroyed entries are skipped, as
    /// <see cref="GetClosest{T}"/> skips them.
    /// </summary>
    public static Component? GetSoClosest(this Component src, IEnumerable<Component?> list)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(list);
        var origin = src.Transform.Position;
        Component? best = null;
        float bestDistance = float.MaxValue;
        foreach (var c in list)
        {
            if (!c.IsAlive()) continue;
            float d = Vector3.Distance(origin, c!.Transform.Position);
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }
}
