using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// A view into the world from the object's transform, looking along +Z with +Y up: vertical field of view
/// in degrees and near and far clip distances.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [AuthoredRange(1, 179)]
    public float fieldOfView = 60f;
    [AuthoredRange(0.0001, 1e5)]
    public float nearClip = 0.3f;
    [AuthoredRange(0.001, 1e6)]
    public float farClip = 1000f;
    public Color backgroundColor = new(0.62f, 0.78f, 0.92f, 1f);

    /// <summary>How thick the fog is (0: none); lit surfaces fade into <see cref="backgroundColor"/> with distance.</summary>
    [AuthoredRange(0, 1)]
    public float fogDensity = 0.012f;

    /// <summary>The current world's main camera (see <see cref="RenderRegistry.MainCamera"/>), or null.</summary>
    public static Camera? Main => World.Current?.GetModule<RenderRegistry>()?.MainCamera;

    /// <summary>Width over height of the screen it draws to.</summary>
    public float Aspect => World.Screen.Width / (float)World.Screen.Height;

    protected override void OnEnable() => World.GetOrAddModule<RenderRegistry>().Add(this);

    protected override void OnDisable() => World.GetModule<RenderRegistry>()?.Remove(this);

    /// <summary>
    /// Where a world point lands on the screen, in pixels (origin bottom left, Y up); Z of the result is the
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        float depth = local.Z;
        float tan = MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        float ndcX = local.X / (depth * tan * Aspect);
        float ndcY = local.Y / (depth * tan);
        return new Vector3((ndcX * 0.5f + 0.5f) * World.Screen.Width, (ndcY * 0.5f + 0.5f) * World.Screen.Height, local.Z);
    }
}
