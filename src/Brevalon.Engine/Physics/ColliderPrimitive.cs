using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brevalon.Engine;

/// <summary>
/// The scaled solid of a collider in its own frame (box centred on the origin, sphere, or capsule along local Y),
/// with the exact tests the queries need. Queries use these closed forms rather than the general convex
/// routines: they are exact for our three primitives and several times cheaper.
/// </summary>
internal readonly struct ColliderPrimitive
{
    public enum PrimitiveKind { Box, Sphere, Capsule }

    private ColliderPrimitive(PrimitiveKind kind, Vector3 halfExtents, float radius, float halfLength)
    {
        Kind = kind;
        HalfExtents = halfExtents;
        Radius = radius;
        HalfLength = halfLength;
    }

    public PrimitiveKind Kind { get; }

    /// <summary>Half size of a box.</summary>
    public Vector3 HalfExtents { get; }

    /// <summary>Radius of a sphere or capsule.</summary>
    public float Radius { get; }

    /// <summary>Half the length of a capsule's straight part, along local Y.</summary>
    public float HalfLength { get; }

    // The physics library rejects zero sizes; a collider authored at zero size still gets a tiny solid so
    // that it stays registered and answers queries as (nearly) a point.
    private const float MinSize = 1e-4f;

    public static ColliderPrimitive Box(Vector3 halfExtents) => new(PrimitiveKind.Box, Vector3.Max(halfExtents, new Vector3(MinSize)), 0f, 0f);

    public static ColliderPrimitive Sphere(float radius) => new(PrimitiveKind.Sphere, Vector3.Zero, MathF.Max(radius, MinSize), 0f);

    public static ColliderPrimitive Capsule(float radius, float halfLength) => new(PrimitiveKind.Capsule, Vector3.Zero, MathF.Max(radius, MinSize), MathF.Max(halfLength, 0f));

    public RigidBodyShape CreateShape() => Kind switch
    {
        PrimitiveKind.Box => new BoxShape(HalfExtents.X * 2f, HalfExtents.Y * 2f, HalfExtents.Z * 2f),
        PrimitiveKind.Sphere => new SphereShape(Radius),
        _ => new CapsuleShape(Radius, HalfLength * 2f),
    };

    /// <summary>Closest point of the solid to <paramref name="local"/> (both in the solid's frame); the point itself when inside.</summary>
    public Vector3 ClosestPointLocal(Vector3 local)
    {
        switch (Kind)
        {
            case PrimitiveKind.Box:
                return Vector3.Clamp(local, -HalfExtents, HalfExtents);
            case PrimitiveKind.Sphere:
            {
                float d2 = local.LengthSquared();
                return d2 <= Radius * Radius ? local : local * (Radius / MathF.Sqrt(d2));
            }
            default:
            {
                var axis = new Vector3(0f, Math.Clamp(local.Y, -HalfLength, HalfLength), 0f);
                var d = local - axis;
                float d2 = d.LengthSquared();
                return d2 <= Radius * Radius ? local : axis + d * (Radius / MathF.Sqrt(d2));
            }
        }
    }

    /// <summary>Whether a sphere at <paramref name="local"/> (in the solid's frame) touches the solid.</summary>
    public bool OverlapsSphereLocal(Vector3 local, float radius)
    {
        switch (Kind)
        {
            case PrimitiveKind.Box:
                return Vector3.DistanceSquared(local, Vector3.Clamp(local, -HalfExtents, HalfExtents)) <= radius * radius;
            case PrimitiveKind.Sphere:
            {
                float r = Radius + radius;
                return local.LengthSquared() <= r * r;
            }
            default:
            {
                float r = Radius + radius;
                var axis = new Vector3(0f, Math.Clamp(local.Y, -HalfLength, HalfLength), 0f);
                return Vector3.DistanceSquared(local, axis) <= r * r;
            }
        }
    }

    /// <summary>World axis-aligned bounds of the solid placed at <paramref name="position"/>, turned by <paramref name="rotation"/>.</summary>
    public Bounds WorldBounds(Vector3 position, Quaternion rotation)
    {
        switch (Kind)
        {
            case PrimitiveKind.Box:
            {
                var m = Matrix4x4.CreateFromQuaternion(rotation);
                var h = HalfExtents;
                var ext = new Vector3(
                    MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                    MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                    MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                return new Bounds(position, ext);
            }
            case PrimitiveKind.Sphere:
                return new Bounds(position, new Vector3(Radius));
            default:
            {
                var axis = Vector3.Transform(new Vector3(0f, HalfLength, 0f), rotation);
                var ext = Vector3.Abs(axis) + new Vector3(Radius);
                return new Bounds(position, ext);
            }
        }
    }
}
