/*
 * Loads two nearly identical rooms side by side, one simulated in the world's shared PhysicsWorld
 * and one in a PhysicsWorld of its own, and checks that nothing leaks between them. The
 * constructor writes both scene files, LoadBoth loads them, and the tests step the host before
 * looking at positions, collider counts, queries and contacts. Object names start with S or L, so
 * a name in a result tells which room it came from. Prober components record collisions and
 * queries in a static list, which is emptied before each test.
 */
using System.Numerics;
using Brevalon.Engine.Tests.Content;

namespace Brevalon.Engine.Tests.Physics;

/// <summary>Two additive scenes, one with a physics world of its own: separate falls, contacts and queries.</summary>
public sealed class LocalPhysicsTests : SceneTest
{
    public LocalPhysicsTests()
    {
        // The scene files name these component types, so they have to be registered before a load.
        Registry.Register<BoxCollider>().Register<SphereCollider>().Register<Rigidbody>().Register<Prober>();
        Prober.Seen.Clear();
        // Same ball position in both scenes; the shared floor's top is at y 0, the local floor's at y -4. Mixed
        // worlds would stop the local ball on the shared floor (or on the other ball).
        Content.Write("scenes/Shared.scene.json", Room("S", floorTop: 0f))
            .Write("scenes/Local.scene.json", Room("L", floorTop: -4f))
            .BuildList("scenes/Shared.scene.json", "scenes/Local.scene.json");
    }

    /// <summary>
    /// Writes the scene text for one room. The floor box is 1 high and placed by its centre, hence
    /// the half taken off: a top at -4 puts the centre at -4.5. With the double dollar sign, single
    /// braces stay JSON and double ones insert values.
    /// </summary>
    private static string Room(string prefix, float floorTop) => $$"""
        { 'objects': [
            { 'name': '{{prefix}}Floor', 'position': [0, {{floorTop - 0.5f}}, 0], 'components': [ { 'type': 'BoxCollider', 'fields': { 'size': [10, 1, 10] } } ] },
            { 'name': '{{prefix}}Ball', 'position': [0, 3, 0], 'components': [
                { 'type': 'SphereCollider', 'fields': { 'radius': 0.5 } },
                { 'type': 'Rigidbody' },
                { 'type': 'Prober' } ] }
        ] }
        """;

    /// <summary>
    /// Loads both additively, so the second load leaves the first scene in place. Tests that list
    /// results in order rely on the shared scene being loaded first.
    /// </summary>
    private (Scene Shared, Scene Local) LoadBoth()
    {
        var shared = Manager.LoadScene("Shared", new LoadSceneParameters(LoadSceneMode.Additive, LocalPhysicsMode.None));
        var local = Manager.LoadScene("Local", new LoadSceneParameters(LoadSceneMode.Additive, LocalPhysicsMode.Physics3D));
        return (shared, local);
    }

    private static Transform Ball(Scene scene) => scene.GetRootObjects().Single(o => o.Name.EndsWith("Ball", StringComparison.Ordinal)).Transform;

    /// <summary>
    /// Takes the third part of notes such as "SBall:CollisionEnter:SFloor". Distinct folds the
    /// repeated stays into one name.
    /// </summary>
    private static string[] Touched(string ball)
        => Prober.Seen.Where(s => s.StartsWith(ball + ":Collision", StringComparison.Ordinal)).Select(s => s.Split(':')[2]).Distinct().ToArray();

    [Fact]
    public void EachBallFallsOnItsOwnFloorAndTouchesOnlyItsOwnScene()
    {
        var (shared, local) = LoadBoth();
        Assert.Equal(LocalPhysicsMode.Physics3D, local.LocalPhysicsMode);
        Assert.NotSame(shared.Physics, local.Physics);
        Assert.Same(World.GetModule<PhysicsWorld>(), shared.Physics);
        Assert.Equal([local.Physics], shared.Physics.LocalWorlds);

        Host.Step(150);

        // At rest a ball's centre is one radius above its floor: 0 + 0.5 here and -4 + 0.5 in the
        // local room.
        Assert.Equal(0.5f, Ball(shared).Position.Y, 0.05f);
        Assert.Equal(-3.5f, Ball(local).Position.Y, 0.05f);
        Assert.Equal(["SFloor"], Touched("SBall"));
        Assert.Equal(["LFloor"], Touched("LBall"));
        Assert.Equal((2, 2), (shared.Physics.ColliderCount, local.Physics.ColliderCount));
    }

    [Fact]
    public void SphereQueriesFromEachSceneFindOnlyItsOwnColliders()
    {
        var (shared, local) = LoadBoth();
        Host.Step(2);
        // A sphere around both rooms, asked from each scene's component code, from each scene facade, and
        // from outside any component (the shared world).
        var probers = World.FindAll<Prober>();
        foreach (var p in probers) p.Probe = true;
        // One step is enough: Update sees the flag, makes the query and clears the flag.
        Host.Step();
        Assert.Equal(["SBall:query:SFloor,SBall", "LBall:query:LFloor,LBall"], Prober.Seen.Where(s => s.Contains(":query:", StringComparison.Ordinal)));

        Assert.Equal(["LFloor", "LBall"], local.Physics.OverlapSphere(Vector3.Zero, 20f).Select(c => c.SceneObject.Name));
        Assert.Equal(["SFloor", "SBall"], shared.Physics.OverlapSphere(Vector3.Zero, 20f).Select(c => c.SceneObject.Name));
        Assert.Equal(["SFloor", "SBall"], Engine.Physics.OverlapSphere(Vector3.Zero, 20f).Select(c => c.SceneObject.Name));
        // Both balls hang at the same x and z, above their floors, so the name of the first hit
        // shows which world the ray went through.
        Assert.True(local.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("LBall", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void ATriggerMovedToTheLocalWorldForgetsWhatItFoundInTheSharedOne()
    {
        var (shared, local) = LoadBoth();
        ContactJournal.Entries.Clear();
        // A parked seat with a trigger reaching into the shared floor; both worlds have made one static solid.
        var sharedFloor = shared.GetRootObjects().Single(o => o.Name == "SFloor");
        var localFloor = local.GetRootObjects().Single(o => o.Name == "LFloor");
        var seat = new SceneObject(World, "Seat");
        // Parenting to the shared floor puts the seat in that scene; its world position is set
        // only afterwards.
        seat.Transform.SetParent(sharedFloor.Transform, worldPositionStays: false);
        seat.Transform.Position = new Vector3(3, 0.5f, 3);
        seat.AddComponent<Rigidbody>().IsKinematic = true;
        var zone = seat.AddComponent<BoxCollider>();
        // Two high around y 0.5, it spans y -0.5 to 1.5 and so reaches into the floor. At x 3 it
        // stays clear of the ball in the middle.
        zone.Size = new Vector3(1, 2, 1);
        zone.IsTrigger = true;
        seat.AddComponent<ContactJournal>();
        Host.Step(30);
        Assert.Equal(["Seat:TriggerEnter:SFloor"], ContactJournal.Entries.Where(e => !e.Contains("Stay", StringComparison.Ordinal)));

        // Moved where it is into the local scene, whose floor is far below: the pair with the shared floor ends
        // and no other begins.
        seat.Transform.SetParent(localFloor.Transform, worldPositionStays: true);
        // The collider changes world as soon as its parent does, before any step.
        Assert.Same(local.Physics, zone.Physics);
        Host.Step(30);
        Assert.Equal(["Seat:TriggerEnter:SFloor", "Seat:TriggerExit:SFloor"], ContactJournal.Entries.Where(e => !e.Contains("Stay", StringComparison.Ordinal)));
        // Stays are not filtered out here, so none may follow the exit either.
        Assert.Equal("Seat:TriggerExit:SFloor", ContactJournal.Entries[^1]);
    }

    [Fact]
    public void UnloadingTheLocalSceneEndsItsWorldAndLeavesTheSharedOneRunning()
    {
        var (shared, local) = LoadBoth();
        Host.Step(10);
        // Held on to so that the world can still be examined after its scene is gone.
        var world = local.Physics;
        Manager.UnloadScene(local);
        Host.Step();
        Assert.True(world.IsEnded);
        Assert.Empty(shared.Physics.LocalWorlds);
        Assert.Equal(0, world.ColliderCount);
        // A query on an ended world comes back empty and does not throw.
        Assert.Empty(world.OverlapSphere(Vector3.Zero, 20f));

        Host.Step(140);
        Assert.Equal(0.5f, Ball(shared).Position.Y, 0.05f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ABackgroundLoadWithLocalPhysicsBuildsIntoTheScenesOwnWorld()
    {
        Manager.LoadScene("Shared", LoadSceneMode.Single);
        var op = Manager.LoadSceneAsync("Local", new LoadSceneParameters(LoadSceneMode.Additive, LocalPhysicsMode.Physics3D));
        Host.Step(4);
        Assert.True(op.IsDone);
        Assert.Equal(LocalPhysicsMode.Physics3D, op.Scene!.LocalPhysicsMode);
        // Two colliders in each world: a load that built into the wrong one would show here as 0
        // and 4.
        Assert.Equal(2, op.Scene.Physics.ColliderCount);
        Assert.Equal(2, World.GetModule<PhysicsWorld>()!.ColliderCount);
    }

    [Fact]
    public void ABallKeptAliveAcrossLoadsLeavesTheLocalWorldWithItsVelocity()
    {
        var (shared, local) = LoadBoth();
        Host.Step(20);
        var ball = Ball(local);
        var rb = ball.SceneObject.GetComponent<Rigidbody>()!;
        float falling = rb.Velocity.Y;
        // Makes sure the ball is still in flight, since a velocity of about zero would prove
        // nothing about being carried over.
        Assert.True(falling < -1f);
        World.KeepAliveAcrossLoads(ball.SceneObject);
        // The counts change without a step: the ball's collider goes over at once, making 2 + 1
        // and 2 - 1.
        Assert.Equal(3, shared.Physics.ColliderCount);
        Assert.Equal(1, local.Physics.ColliderCount);
        Assert.Equal(falling, rb.Velocity.Y, 1e-3f);
        Host.Step(150);
        // Now it stops on the shared floor (or on the shared ball beside it), never reaching the local floor.
        Assert.True(ball.Position.Y > 0.4f, $"y = {ball.Position.Y}");
    }

    [Fact]
    public void UnknownModesAreRefused()
    {
        // Both numbers lie outside their enum. One call checks the physics mode on a direct load,
        // the other the load mode on a background load.
        Assert.Throws<ArgumentOutOfRangeException>(() => Manager.LoadScene("Local", new LoadSceneParameters(LoadSceneMode.Additive, (LocalPhysicsMode)7)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Manager.LoadSceneAsync("Local", new LoadSceneParameters((LoadSceneMode)5, LocalPhysicsMode.None)));
    }

    [Fact]
    public void ARoutineAndItsWaitConditionRunAsTheirOwnersScene()
    {
        var (shared, local) = LoadBoth();
        Host.Step();
        var prober = local.GetRootObjects().Single(o => o.Name == "LBall").GetComponent<Prober>()!;
        var seen = new List<PhysicsWorld>();
        IEnumerator<object?> Steps()
        {
            seen.Add(World.CallingPhysics);
            // The first check brings the count to 2 and fails, the second brings it to 3 and
            // passes. With the opening note and the three after the waits that makes six.
            yield return new WaitUntil(() => { seen.Add(World.CallingPhysics); return seen.Count > 2; });
            seen.Add(World.CallingPhysics);
            yield return new WaitForFixedUpdate();
            seen.Add(World.CallingPhysics);
            yield return new WaitForEndOfFrame();
            seen.Add(World.CallingPhysics);
        }
        // Called from test code, outside any component, so the calling world is the shared one
        // although the prober lives in the local scene.
        prober.StartRoutine(Steps());
        Host.Step(3);
        Assert.Equal(6, seen.Count);
        // Its first step runs inside StartRoutine, as the starting code's; every resume as its owner's.
        Assert.Same(shared.Physics, seen[0]);
        Assert.All(seen.Skip(1), p => Assert.Same(local.Physics, p));
        // Outside the routine's code, the shared world again.
        Assert.Same(shared.Physics, World.CallingPhysics);
    }
}

/// <summary>Notes its collisions and, when asked, a sphere query made through the static facade from its own Update.</summary>
public sealed class Prober : Behaviour
{
    /// <summary>
    /// Shared by the probers of both scenes, so the order of notes across scenes can be checked.
    /// </summary>
    public static readonly List<string> Seen = new();

    /// <summary>
    /// A one-shot request: a test sets it, and the next Update clears it and makes a single query.
    /// </summary>
    [NotAuthored]
    public bool Probe;

    protected override void Update()
    {
        if (!Probe) return;
        Probe = false;
        // The facade is given no scene; it picks the world from the component whose code is
        // running, which is why the query is made in Update.
        var hits = Engine.Physics.OverlapSphere(Vector3.Zero, 20f);
        Seen.Add($"{SceneObject.Name}:query:{string.Join(',', hits.Select(h => h.SceneObject.Name))}");
    }

    protected override void OnCollisionEnter(Collision collision) => Seen.Add($"{SceneObject.Name}:CollisionEnter:{collision.Collider.SceneObject.Name}");

    protected override void OnCollisionStay(Collision collision) => Seen.Add($"{SceneObject.Name}:CollisionStay:{collision.Collider.SceneObject.Name}");
}
