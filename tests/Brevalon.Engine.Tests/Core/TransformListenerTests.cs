/*
 * Builds a root, mid and leaf chain, hangs a counting listener on the leaf, and checks that the
 * leaf's Version and the listener's call count move in step. Changes are made at all three levels,
 * with reads in between, so that some land on freshly read transforms and others on unread ones.
 * Counter records the calls and the transform passed with each.
 */
using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Core;

/// <summary>A transform's listener hears of every bump of its version, whichever way the change reached it.</summary>
public class TransformListenerTests : EngineTest
{
    [Fact]
    public void A_listener_hears_every_version_bump_of_its_transform_read_or_not()
    {
        var root = new SceneObject(World, "Root");
        var mid = new SceneObject(World, "Mid");
        mid.Transform.SetParent(root.Transform, worldPositionStays: false);
        var leaf = new SceneObject(World, "Leaf");
        leaf.Transform.SetParent(mid.Transform, worldPositionStays: false);
        var heard = new Counter();
        leaf.Transform.Listener = heard;
        int start = leaf.Transform.Version;

        // Both sides are totals since the listener was attached, so the message names the first
        // step at which they part.
        void Check(string step) => Assert.True(leaf.Transform.Version - start == heard.Calls, $"{step}: version moved {leaf.Transform.Version - start}, heard {heard.Calls}");

        // Changes above a leaf nobody reads (dirty already, so only its version is bumped), then read ones.
        root.Transform.Position = new Vector3(1, 0, 0);
        Check("root moved");
        root.Transform.Position = new Vector3(2, 0, 0);
        Check("root moved again unread");
        mid.Transform.LocalScale = new Vector3(2, 2, 2);
        Check("mid scaled unread");
        _ = root.Transform.Position;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Check("root read, then turned");
        _ = leaf.Transform.Position;
        mid.Transform.LocalPosition = new Vector3(0, 1, 0);
        Check("leaf read, then mid moved");
        leaf.Transform.LocalPosition = new Vector3(0, 0, 3);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 4);
        Check("leaf moved twice");
        // Check would also pass if nothing were bumped at all. Seven changes are made above, so at
        // least seven calls are asked for.
        Assert.True(heard.Calls >= 7, $"heard {heard.Calls}");
        Assert.All(heard.Seen, t => Assert.Same(leaf.Transform, t));
    }

    private sealed class Counter : ITransformListener
    {
        public int Calls;
        public readonly List<Transform> Seen = new();

        public void TransformChanged(Transform transform)
        {
            Calls++;
            Seen.Add(transform);
        }
    }
}
