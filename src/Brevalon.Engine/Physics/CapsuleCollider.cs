using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// A capsule collider: total <see cref="Height"/> (caps included) along the local axis named by
/// <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z), with <see cref="Radius"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [AuthoredRange(0.0001, 10000)]
    [Authored] private float radius = 0.5f;
    [AuthoredRange(0, 10000)]
    [Authored] private float height = 2f;
    [AuthoredRange(0, 2)]
    [Authored] private int direction = 1;

    /// <summary>Radius (default 0.5), scaled by the larger of the two axes across the capsule.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule radius must be finite and not negative.");
            if (radius == value) return;
            radius = value;
            OnShapeChanged();
        }
    }

    /// <summary>Total length, end to end (default 2); a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule height must be finite and not negative.");
            if (height == value) return;
            height = value;
            OnShapeChanged();
        }
    }

    /// <summary>The local axis the capsule lies along: 0 = X, 1 = Y (default), 2 = Z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule direction is 0 (X), 1 (Y) or 2 (Z).");
            if (direction == value) return;
            direction = value;
            OnShapeChanged();
        }
    }

    internal override Quaternion AxisRotation => direction switch
    {
        // The solid's own axis is Y; turn it onto X or Z.
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override ColliderPrimitive BuildPrimitive(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float along, across;
        switch (direction)
        {
            case 0: along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case 2: along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        float r = radius * across;
        float half = MathF.Max(0f, height * along * 0.5f - r);
        return ColliderPrimitive.Capsule(r, half);
    }
}
