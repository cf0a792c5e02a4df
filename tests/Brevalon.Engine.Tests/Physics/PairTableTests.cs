using System.Numerics;

namespace Brevalon.Engine.Tests.Physics;

/// <summary>The library's pair table starts small, grows when a scene needs more (saying so when it stays), shrinks after, and its size changes no result.</summary>
public sealed class PairTableTests : PhysicsTest
{
    [Fact]
    public void The_table_grows_for_a_crowd_shrinks_after_it_and_warns_only_when_the_crowd_stays()
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        for (int i = 0; i < 4; i++) Ball($"Ball{i}", new Vector3(i * 0.8f, 0.5f, 0));
        Host.Run(30);
        Assert.Equal(PairTable.Slots, Slots());

        // Thirty balls on one spot: every two of them are a potential pair (435), more than the table was sized
        // for. Gone after three frames, they leave no warning; the table is small again once the library has
        // pruned their stale pairs (it checks 1/128 of the table a step).
        var crowd = Crowd("Brief");
        Host.Run(3);
        Assert.True(Slots() > PairTable.Slots, $"the table has {Slots()} slots");
        foreach (var rb in crowd) World.Destroy(rb.SceneObject);
        Host.Run(140);
        Assert.Equal(PairTable.Slots, Slots());
        Assert.Empty(Warnings());

        // A crowd that stays is warned about once, a second of steps after the table grew.
        crowd = Crowd("Staying");
        Host.Run(PhysicsWorld.PairTableWarnSteps - 5);
        Assert.Empty(Warnings());
        Host.Run(10);
        Assert.True(Slots() > PairTable.Slots, $"the table has {Slots()} slots");
        var warnings = Warnings();
        Assert.Single(warnings);
        Assert.Contains($"grew to {Slots()} slots", warnings[0], StringComparison.Ordinal);
        Host.Run(200);
        Assert.Single(Warnings());

        List<Rigidbody> Crowd(string name) => Enumerable.Range(0, 30).Select(i => Ball($"{name}{i}", new Vector3(5, 0.5f + i * 0.01f, 5))).ToList();
        int Slots() => PhysicsModule.Library.DynamicTree.HashSetInfo.TotalSize;
        string[] Warnings() => LogRing.Messages(LogLevel.Warning).Where(m => m.Contains("pairs it was sized for", StringComparison.Ordinal)).ToArray();
    }

    [Fact]
    public void The_same_crowd_moves_bit_for_bit_the_same_with_the_small_table_and_the_library_s_own()
    {
        // The crowd outgrows the small table at once; most of it is destroyed half way, and the table is made
        // small again with the survivors' pairs in it: every size, the growth and the shrinking are covered.
        var small = Crowd(World, librarySize: false);
        Assert.Equal(PairTable.Slots, PhysicsModule.Library.DynamicTree.HashSetInfo.TotalSize);
        using var other = new HeadlessHost();
        var large = Crowd(other.World, librarySize: true);
        Assert.Equal(large, small);

        static List<(Vector3, Quaternion)> Crowd(World world, bool librarySize)
        {
            var physics = world.GetOrAddModule<PhysicsWorld>();
            if (librarySize) Assert.True(PairTable.TryResize(physics.Library.DynamicTree, 16384));
            var floor = new SceneObject(world, "Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 60; i++)
            {
                var o = new SceneObject(world, $"Ball{i}");
                o.Transform.Position = new Vector3(i % 5 * 0.3f, 0.5f + i / 5 * 0.3f, i % 3 * 0.3f);
                o.AddComponent<SphereCollider>().Radius = 0.5f;
                bodies.Add(o.AddComponent<Rigidbody>());
            }
            var poses = new List<(Vector3, Quaternion)>();
            for (int f = 0; f < 240; f++)
            {
                if (f == 120)
                {
                    foreach (var b in bodies.Skip(6)) world.Destroy(b.SceneObject);
                    bodies.RemoveRange(6, bodies.Count - 6);
                }
                world.Step(1f / 60f);
                foreach (var b in bodies) poses.Add((b.Transform.Position, b.Transform.Rotation));
            }
            return poses;
        }
    }

    [Fact]
    public void Resizing_refuses_a_size_that_is_not_a_power_of_two()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PairTable.TryResize(PhysicsModule.Library.DynamicTree, 300));
    }
}
