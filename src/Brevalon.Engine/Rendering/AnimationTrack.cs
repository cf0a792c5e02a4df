using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// One part of an animation clip: a local transform channel of one object, keyed over the state's cycle and
/// interpolated linearly between keys (rotations along the shorter way). Before the first key it holds the
/// first value, after the last the last.
/// </summary>
public sealed class AnimationTrack
{
    /// <summary>The object moved; usually a part of the model under the animated object.</summary>
    public Transform? target;

    public AnimationChannel channel;

    /// <summary>Keys in time order.</summary>
    public List<AnimationKey> keys = new();

    /// <summary>The channel's value at <paramref name="time"/> seconds; false when the track has no keys.</summary>
    public bool TrySample(float time, out Vector3 value, out Quaternion rotation)
    {
        value = default;
        rotation = Quaternion.Identity;
        if (keys.Count == 0) return false;
        int i = 0;
        while (i < keys.Count && keys[i].time <= time) i++;
        AnimationKey a, b;
        float w;
        if (i == 0) { a = b = keys[0]; w = 0f; }
        else if (i == keys.Count) { a = b = keys[^1]; w = 0f; }
        else
        {
            a = keys[i - 1];
            b = keys[i];
            float span = b.time - a.time;
            w = span > 0f ? (time - a.time) / span : 1f;
        }
        if (channel == AnimationChannel.Rotation)
        {
            rotation = Quaternion.Slerp(a.Rotation, b.Rotation, w);
        }
        else
        {
            value = Vector3.Lerp(a.value, b.value, w);
        }
        return true;
    }
}
