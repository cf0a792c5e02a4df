using System.Numerics;

namespace Brevalon.Engine.Tests.Physics;

public class RigidbodyTests : PhysicsTest
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Ball_dropped_from_ten_units_falls_as_free_fall_says_then_rests_on_a_static_box()
    {
        var floor = StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorJournal = floor.SceneObject.AddComponent<ContactJournal>();
        floor.SceneObject.AddComponent<Marker>().Label = "floor marker";
        var ball = Ball("Ball", new Vector3(0, 10, 0));
        var journal = ball.GetComponent<ContactJournal>()!;

        Host.Step(60);
        // One second of free fall: 10 - g t²/2 and -g t. The fixed-step integration lags the closed form by
        // about one step (g·dt·t/2 in height, g·dt in speed).
        Assert.Equal(10f - 0.5f * 9.81f, ball.Transform.Position.Y, 0.1f);
        Assert.Equal(-9.81f, ball.Velocity.Y, 0.2f);
        Assert.Equal(Vector3.Zero, ball.Transform.Position with { Y = 0 });

        Host.Step(180);
        // Landed when free fall of 9.5 units says (t = 1.39 s, frame 84), and rests on the top face.
        float landingFrame = MathF.Sqrt(2f * 9.5f / 9.81f) * 60f;
        Assert.InRange(journal.LastEnterFrame, (long)landingFrame - 2, (long)landingFrame + 2);
        // At rest on the top face: no bounce, no sinking. The library's contact correction leaves a sphere that
        // lands dead centre a slow roll (about 0.1 u/s) that angular drag wears down; it stays on the box.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
        Assert.True(MathF.Abs(ball.Velocity.Y) < 0.01f, $"still moving vertically at {ball.Velocity}");
        Assert.True(ball.Velocity.Length() < 0.15f, $"still moving at {ball.Velocity}");
        Assert.True(MathF.Abs(ball.Transform.Position.X) < 1f && MathF.Abs(ball.Transform.Position.Z) < 1f);
        // The floor was enabled first, so its side is called first.
        Assert.Equal(["Floor:CollisionEnter:Ball", "Ball:CollisionEnter:Floor"], Transitions().Take(2));
        Assert.DoesNotContain(Journal(), e => e.Contains("Exit", StringComparison.Ordinal));

        // Each side reaches the other's components and body; the contact sits on the top face, normal up for the ball.
        Assert.Equal("floor marker", journal.LastOtherComponentName);
        Assert.Null(journal.LastOtherBody);
        Assert.Same(ball, floorJournal.LastOtherBody);
        var contact = Assert.Single(journal.LastContacts);
        Assert.Equal(0f, contact.Point.Y, 0.05f);
        Assert.True(Vector3.Distance(Vector3.UnitY, contact.Normal) < 1e-3f, $"normal {contact.Normal}");
        Assert.True(Vector3.Distance(-Vector3.UnitY, Assert.Single(floorJournal.LastContacts).Normal) < 1e-3f);
    }

    [Fact]
    public void Body_with_gravity_off_floats_and_falls_at_once_when_gravity_comes_back()
    {
        var ball = Ball("Ball", new Vector3(0, 5, 0), gravity: false);
        Host.Step(180);
        Assert.Equal(new Vector3(0, 5, 0), ball.Transform.Position);

        ball.UseGravity = true;
        Host.Step(30);
        Assert.True(ball.Transform.Position.Y < 4f, $"did not fall: {ball.Transform.Position}");
    }

    [Fact]
    public void Kinematic_body_parented_to_a_moving_object_follows_it_and_pushes_a_dynamic_body()
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var carrier = new SceneObject(World, "Carrier");
        carrier.AddComponent<Mover>().Velocity = new Vector3(2, 0, 0);
        var pusher = Child(carrier, "Pusher");
        pusher.Transform.LocalPosition = new Vector3(-2, 0.5f, 0);
        pusher.AddComponent<BoxCollider>();
        var kinematic = pusher.AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;

        var crate = new SceneObject(World, "Crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        crate.AddComponent<BoxCollider>();
        var crateBody = crate.AddComponent<Rigidbody>();

        Host.Step(120);
        // The kinematic body is where its parent says, to within the step's rounding.
        Assert.True(Vector3.Distance(carrier.Transform.Position + new Vector3(-2, 0.5f, 0), kinematic.Position) < 1e-3f,
            $"kinematic at {kinematic.Position}, transform at {pusher.Transform.Position}");
        Assert.Equal(2f, kinematic.Velocity.X, 0.01f);
        // The crate was pushed ahead of the pusher (it started 2 units in front, the pusher moved 4).
        Assert.True(crate.Transform.Position.X > 1.9f, $"crate at {crate.Transform.Position}");
        Assert.True(crate.Transform.Position.X >= pusher.Transform.Position.X + 0.9f, "the crate is inside the pusher");
        Assert.True(crateBody.Velocity.X > 1f);
    }

    public static TheoryData<float> WallSpeeds => new() { 22f, 40f };

    [Theory]
    [MemberData(nameof(WallSpeeds))]
    public void Fast_body_does_not_pass_through_a_thin_wall(float speed)
    {
        StaticBox("Wall", new Vector3(3, 0, 0), new Vector3(0.2f, 4, 4));
        var ball = Ball("Ball", Vector3.Zero, radius: 0.25f, gravity: false);
        ball.Velocity = new Vector3(speed, 0, 0);
        Host.Step(60);
        Assert.True(ball.Transform.Position.X < 2.9f, $"at {speed} u/s the ball ended at {ball.Transform.Position}");
        Assert.Contains("Ball:CollisionEnter:Wall", Journal());
    }

    [Theory]
    [MemberData(nameof(WallSpeeds))]
    public void Fast_body_does_not_pass_through_a_thin_kinematic_wall_at_rest(float speed)
    {
        // The wall at rest leaves the sweep to the ball.
        var wall = StaticBox("Wall", new Vector3(3, 0, 0), new Vector3(0.2f, 4, 4));
        wall.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        var ball = Ball("Ball", Vector3.Zero, radius: 0.25f, gravity: false);
        ball.Velocity = new Vector3(speed, 0, 0);
        Host.Step(60);
        Assert.True(ball.Transform.Position.X < 2.9f, $"at {speed} u/s the ball ended at {ball.Transform.Position}");
        Assert.Contains("Ball:CollisionEnter:Wall", Journal());
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(120f)]
    public void Fast_kinematic_wall_does_not_pass_through_a_ball_at_rest(float speed)
    {
        // The moving wall sweeps itself: in one step it moves further than the ball and the wall are wide together.
        var wall = StaticBox("Wall", new Vector3(-3, 0, 0), new Vector3(0.2f, 4, 4));
        wall.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        var ball = Ball("Ball", Vector3.Zero, radius: 0.25f, gravity: false);
        Host.Step();
        for (int i = 0; i < 30; i++)
        {
            wall.Transform.Position += new Vector3(speed * Dt, 0, 0);
            Host.Step();
        }
        Assert.True(ball.Transform.Position.X > wall.Transform.Position.X, $"at {speed} u/s the wall at {wall.Transform.Position} passed the ball at {ball.Transform.Position}");
        Assert.Contains("Ball:CollisionEnter:Wall", Journal());
    }

    public static TheoryData<ForceMode, float> ForceCases => new()
    {
        // Mass 2, vector (2, 0, 0), gravity off: the velocity one step later.
        { ForceMode.Force, 2f / 2f * Dt },
        { ForceMode.Acceleration, 2f * Dt },
        { ForceMode.Impulse, 1f },
        { ForceMode.VelocityChange, 2f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void AddForce_changes_velocity_by_mode(ForceMode mode, float expected)
    {
        var ball = Ball("Ball", Vector3.Zero, gravity: false);
        ball.Mass = 2f;
        ball.AddForce(new Vector3(2, 0, 0), mode);
        Host.Step();
        Assert.Equal(expected, ball.Velocity.X, 1e-4f);
        // A force acts for one step only.
        Host.Step();
        Assert.Equal(expected, ball.Velocity.X, 1e-4f);
    }

    [Fact]
    public void Frozen_axes_stay_put_and_kinematic_bodies_ignore_forces()
    {
        var locked = Ball("Locked", new Vector3(0, 5, 0));
        locked.Constraints = RigidbodyConstraints.FreezeAll;
        Assert.Equal(126, (int)RigidbodyConstraints.FreezeAll);
        var kinematic = Ball("Kinematic", new Vector3(5, 5, 0), kinematic: true);
        kinematic.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        kinematic.Velocity = new Vector3(3, 0, 0);
        Host.Step(60);
        Assert.Equal(5f, locked.Transform.Position.Y, 1e-4f);
        Assert.Equal(new Vector3(5, 5, 0), kinematic.Transform.Position);
    }

    [Fact]
    public void Moving_a_dynamic_body_from_code_teleports_it_and_keeps_its_velocity()
    {
        var ball = Ball("Ball", Vector3.Zero, gravity: false);
        ball.Velocity = new Vector3(1, 0, 0);
        Host.Step(10);
        ball.Transform.Position = new Vector3(0, 20, 0);
        Host.Step();
        Assert.Equal(20f, ball.Transform.Position.Y, 1e-4f);
        Assert.Equal(Dt, ball.Transform.Position.X, 1e-4f);
        Assert.Equal(1f, ball.Velocity.X, 1e-5f);
    }

    [Fact]
    public void Standing_capsule_body_rests_on_its_end_and_its_collider_turns_static_when_the_body_goes()
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var o = new SceneObject(World, "Walker");
        o.Transform.Position = new Vector3(0, 3, 0);
        var capsule = o.AddComponent<CapsuleCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        Host.Step(120);
        // Height 2: the centre rests one unit above the top face.
        Assert.Equal(1f, o.Transform.Position.Y, 0.03f);
        Assert.Same(rb, capsule.AttachedRigidbody);

        EngineObject.Destroy(rb);
        Host.Step();
        Assert.Null(capsule.AttachedRigidbody);
        var y = o.Transform.Position.Y;
        Host.Step(30);
        Assert.Equal(y, o.Transform.Position.Y);
        Assert.Single(Engine.Physics.OverlapSphere(new Vector3(0, 1, 0), 0.1f), c => c == capsule);
    }

    [Fact]
    public void Broken_authored_mass_and_drag_are_reported_and_replaced_instead_of_breaking_the_step()
    {
        var o = new SceneObject(World, "Loaded");
        using (World.BeginLifecycleBatch())
        {
            // As a scene file does: fields set before the component wakes, with no setter checks.
            var rb = o.AddComponent<Rigidbody>();
            foreach (var f in AuthoredFields.Of(typeof(Rigidbody)))
            {
                if (f.Name == "mass") f.SetValue(rb, 0f);
                if (f.Name == "drag") f.SetValue(rb, -3f);
            }
        }
        Host.Step(30);
        var body = o.GetComponent<Rigidbody>()!;
        Assert.Equal(1f, body.Mass);
        Assert.Contains(Errors, e => e.Contains("'Loaded' has mass 0", StringComparison.Ordinal));
        Assert.True(o.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Interpolated_pose_blends_the_last_two_steps_by_the_carried_fraction()
    {
        var ball = Ball("Ball", Vector3.Zero, gravity: false);
        ball.Velocity = new Vector3(6, 0, 0);
        World.Step(Dt);
        Assert.Equal(0.1f, ball.Transform.Position.X, 1e-5f);
        // Half a step of real time: no step runs, and the drawn pose is half way along the last one.
        World.Step(Dt / 2f);
        Assert.Equal(0.1f, ball.Transform.Position.X, 1e-5f);
        Assert.Equal(0.05f, ball.InterpolatedPosition.X, 1e-3f);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_give_bit_identical_poses_after_500_steps()
    {
        var first = RunPileScene(Host);
        using var second = new HeadlessHost();
        var again = RunPileScene(second);
        Assert.Equal(first, again);
        World.MakeCurrent();
    }

    /// <summary>A few bodies thrown onto a turned box and into each other; the poses they end in.</summary>
    private static (Vector3, Quaternion)[] RunPileScene(HeadlessHost host)
    {
        var w = host.World;
        var floor = new SceneObject(w, "Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Transform.EulerAngles = new Vector3(0, 0, 8);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            var o = new SceneObject(w, $"Body{i}");
            o.Transform.Position = new Vector3(i * 0.4f - 1f, 2f + i * 1.1f, (i % 3) * 0.3f);
            o.Transform.EulerAngles = new Vector3(i * 13, i * 7, 0);
            if (i % 2 == 0) o.AddComponent<SphereCollider>();
            else o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.5f, 1.2f);
            var rb = o.AddComponent<Rigidbody>();
            rb.Velocity = new Vector3(1.5f - i * 0.5f, 0, i * 0.2f);
            rb.AngularVelocity = new Vector3(0, i, 0);
            bodies.Add(rb);
        }
        host.Step(500);
        return bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray();
    }

    /// <summary>Moves its object at a constant velocity each fixed step.</summary>
    public sealed class Mover : Behaviour
    {
        public Vector3 Velocity;

        protected override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
    }
}
