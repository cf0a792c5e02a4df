using System.Numerics;

namespace Brevalon.Engine.Tests.Physics;

/// <summary>
/// Static colliders and kinematic bodies at rest leave the library's per-step bounds update; everything that can
/// follow a rest (moving again, turning dynamic on top of another body, a static moved from code) plays bit for bit
/// as with every shape updated every step.
/// </summary>
public sealed class RestingShapesTests
{
    [Fact]
    public void A_scene_of_rests_and_restarts_plays_the_same_with_resting_shapes_left_out_as_with_all_updated()
    {
        var (fast, activeFast, staticsFast, _) = Play(restingLeave: true);
        var (plain, activePlain, staticsPlain, _) = Play(restingLeave: false);
        AssertSamePlay(plain, fast);

        // The rest was taken: while the paddle and the chair are parked, only the pushed ball's shape is updated.
        Assert.Equal(1, activeFast);
        Assert.True(activePlain > 3, $"{activePlain} shapes updated with every shape kept");
        // The static floor and wall (the wall moved from code) sleep in the library, which passes them by.
        Assert.Equal(0, staticsFast);
        Assert.Equal(2, staticsPlain);
    }

    [Fact]
    public void Kinematic_velocities_written_once_a_step_play_the_same_as_through_the_library_setters()
    {
        // The library's way: each velocity setter re-inserts a swept body's shapes, its tree regroups a leaf a step.
        var (library, _, _, skippedLibrary) = Play(restingLeave: true, libraryWrites: true, armchair: true);
        var (once, _, _, skipped) = Play(restingLeave: true, armchair: true);
        AssertSamePlay(library, once);
        Assert.Equal(0, skippedLibrary);
        // Shapes whose bounds came out the same were not re-inserted (the parked chair's rounding spin, the sitter's).
        Assert.True(skipped > 0, "no re-insertion skipped");
    }

    [Fact]
    public void A_collider_under_a_body_rewritten_every_frame_without_change_still_follows_each_real_move()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var chair = new SceneObject(world, "Chair");
        var body = chair.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var arm = new SceneObject(world, "Arm");
        arm.Transform.SetParent(chair.Transform, worldPositionStays: false);
        arm.Transform.LocalPosition = new Vector3(2, 0, 0);
        arm.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var physics = world.GetOrAddModule<PhysicsWorld>();
        string At(Vector3 p) => string.Join(",", physics.OverlapSphere(p, 0.1f).Select(c => c.SceneObject.Name));

        for (int f = 0; f < 30; f++)
        {
            chair.Transform.Rotation = Quaternion.Identity;
            host.Step(1);
        }
        Assert.Equal("Arm", At(new Vector3(2, 0, 0)));

        // The arm moves on its own, the chair still rewritten unchanged.
        arm.Transform.LocalPosition = new Vector3(0, 0, 2);
        chair.Transform.Rotation = Quaternion.Identity;
        host.Step(1);
        Assert.Equal("", At(new Vector3(2, 0, 0)));
        Assert.Equal("Arm", At(new Vector3(0, 0, 2)));

        // The chair turns a quarter: the arm goes with it.
        chair.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        for (int f = 0; f < 3; f++) host.Step(1);
        Assert.Equal("Arm", At(new Vector3(2, 0, 0)));
        Assert.Equal("", At(new Vector3(0, 0, 2)));

        // Scaled up where it stands: the larger solid reaches further.
        arm.Transform.LocalScale = new Vector3(4, 4, 4);
        host.Step(1);
        Assert.Equal("Arm", At(new Vector3(2.9f, 0, 0)));
    }

    private static void AssertSamePlay(List<string> expected, List<string> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++) Assert.True(expected[i] == actual[i], $"line {i}: {expected[i]} / {actual[i]}");
    }

    private static (List<string> Lines, int ActiveWhileParked, int ActiveStatics, long Skipped) Play(bool restingLeave, bool libraryWrites = false, bool armchair = false)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var physics = world.GetOrAddModule<PhysicsWorld>();
        physics.RestingShapesLeaveTree = restingLeave;
        physics.LibraryVelocityWrites = libraryWrites;
        ContactJournal.Entries.Clear();

        var floor = Box(world, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var wall = Box(world, "Wall", new Vector3(8, 1, 0), new Vector3(0.5f, 2, 4));

        // A kinematic paddle parked beside a resting ball.
        var paddle = Box(world, "Paddle", new Vector3(-2, 0.5f, 0), new Vector3(0.4f, 1, 2));
        var paddleBody = paddle.SceneObject.AddComponent<Rigidbody>();
        paddleBody.IsKinematic = true;
        var ball = Sphere(world, "Ball", new Vector3(0, 0.5f, 0));

        // A kinematic chair with a trigger and a seated kinematic character on it.
        var chair = Box(world, "Chair", new Vector3(-6, 0.5f, 3), new Vector3(1.5f, 1, 1.5f));
        var chairBody = chair.SceneObject.AddComponent<Rigidbody>();
        chairBody.IsKinematic = true;
        var seatZone = new SceneObject(world, "SeatZone");
        seatZone.Transform.SetParent(chair.Transform, worldPositionStays: false);
        seatZone.Transform.LocalPosition = new Vector3(0, 1, 0);
        var zone = seatZone.AddComponent<BoxCollider>();
        zone.Size = new Vector3(1.4f, 1, 1.4f);
        zone.IsTrigger = true;
        var sitter = Sphere(world, "Sitter", new Vector3(-6, 1.4f, 3), radius: 0.4f);
        sitter.IsKinematic = true;

        // A kinematic armchair of two parts turned to an odd heading and left there, a ball dropped onto its seat:
        // its pose and its body's are a rounding apart, so it keeps a residue of spin.
        var armchairBody = armchair ? Armchair(world) : null;
        var dropped = armchair ? Sphere(world, "Dropped", new Vector3(6.2f, 3, -5), radius: 0.3f) : null;
        // A bat swung faster and faster about one end, into a resting ball.
        Rigidbody? bat = null, struck = null;
        if (armchair)
        {
            var batBox = Box(world, "Bat", new Vector3(-8, 0.4f, -6), new Vector3(0.2f, 0.2f, 0.2f));
            bat = batBox.SceneObject.AddComponent<Rigidbody>();
            bat.IsKinematic = true;
            var blade = new SceneObject(world, "BatBlade");
            blade.Transform.SetParent(batBox.Transform, worldPositionStays: false);
            blade.Transform.LocalPosition = new Vector3(1.6f, 0, 0);
            blade.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.3f, 0.3f);
            struck = Sphere(world, "Struck", new Vector3(-8 + 2.6f, 0.3f, -6 - 1.2f), radius: 0.3f);
        }

        var lines = new List<string>();
        int activeWhileParked = -1, activeStatics = -1;
        for (int f = 0; f < 420; f++)
        {
            // Parked for a second and a half; then the paddle sweeps the ball towards the wall and parks again.
            if (f >= 90 && f < 120) paddleBody.MovePosition(paddle.Transform.Position + new Vector3(0.12f, 0, 0));
            // The character is thrown from its seat while touching the chair.
            if (f == 150)
            {
                sitter.IsKinematic = false;
                sitter.Velocity = new Vector3(1.5f, 2f, 0);
            }
            // The chair turns a quarter and rests again; the wall is moved from code.
            if (f >= 200 && f < 230) chairBody.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, (f - 199) * MathF.PI / 60f));
            if (armchairBody is not null && f >= 40 && f < 60)
                armchairBody.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.1f, 1, 0.05f)), (f - 39) * 0.0371f);
            if (bat is not null && f >= 60 && f < 110)
                bat.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f * 0.0035f * (f - 59) * (f - 59));
            if (f == 260) wall.Transform.Position = new Vector3(3, 1, 0);
            if (f == 300) ball.Velocity = new Vector3(6, 0, 0);
            host.Step(1);
            if (f == 80) activeWhileParked = physics.Library.DynamicTree.Proxies.ActiveCount;
            if (f == 400)
            {
                var active = physics.Library.RigidBodies;
                activeStatics = 0;
                for (int k = 0; k < active.ActiveCount; k++) if (active[k].Tag is Collider) activeStatics++;
            }
            foreach (var rb in new[] { ball, sitter, paddleBody, chairBody, armchairBody, dropped, bat, struck }.OfType<Rigidbody>())
                lines.Add($"{f} {rb.SceneObject.Name} {Bits(rb.Transform.Position)} {Bits(rb.Velocity)} {Bits(rb.AngularVelocity)} {rb.Transform.Rotation}");
            // The bounds the library holds for every shape, which its pair search and the trigger gathering read.
            foreach (var c in new Collider[] { floor, wall, paddle, chair, zone, ball.GetComponent<SphereCollider>()!, sitter.GetComponent<SphereCollider>()! })
            {
                var box = c.Shape!.WorldBoundingBox;
                lines.Add($"{f} {c.SceneObject.Name} bounds {Bits(box.Min.ToNumerics())} {Bits(box.Max.ToNumerics())}");
            }
        }
        lines.AddRange(ContactJournal.Entries);
        Assert.Contains("Sitter:TriggerExit:SeatZone", ContactJournal.Entries);
        Assert.Contains("Ball:CollisionEnter:Wall", ContactJournal.Entries);
        if (armchair)
        {
            Assert.Contains("Dropped:CollisionEnter:Armchair", ContactJournal.Entries);
            Assert.Contains("Struck:CollisionEnter:BatBlade", ContactJournal.Entries);
        }
        return (lines, activeWhileParked, activeStatics, physics.ReinsertionsSkipped);
    }

    private static Rigidbody Armchair(World world)
    {
        var seat = Box(world, "Armchair", new Vector3(6, 0.5f, -5), new Vector3(1.5f, 0.6f, 1.5f));
        var body = seat.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var back = new SceneObject(world, "ArmchairBack");
        back.Transform.SetParent(seat.Transform, worldPositionStays: false);
        back.Transform.LocalPosition = new Vector3(0, 0.8f, -0.7f);
        back.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1, 0.2f);
        return body;
    }

    private static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";

    private static BoxCollider Box(World world, string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private static Rigidbody Sphere(World world, string name, Vector3 position, float radius = 0.5f)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        o.AddComponent<ContactJournal>();
        return o.AddComponent<Rigidbody>();
    }
}
