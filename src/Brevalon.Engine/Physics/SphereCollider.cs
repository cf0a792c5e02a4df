using System.Numerics;

namespace Brevalon.Engine;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    [AuthoredRange(0.0001, 10000)]
    [Authored] private float radius = 0.5f;

    /// <summary>Radius in local units (default 0.5), scaled by the largest axis of the world scale.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere radius must be finite and not negative.");
            if (radius == value) return;
            radius = value;
            OnShapeChanged();
        }
    }

    internal override ColliderPrimitive BuildPrimitive(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return ColliderPrimitive.Sphere(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
