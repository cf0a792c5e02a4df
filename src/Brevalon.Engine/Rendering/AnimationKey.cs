using System.Numerics;

namespace Brevalon.Engine;

/// <summary>One key of an <see cref="AnimationTrack"/>: a value at a time (seconds into the state's cycle).</summary>
public sealed class AnimationKey
{
    public float time;

    /// <summary>A position, Euler degrees or a scale, by the track's channel.</summary>
    public Vector3 value;
}
