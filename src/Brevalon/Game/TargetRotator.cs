using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// A decoration that spins a fixed number of degrees every frame, after all per-frame updates.
/// </summary>
/// <remarks>
/// Each frame the x, y and z parts of the world rotation quaternion, with <see cref="rotateSpeed"/> added
/// to the chosen axis's part, are added to the world Euler angles as degrees. The step does not scale with
/// frame time, and the quaternion parts nudge every axis a little, not only the chosen one: this is the look
/// the levels were tuned with.
/// </remarks>
public class TargetRotator : Behaviour
{
    /// <summary>The axis a <see cref="TargetRotator"/> spins about.</summary>
    public enum RotateAxis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public RotateAxis AxisToRotate;

    /// <summary>Degrees per frame.</summary>
    [AuthoredRange(-10000, 10000)]
    public float rotateSpeed;

    private SpinTurns? _turns;

    protected override void LateUpdate()
    {
        var t = Transform;
        var turns = _turns ??= World.Shared<SpinTurns>();
        t.Rotation = turns.Next(t.Rotation, AxisToRotate, rotateSpeed);
    }

    /// <summary>The world rotation a spinner at <paramref name="q"/> turns to this frame.</summary>
    internal static Quaternion Turn(Quaternion q, RotateAxis axis, float speed)
    {
        var step = new Vector3(q.X, q.Y, q.Z);
        switch (axis)
        {
            case RotateAxis.X: step.X += speed; break;
            case RotateAxis.Y: step.Y += speed; break;
            case RotateAxis.Z: step.Z += speed; break;
        }
        return MathEx.Euler(MathEx.ToEuler(q) + step);
    }

    /// <summary>
    /// The last few turns worked out, by their exact inputs. A level's snacks come from a handful of prefabs
    /// placed at the same time, so they sit at the same rotation with the same speed in every frame; the Euler
    /// round trip (several sines, cosines and arc tangents) is then done once a frame for the lot instead of
    /// once per snack. A turn is a pure function of the rotation's bits, the axis and the speed's bits, so a
    /// remembered answer is the one the sum would give. One table per world (<see cref="World.Shared{T}"/>):
    /// worlds stepped on different threads never share an entry.
    /// </summary>
    internal sealed class SpinTurns
    {
        private const int Size = 8;

        private struct Entry
        {
            public Quaternion From, To;
            public float Speed;
            public RotateAxis Axis;
            public bool Used;
        }

        private readonly Entry[] _entries = new Entry[Size];
        private int _next;
        private int _last;

        public Quaternion Next(Quaternion q, RotateAxis axis, float speed)
        {
            var entries = _entries;
            // Spinners in step ask for the same turn one after another: the last one found first.
            ref var last = ref entries[_last];
            if (last.Used && last.Axis == axis && Bits.Same(last.Speed, speed) && Bits.Same(last.From, q)) return last.To;
            for (int i = 0; i < entries.Length; i++)
            {
                ref var e = ref entries[i];
                if (e.Used && e.Axis == axis && Bits.Same(e.Speed, speed) && Bits.Same(e.From, q))
                {
                    _last = i;
                    return e.To;
                }
            }
            var to = Turn(q, axis, speed);
            entries[_next] = new Entry { From = q, To = to, Speed = speed, Axis = axis, Used = true };
            _last = _next;
            _next = (_next + 1) % Size;
            return to;
        }
    }
}
