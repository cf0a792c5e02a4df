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
    public bool TrySample(float time, out Vector3 value, out Quaternion rotation) => TrySample(time, null, out value, out rotation);

    /// <summary>As <see cref="TrySample(float, out Vector3, out Quaternion)"/>, blending rotations through a table of recent blends.</summary>
    internal bool TrySample(float time, RecentTurns? turns, out Vector3 value, out Quaternion rotation)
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
            rotation = turns is null ? Quaternion.Slerp(a.Rotation, b.Rotation, w) : turns.Slerp(a.Rotation, b.Rotation, w);
        }
        else
        {
            value = Vector3.Lerp(a.value, b.value, w);
        }
        return true;
    }

    /// <summary>
    /// The last few rotations sampled, by their exact inputs. Figures placed from one prefab walk in step, so
    /// each frame they sample the same keys at the same moment; the blend (an arc cosine and three sines) is a
    /// pure function of the two keys' and the weight's bits, so a remembered answer is the one it would give.
    /// One table per world: worlds stepped on different threads never share an entry.
    /// </summary>
    internal sealed class RecentTurns
    {
        private const int Size = 8;

        private struct Entry
        {
            public Quaternion A, B, Result;
            public float W;
            public bool Used;
        }

        private readonly Entry[] _entries = new Entry[Size];
        private int _next;
        private int _last;

        public Quaternion Slerp(Quaternion a, Quaternion b, float w)
        {
            var entries = _entries;
            // Figures in step sample their tracks in the same order: the next blend asked for is usually the one
            // after the last found.
            int start = _last;
            for (int n = 0; n < entries.Length; n++)
            {
                int i = (start + n) & (Size - 1);
                ref var e = ref entries[i];
                if (e.Used && Bits.Same(e.W, w) && Bits.Same(e.A, a) && Bits.Same(e.B, b))
                {
                    _last = (i + 1) & (Size - 1);
                    return e.Result;
                }
            }
            var result = Quaternion.Slerp(a, b, w);
            entries[_next] = new Entry { A = a, B = b, W = w, Result = result, Used = true };
            _next = (_next + 1) & (Size - 1);
            _last = _next;
            return result;
        }
    }
}
