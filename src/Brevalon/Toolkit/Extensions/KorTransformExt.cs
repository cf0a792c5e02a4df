using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions;

/// <summary>
/// Chainable changes to a transform (each returns it), its children as a sequence, the inverse of its
/// scale, turning towards a target about the vertical, and the nearest scaled transform above it.
/// </summary>
public static class KorTransformExt
{
    /// <summary>The direct children of <paramref name="src"/> in sibling order, read lazily; enumerate it once.</summary>
    public static IEnumerable<Transform> GetChildren(this Transform src)
    {
        ArgumentNullException.ThrowIfNull(src);
        return Children(src);
    }

    private static IEnumerable<Transform> Children(Transform src)
    {
        for (int i = 0; i < src.ChildCount; i++) yield return src.GetChild(i);
    }

    public static Transform ResetLocalPosition(this Transform src) { src.LocalPosition = Vector3.Zero; return src; }

    public static Transform ResetLocalRotation(this Transform src) { src.LocalRotation = Quaternion.Identity; return src; }

    public static Transform ResetLocalScale(this Transform src) { src.LocalScale = Vector3.One; return src; }

    public static Transform ResetPosition(this Transform src) { src.Position = Vector3.Zero; return src; }

    public static Transform ResetRotation(this Transform src) { src.Rotation = Quaternion.Identity; return src; }

    /// <summary>
    /// The world position to the origin, then the local rotation and the local scale to identity: a child
    /// ends at the world origin, turned and scaled as its parent is.
    /// </summary>
    public static Transform ResetTransform(this Transform src) => src.ResetPosition().ResetLocalRotation().ResetLocalScale();

    public static Transform SetPositionX(this Transform src, float x) { src.Position = src.Position.SetX(x); return src; }
    public static Transform SetPositionY(this Transform src, float y) { src.Position = src.Position.SetY(y); return src; }
    public static Transform SetPositionZ(this Transform src, float z) { src.Position = src.Position.SetZ(z); return src; }
    public static Transform SetPositionXY(this Transform src, float x, float y) { src.Position = src.Position.SetXY(x, y); return src; }
    public static Transform SetPositionXY(this Transform src, Vector2 value) => SetPositionXY(src, value.X, value.Y);
    public static Transform SetPositionXZ(this Transform src, float x, float z) { src.Position = src.Position.SetXZ(x, z); return src; }
    public static Transform SetPositionXZ(this Transform src, Vector2 value) => SetPositionXZ(src, value.X, value.Y);
    public static Transform SetPositionYZ(this Transform src, float y, float z) { src.Position = src.Position.SetYZ(y, z); return src; }
    public static Transform SetPositionYZ(this Transform src, Vector2 value) => SetPositionYZ(src, value.X, value.Y);

    public static Transform IncreasePositionX(this Transform src, float x) { src.Position = src.Position.IncreaseX(x); return src; }
    public static Transform IncreasePositionY(this Transform src, float y) { src.Position = src.Position.IncreaseY(y); return src; }
    public static Transform IncreasePositionZ(this Transform src, float z) { src.Position = src.Position.IncreaseZ(z); return src; }
    public static Transform IncreasePositionXY(this Transform src, float x, float y) { src.Position = src.Position.IncreaseXY(x, y); return src; }
    public static Transform IncreasePositionXY(this Transform src, Vector2 value) => IncreasePositionXY(src, value.X, value.Y);
    public static Transform IncreasePositionXZ(this Transform src, float x, float z) { src.Position = src.Position.IncreaseXZ(x, z); return src; }
    public static Transform IncreasePositionXZ(this Transform src, Vector2 value) => IncreasePositionXZ(src, value.X, value.Y);
    public static Transform IncreasePositionYZ(this Transform src, float y, float z) { src.Position = src.Position.IncreaseYZ(y, z); return src; }
    public static Transform IncreasePositionYZ(this Transform src, Vector2 value) => IncreasePositionYZ(src, value.X, value.Y);

    public static Transform DecreasePositionX(this Transform src, float x) { src.Position = src.Position.DecreaseX(x); return src; }
    public static Transform DecreasePositionY(this Transform src, float y) { src.Position = src.Position.DecreaseY(y); return src; }
    public static Transform DecreasePositionZ(this Transform src, float z) { src.Position = src.Position.DecreaseZ(z); return src; }
    public static Transform DecreasePositionXY(this Transform src, float x, float y) { src.Position = src.Position.DecreaseXY(x, y); return src; }
    public static Transform DecreasePositionXY(this Transform src, Vector2 value) => DecreasePositionXY(src, value.X, value.Y);
    public static Transform DecreasePositionXZ(this Transform src, float x, float z) { src.Position = src.Position.DecreaseXZ(x, z); return src; }
    public static Transform DecreasePositionXZ(this Transform src, Vector2 value) => DecreasePositionXZ(src, value.X, value.Y);
    public static Transform DecreasePositionYZ(this Transform src, float y, float z) { src.Position = src.Position.DecreaseYZ(y, z); return src; }
    public static Transform DecreasePositionYZ(this Transform src, Vector2 value) => DecreasePositionYZ(src, value.X, value.Y);

    /// <summary>(1/sx, 1/sy, 1/sz) of the local scale; a zero component (no inverse) gives 0 there, not infinity.</summary>
    public static Vector3 Invert(this Transform transform)
    {
        var s = transform.LocalScale;
        return new Vector3(Inverse(s.X), Inverse(s.Y), Inverse(s.Z));
    }

    private static float Inverse(float v) => v == 0f ? 0f : 1f / v;

    /// <summary>
    /// Turns the transform to look along (target.x - x, y, target.z - z), with the world up as up. The Y part
    /// is the transform's own world height, not a difference of heights, as the library has always done: a
    /// transform above the ground leans its look upward. Nothing happens when that direction is zero.
    /// </summary>
    public static void LookAtY(this Transform transform, Vector3 target)
    {
        if (LookDirection(transform, target) is { } d) transform.Rotation = MathEx.LookRotation(d, Vector3.UnitY);
    }

    /// <summary>
    /// As <see cref="LookAtY(Transform, Vector3)"/>, but only <paramref name="damp"/> (clamped to [0, 1]) of
    /// the way from the current rotation, by spherical interpolation. <paramref name="damp"/> is used as given
    /// on each call, not scaled by frame time.
    /// </summary>
    public static void LookAtY(this Transform transform, Vector3 target, float damp)
    {
        if (LookDirection(transform, target) is not { } d) return;
        transform.Rotation = Quaternion.Slerp(transform.Rotation, MathEx.LookRotation(d, Vector3.UnitY), MathEx.Clamp01(damp));
    }

    private static Vector3? LookDirection(Transform transform, Vector3 target)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var p = transform.Position;
        var d = new Vector3(target.X - p.X, p.Y, target.Z - p.Z);
        // Vector equality with the usual tolerance: a squared length below 1e-10 is zero.
        return d.LengthSquared() < 1e-10f ? null : d;
    }

    /// <summary>
    /// The nearest transform, <paramref name="transform"/> itself first and then up through its parents, whose
    /// local scale is not (1, 1, 1); null when all of them have unit scale.
    /// </summary>
    public static Transform? GetParentLocalScale(this Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.LocalScale != Vector3.One) return t;
        }
        return null;
    }
}
