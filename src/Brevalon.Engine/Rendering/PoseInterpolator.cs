using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// Smooths a transform that only moves in fixed steps: each frame it draws the pose between the last two
/// fixed-step poses, at the fraction of a step the clock has run past the last one. This shows the object
/// up to one fixed step behind, in exchange for motion without judder when frames and steps do not line up.
/// </summary>
public sealed class PoseInterpolator
{
    private double _sampledFixedTime = double.NaN;
    private Vector3 _prevPos, _currPos, _prevScale, _currScale;
    private Quaternion _prevRot = Quaternion.Identity, _currRot = Quaternion.Identity;

    /// <summary>The world matrix to draw this frame.</summary>
    public Matrix4x4 Sample(Transform t, GameTime time)
    {
        if (double.IsNaN(_sampledFixedTime))
        {
            _prevPos = _currPos = t.Position;
            _prevRot = _currRot = t.Rotation;
            _prevScale = _currScale = t.LossyScale;
            _sampledFixedTime = time.FixedTime;
        }
        else if (time.FixedTime != _sampledFixedTime)
        {
            // One or more fixed steps ran since the last frame: what the transform shows now is the newest step.
            _prevPos = _currPos; _prevRot = _currRot; _prevScale = _currScale;
            _currPos = t.Position; _currRot = t.Rotation; _currScale = t.LossyScale;
            _sampledFixedTime = time.FixedTime;
        }
        else if (Vector3.DistanceSquared(t.Position, _currPos) > 1e-10f)
        {
            // Moved by frame code (teleported, tweened): follow at once rather than lag behind.
            _prevPos = _currPos = t.Position;
            _prevRot = _currRot = t.Rotation;
            _prevScale = _currScale = t.LossyScale;
        }
        float a = MathEx.Clamp01(time.FixedStepAlpha);
        var pos = Vector3.Lerp(_prevPos, _currPos, a);
        var rot = Quaternion.Slerp(_prevRot, _currRot, a);
        var scale = Vector3.Lerp(_prevScale, _currScale, a);
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
    }
}
