using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions;

/// <summary>Random points between two 3-vectors, drawn from the running world's <see cref="World.Random"/>.</summary>
public static class KorVector3Util
{
    /// <summary>
    /// A point on the straight segment from <paramref name="min"/> to <paramref name="max"/>: one random t in
    /// [0, 1] for all three components, so the result is min + (max - min) × t, not anywhere in the box the
    /// two span.
    /// </summary>
    public static Vector3 GetRandomVector3Between(Vector3 min, Vector3 max)
    {
        float t = World.RequireCurrent().Random.Value();
        return min + (max - min) * t;
    }

    /// <summary>
    /// As <see cref="GetRandomVector3Between(Vector3, Vector3)"/> on the segment shortened at both ends by the
    /// fractions <paramref name="minPadding"/> and <paramref name="maxPadding"/> of its length: 0.1 and 0.2
    /// keep the point between 10 % and 80 % of the way from <paramref name="min"/>.
    /// </summary>
    public static Vector3 GetRandomVector3Between(Vector3 min, Vector3 max, float minPadding, float maxPadding)
    {
        var from = min + (max - min) * minPadding;
        var to = max + (min - max) * maxPadding;
        return GetRandomVector3Between(from, to);
    }
}
