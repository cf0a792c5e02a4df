/*
 * Keeps a box as centre and half size, derives its corners on each read, and can re-box itself
 * after a matrix moves it.
 */
using System.Numerics;

namespace Brevalon.Engine;

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public Vector3 Size => Extents * 2f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>
    /// Points on a face count as inside; a negative extent puts Min above Max, so nothing is.
    /// </summary>
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>The world-space box around these local bounds carried by <paramref name="localToWorld"/>.</summary>
    public Bounds Transformed(Matrix4x4 localToWorld)
    {
        var c = Vector3.Transform(Center, localToWorld);
        // Each matrix row is where a local axis lands; translation only affects the centre.
        var ax = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13) * Extents.X;
        var ay = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23) * Extents.Y;
        var az = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33) * Extents.Z;
        // Absolute values reach the farthest corner on each world axis: half sizes 1 and 1 turned
        // 45 degrees give 0.707 + 0.707 = 1.414.
        var e = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        return new Bounds(c, e);
    }
}
