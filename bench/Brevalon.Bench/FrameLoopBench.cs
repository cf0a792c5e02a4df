/*
 * Times one step of a populated headless world, so the cost measured is that of dispatching
 * Update, FixedUpdate and LateUpdate. Setup builds the world once and steps it ten times before
 * timing; every Frame call then advances that same world, so state carries over between
 * invocations until Cleanup disposes the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>One frame of a world of 200 objects, each with a spinner, a bobber and a late follower.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private HeadlessHost _host = null!;

    public sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
    }

    public sealed class Bobber : Behaviour
    {
        private float _phase;

        protected override void FixedUpdate()
        {
            _phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(_phase), p.Z);
        }
    }

    public sealed class Follower : Behaviour
    {
        public Transform? target;

        protected override void LateUpdate()
        {
            if (target is not null) Transform.Position = Vector3.Lerp(Transform.Position, target.Position, 0.1f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Transform? previous = null;
        // Lays out a 20 by 10 grid: integer division puts object 45 at x 5, z 2. Each object
        // follows the one made before it, and the first has a null target, which LateUpdate skips.
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject(_host.World, $"Object{i}");
            o.Transform.Position = new Vector3(i % 20, 0, i / 20);
            o.AddComponent<Spinner>();
            o.AddComponent<Bobber>();
            o.AddComponent<Follower>().target = previous;
            previous = o.Transform;
        }
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one frame, 200 objects x 3 behaviours")]
    public void Frame() => _host.Step();
}
