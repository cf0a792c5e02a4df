using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions;

/// <summary>Extreme vertices of a mesh, in the mesh's own space.</summary>
public static class KorMeshExt
{
    /// <summary>The vertex with the greatest y (the first on ties); (0, -∞, 0) for a mesh without vertices.</summary>
    public static Vector3 GetTopVertex(this Mesh src)
    {
        ArgumentNullException.ThrowIfNull(src);
        var best = new Vector3(0f, float.NegativeInfinity, 0f);
        foreach (var v in src.Vertices)
        {
            if (v.Y > best.Y) best = v;
        }
        return best;
    }

    /// <summary>
    /// The top vertex with its y negated: the bottom of a mesh that is symmetric about its origin. No search
    /// for the lowest vertex is made.
    /// </summary>
    public static Vector3 GetBottomVertex(this Mesh src)
    {
        var top = src.GetTopVertex();
        return new Vector3(top.X, -top.Y, top.Z);
    }

    /// <summary>The vertex with the greatest x (the first on ties); (-∞, 0, 0) for a mesh without vertices.</summary>
    public static Vector3 GetRightVertex(this Mesh src)
    {
        ArgumentNullException.ThrowIfNull(src);
        var best = new Vector3(float.NegativeInfinity, 0f, 0f);
        foreach (var v in src.Vertices)
        {
            if (v.X > best.X) best = v;
        }
        return best;
    }

    /// <summary>The right vertex with its x negated (the left of a mesh symmetric about its origin).</summary>
    public static Vector3 GetLeftVertex(this Mesh src)
    {
        var right = src.GetRightVertex();
        return new Vector3(-right.X, right.Y, right.Z);
    }
}
