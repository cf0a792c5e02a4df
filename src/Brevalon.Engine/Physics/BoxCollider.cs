using System.Numerics;

namespace Brevalon.Engine;

/// <summary>A box collider: <see cref="Collider.Center"/> and full <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [AuthoredRange(0.0001, 10000)]
    [Authored] private Vector3 size = Vector3.One;

    /// <summary>Full size along the local axes (default 1, 1, 1); negative components are an error.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (value.X < 0f || value.Y < 0f || value.Z < 0f || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box size must be finite and not negative.");
            if (size == value) return;
            size = value;
            OnShapeChanged();
        }
    }

    internal override ColliderPrimitive BuildPrimitive(Vector3 scale) => ColliderPrimitive.Box(Vector3.Abs(size * scale) * 0.5f);
}
