using System.Numerics;

namespace Brevalon.Engine;

/// <summary>One key of an <see cref="AnimationTrack"/>: a value at a time (seconds into the state's cycle).</summary>
public sealed class AnimationKey
{
    public float time;

    /// <summary>A position, Euler degrees or a scale, by the track's channel.</summary>
    public Vector3 value;

    // A rotation key is sampled every frame by every figure playing it; its quaternion is worked out once and
    // kept while the value stays the same bit for bit.
    private Vector3 _rotationOf;
    private Quaternion _rotation;
    private bool _hasRotation;

    /// <summary><see cref="value"/> as a rotation (Euler degrees, Z, then X, then Y).</summary>
    internal Quaternion Rotation
    {
        get
        {
            if (!_hasRotation || !Bits.Same(_rotationOf, value))
            {
                _rotation = MathEx.Euler(value);
                _rotationOf = value;
                _hasRotation = true;
            }
            return _rotation;
        }
    }
}
