using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions;

/// <summary>Overlap tests between colliders by their world-space boxes, and switching a collider off.</summary>
public static class KorColliderExt
{
    /// <summary>True when the world-space axis-aligned boxes of the two colliders share a point (touching faces count).</summary>
    public static bool IsColliding(this Collider collider, Collider other)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(other);
        return collider.Bounds.Intersects(other.Bounds);
    }

    /// <summary>True as soon as <paramref name="collider"/> meets one of <paramref name="others"/>; false for an empty array.</summary>
    public static bool IsColliding(this Collider collider, Collider[] others)
    {
        ArgumentNullException.ThrowIfNull(others);
        foreach (var o in others)
        {
            if (collider.IsColliding(o)) return true;
        }
        return false;
    }

    /// <summary>True as soon as one of <paramref name="colliders"/> meets <paramref name="other"/>; false for an empty array.</summary>
    public static bool IsColliding(this Collider[] colliders, Collider other)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        foreach (var c in colliders)
        {
            if (c.IsColliding(other)) return true;
        }
        return false;
    }

    /// <summary>True as soon as one pair meets; false when either array is empty.</summary>
    public static bool IsColliding(this Collider[] colliders, Collider[] others)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        foreach (var c in colliders)
        {
            if (c.IsColliding(others)) return true;
        }
        return false;
    }

    /// <summary>Disables the collider: it stops touching and triggering.</summary>
    public static void DisableCollisions(this Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        collider.Enabled = false;
    }
}
