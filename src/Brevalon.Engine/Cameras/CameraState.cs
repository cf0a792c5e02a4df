using System.Numerics;

namespace Brevalon.Engine;

/// <summary>What a virtual camera hands to the brain: where the lens is, where it points, how wide it sees.</summary>
public struct CameraState
{
    /// <summary>Position after the body stage (extensions may change it there).</summary>
    public Vector3 RawPosition;

    public Quaternion RawOrientation;

    /// <summary>Added to <see cref="RawPosition"/> after every stage (noise, for example).</summary>
    public Vector3 PositionCorrection;

    public float FieldOfView;

    public readonly Vector3 FinalPosition => RawPosition + PositionCorrection;

    /// <summary>Blend of two states at <paramref name="t"/> in [0, 1].</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        t = MathEx.Clamp01(t);
        return new CameraState
        {
            RawPosition = Vector3.Lerp(a.FinalPosition, b.FinalPosition, t),
            RawOrientation = Quaternion.Slerp(a.RawOrientation, b.RawOrientation, t),
            PositionCorrection = Vector3.Zero,
            FieldOfView = MathEx.LerpUnclamped(a.FieldOfView, b.FieldOfView, t),
        };
    }
}
