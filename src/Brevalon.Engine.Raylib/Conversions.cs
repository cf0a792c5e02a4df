using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Brevalon.Engine.Raylib;

/// <summary>
/// Between the engine's left-handed world (+Z forward) and GL's right-handed one: Z is mirrored, which also
/// flips triangle winding (handled when meshes are uploaded).
/// </summary>
internal static class Conversions
{
    private static readonly Matrix4x4 s_mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine local-to-world matrix as raylib wants it (mirrored, column-major).</summary>
    public static Matrix4x4 ToGlModel(Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(engineLocalToWorld * s_mirrorZ);

    public static RColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
