using System.Numerics;

namespace Brevalon.Engine.Tests.Physics;

/// <summary>The library's pair table starts small, grows when a scene needs more (and says so), and its size changes no result.</summary>
public sealed class PairTableTests : PhysicsTest
{
    [Fact]
    public void A_small_scene_keeps_the_small_table_and_a_crowd_grows_it_with_one_warning()
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        for (int i = 0; i < 4; i++) Ball($"Ball{i}", new Vector3(i * 0.8f, 0.5f, 0));
        Host.Run(30);
        Assert.Equal(PairTable.Slots, PhysicsModule.Library.DynamicTree.HashSetInfo.TotalSize);
        Assert.DoesNotContain(LogRing.Messages(LogLevel.Warning), m => m.Contains("pairs grew", StringComparison.Ordinal));

        // Thirty balls on one spot: every two of them are a potential pair (435), more than the table was sized for.
        for (int i = 0; i < 30; i++) Ball($"Crowd{i}", new Vector3(5, 0.5f + i * 0.01f, 5));
        Host.Run(60);
        var (slots, _) = PhysicsModule.Library.DynamicTree.HashSetInfo;
        Assert.True(slots > PairTable.Slots, $"the table has {slots} slots");
        var warnings = LogRing.Messages(LogLevel.Warning).Where(m => m.Contains("pairs grew", StringComparison.Ordinal)).ToArray();
        Assert.Single(warnings);
        Assert.Contains($"grew to {slots} slots", warnings[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_crowd_moves_bit_for_bit_the_same_with_the_small_table_and_the_library_s_own()
    {
        // The crowd outgrows the small table part way through, so both sizes and the growth are covered.
        var small = Crowd(World, librarySize: false);
        Assert.True(PhysicsModule.Library.DynamicTree.HashSetInfo.TotalSize > PairTable.Slots, "the crowd did not outgrow the small table");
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
