using System.Numerics;
using Brevalon.Autoplay;
using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>
/// <c>trace [Level ...]</c>: plays each level (every shipped level by default) with the autoplayer to its end
/// screen and prints one hash of every frame's world poses (every active transform's position and rotation,
/// every rigid body's velocity, every drawn line's points, bit for bit) and the frame count. Two builds that
/// print the same lines moved everything the same way, frame for frame.
/// </summary>
public static class PoseTrace
{
    public static int Run(string[] args)
    {
        var levels = args.Length > 1 ? args.Skip(1).ToArray() : ["TutorialLevel0", .. Enumerable.Range(1, 19).Select(i => $"Level{i}")];
        foreach (var level in levels)
        {
            Hasher? hasher = null;
            using var session = LevelStates.Start(ContentLocator.Require(), level, LevelState.EndScreen, w => hasher = w.AddModule(new Hasher()));
            Console.WriteLine($"{level} {hasher!.Frames} frames {hasher.Hash:x16}");
        }
        return 0;
    }

    private sealed class Hasher : WorldModule
    {
        private readonly List<Transform> _transforms = new();
        private readonly List<Rigidbody> _bodies = new();
        private readonly List<LineRenderer> _lines = new();

        public ulong Hash { get; private set; } = 14695981039346656037UL;

        public long Frames { get; private set; }

        protected internal override void OnEndOfFrame()
        {
            Frames++;
            _transforms.Clear();
            World.FindAll(_transforms);
            foreach (var t in _transforms)
            {
                Add(t.Position);
                Add(t.Rotation.X); Add(t.Rotation.Y); Add(t.Rotation.Z); Add(t.Rotation.W);
            }
            _bodies.Clear();
            World.FindAll(_bodies);
            foreach (var b in _bodies) Add(b.Velocity);
            _lines.Clear();
            World.FindAll(_lines);
            foreach (var l in _lines)
                for (int i = 0; i < l.PositionCount; i++) Add(l.GetPosition(i));
        }

        private void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

        private void Add(float f) => Hash = (Hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
    }
}
