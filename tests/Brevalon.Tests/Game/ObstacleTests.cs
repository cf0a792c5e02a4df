/*
 * Covers the moving hazards and scenery of a level: figures that walk between bounds, leap and
 * fail the level on contact, jump triggers, scenery that turns see-through, and two kinds of
 * spinner. Each test builds its objects in code, steps the host and compares positions, angles and
 * flags with values worked out from speed and time. A positive walkSpeed carries a figure toward
 * minus X and a negative one toward plus X, so the sign of walkSpeed is how the tests detect a
 * turn. Frames last a sixtieth of a second, which ties the frame limits given to RunUntil to
 * distances walked.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Game;
using Brevalon.Toolkit.Character;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Game;

public class ObstacleTests : GameplayTest
{
    /// <summary>
    /// A walking figure as the shipped one is built: a box body (made kinematic by the figure) walked by the kit's
    /// steer controller, at <paramref name="x"/>.
    /// </summary>
    private NPCWalkSystem MakeFigure(float walkSpeed, float x = 0f, float? rotateDecress = null, float y = 1f)
    {
        // Keeps the figure from starting until its body, collider, steer controller and speeds are
        // all in place.
        using (World.BeginLifecycleBatch())
        {
            var o = new SceneObject(World, "Figure");
            o.Transform.Position = new Vector3(x, y, 0f);
            var body = o.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
            o.AddComponent<KhcSteerController>();
            var figure = o.AddComponent<NPCWalkSystem>();
            figure.walkSpeed = walkSpeed;
            // A null angle leaves the component's own default, while 0 is a real setting that
            // switches body turning off.
            if (rotateDecress is { } r) figure.rotateDecress = r;
            return figure;
        }
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since velocities come out of float arithmetic,
    /// and prints both vectors on failure.
    /// </summary>
    private static void AssertVelocity(Vector3 expected, Rigidbody body)
        => Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-3f, $"velocity {body.Velocity}, expected {expected}");

    /// <summary>A bound marker: a static box 0.5 wide centred at <paramref name="x"/>.</summary>
    private SceneObject MakeBound(float x)
    {
        var o = new SceneObject(World, $"Bound{x}");
        o.Transform.Position = new Vector3(x, 1f, 0f);
        // With a half width of 0.25 here and 0.25 for the figure, a figure turns when its centre
        // is 0.5 from the bound's centre.
        o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 2f);
        o.AddComponent<NPCBounds>();
        return o;
    }

    /// <summary>
    /// Yaw in degrees. The same heading can read as 270 or -90, so exact headings are compared
    /// through DeltaAngle.
    /// </summary>
    private static float Yaw(Transform t) => MathEx.ToEuler(t.Rotation).Y;

    [Fact]
    public void A_figure_walks_toward_minus_x_turns_at_a_bound_and_walks_back_at_the_same_speed()
    {
        var figure = MakeFigure(2f);
        MakeBound(-3f);
        MakeBound(3f);
        var body = figure.GetComponent<Rigidbody>()!;
        // A starting yaw that is neither 0 nor -90 shows that the figure drops its authored
        // heading before it begins to turn.
        figure.Transform.Rotation = MathEx.Euler(0f, 60f, 0f);
        Host.Step();
        // Reset to facing +Z, then one frame into the half-second turn toward -90.
        Assert.InRange(MathEx.DeltaAngle(0f, Yaw(figure.Transform)), -10f, -1f);

        Host.StepSeconds(0.5);
        AssertVelocity(new Vector3(-2f, 0f, 0f), body);
        // Half a second at speed 2 covers 1 unit, and the tolerance takes in the extra first
        // frame.
        Assert.Equal(-1f, figure.Transform.Position.X, 0.05f);
        Assert.Equal(0f, MathEx.DeltaAngle(-90f, Yaw(figure.Transform)), 0.01f);
        Assert.Equal(1f, figure.Transform.Position.Y, 1e-3f);

        // Its left face meets the bound's right face (-2.75) at about x = -2.5, 1.25 s after the start.
        Assert.True(Host.RunUntil(() => figure.walkSpeed < 0f, 60));
        Assert.Equal(-2.5f, figure.Transform.Position.X, 0.1f);
        // Collision is switched off at the turn, so the bound it still touches cannot turn it
        // again. It is back on 1.1 s later, after the two waits below.
        Assert.False(figure.EnableCollision);
        Host.StepSeconds(0.5);
        AssertVelocity(new Vector3(2f, 0f, 0f), body);
        Assert.Equal(0f, MathEx.DeltaAngle(90f, Yaw(figure.Transform)), 0.01f);
        // Each turn adds 180 to the target angle: -90 becomes 90 here and 270 at the far bound.
        // The value is not wrapped, which keeps the figure rotating the same way round.
        Assert.Equal(90f, figure.rotateDecress);
        Host.StepSeconds(0.6);
        Assert.True(figure.EnableCollision);

        // At the far bound it turns again, on to 270 (a half turn, here through 180).
        Assert.True(Host.RunUntil(() => figure.walkSpeed > 0f, 240));
        Host.StepSeconds(0.25);
        // Halfway through the half-second turn from 90 to 270, the yaw should have reached about
        // 180.
        Assert.InRange(Yaw(figure.Transform), 180f, 260f);
        Host.StepSeconds(0.25);
        Assert.Equal(270f, figure.rotateDecress);
        Assert.Equal(0f, MathEx.DeltaAngle(270f, Yaw(figure.Transform)), 0.01f);
        AssertVelocity(new Vector3(-2f, 0f, 0f), body);
    }

    [Fact]
    public void A_second_bound_within_a_second_of_a_turn_is_ignored()
    {
        var figure = MakeFigure(2f);
        // The figure turns at -1.5 + 0.25 + 0.25 = -1 and meets the right bound at 1 - 0.25 - 0.25
        // = 0.5, which is 1.5 units or 0.75 s apart.
        MakeBound(-1.5f);
        MakeBound(1f);
        Host.Step();

        Assert.True(Host.RunUntil(() => figure.walkSpeed < 0f, 60));
        // Back across to the right bound (about 0.75 s away): it presses against it instead of turning.
        Host.StepSeconds(0.95);
        // At 0.95 s the one-second pause is not over, so neither the speed nor the target angle
        // has changed, and the figure is held at 0.5.
        Assert.Equal(-2f, figure.walkSpeed);
        Assert.Equal(0.5f, figure.Transform.Position.X, 0.1f);
        Assert.Equal(90f, figure.rotateDecress);
    }

    [Fact]
    public void With_no_turn_angle_the_figure_never_turns_its_body_but_still_reverses()
    {
        var figure = MakeFigure(2f, rotateDecress: 0f);
        // With a turn angle of 0 this yaw of 30 must survive both the start and the reversal; the
        // reset to facing +Z does not apply.
        figure.Transform.Rotation = MathEx.Euler(0f, 30f, 0f);
        MakeBound(-2f);
        Host.Step();
        Assert.True(Host.RunUntil(() => figure.walkSpeed < 0f, 120));
        Host.StepSeconds(0.5);

        Assert.Equal(0f, figure.rotateDecress);
        Assert.Equal(0f, MathEx.DeltaAngle(30f, Yaw(figure.Transform)), 0.01f);
        AssertVelocity(new Vector3(2f, 0f, 0f), figure.GetComponent<Rigidbody>()!);
    }

    /// <summary>
    /// Counts stay callbacks as well as enter ones, so a contact that began earlier and merely
    /// persists would still be noticed.
    /// </summary>
    private sealed class ContactCount : Behaviour
    {
        public int Calls;
        protected override void OnCollisionEnter(Collision collision) => Calls++;
        protected override void OnCollisionStay(Collision collision) => Calls++;
    }

    [Fact]
    public void A_figure_is_walked_by_its_steer_controller_as_a_kinematic_body_that_makes_no_floor_contacts()
    {
        // The body's bottom floats 1 cm above a static floor, well inside contact distance.
        var floor = new SceneObject(World, "Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 4f);
        var touches = floor.AddComponent<ContactCount>();
        // Height 0.51 less the half height of 0.5 leaves 0.01 above the floor, whose top is at 0.
        var figure = MakeFigure(2f, y: 0.51f);
        MakeBound(-3f);
        var steer = figure.GetComponent<KhcSteerController>()!;
        Host.Step();
        Assert.True(figure.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(steer.IsRotatable);

        Assert.True(Host.RunUntil(() => figure.walkSpeed < 0f, 120));
        // The figure has just reversed and its walkSpeed is -2, yet the controller reports 2: its
        // speed is a size, and the direction is handled apart from it.
        Assert.Equal(2f, steer.CurrentSpeed, 1e-4f);
        Host.StepSeconds(0.5);
        Assert.Equal(0, touches.Calls);
        Assert.Equal(0.51f, figure.Transform.Position.Y, 1e-4f);

        // Without its steer controller it does not walk.
        steer.Enabled = false;
        float x = figure.Transform.Position.X;
        Host.Step(10);
        // Exact equality is meant, since a figure that is not driven should not move at all.
        Assert.Equal(x, figure.Transform.Position.X);
    }

    /// <summary>
    /// The landing points cover both halves of the bound and the ground beyond it. The last row
    /// leaps before any bound has been touched, so the figure cannot depend on a limit learnt from
    /// an earlier bump.
    /// </summary>
    [Theory]
    [InlineData(2.6f, false)] // came down into the bound's near half
    [InlineData(3.2f, false)] // past its middle
    [InlineData(3.7f, false)] // clear over it
    [InlineData(3.7f, true)]  // clear over it, before it ever bumped into it
    public void A_leap_over_its_bound_does_not_take_a_figure_out_of_its_beat(float landX, bool firstApproach)
    {
        // Walking toward +X, between bounds at -3 and 3 (inner faces at -2.75 and 2.75).
        var figure = MakeFigure(-2f, x: 0f);
        MakeBound(-3f);
        MakeBound(3f);
        Host.Step();
        if (!firstApproach)
        {
            // Once to the right bound and back, and on toward it again.
            Assert.True(Host.RunUntil(() => figure.walkSpeed > 0f, 120));
            Assert.True(Host.RunUntil(() => figure.walkSpeed < 0f, 240));
            // Waits out the second after the left turn during which bounds are ignored, while the
            // figure heads for the right bound again.
            Host.StepSeconds(1.1);
        }
        // Up over the bound and down at landX, as a leap carries it.
        figure.Transform.Position = new Vector3(figure.Transform.Position.X, 4f, 0f);
        // Two frames at height 4 put the figure clear above the bound, whose top is at 2, before
        // it is set down.
        Host.Step(2);
        figure.Transform.Position = new Vector3(landX, 1f, 0f);
        float speed = figure.walkSpeed;
        Host.Step(2);

        // The turn must come within two frames of landing, whichever side of the bound the figure
        // came down on.
        Assert.Equal(-speed, figure.walkSpeed);
        // At speed 2 this is 3 units of walking, enough to get from 3.7 back inside the limits of
        // -2.5 and 2.5.
        Host.StepSeconds(1.5);
        Assert.InRange(figure.Transform.Position.X, -2.5f, 2.5f);
    }

    /// <summary>
    /// The ways a bound is altered in mid-walk; None is the control case, in which the figure turns
    /// at the usual place.
    /// </summary>
    public enum BoundChange { None, Moved, Widened, Raised, MadeTrigger, Disabled }

    /// <summary>
    /// The second value is the x at which the figure should turn, or null if it should walk on.
    /// With the bound's right face at -1.75, adding the figure's half width of 0.25 gives -1.5.
    /// </summary>
    [Theory]
    [InlineData(BoundChange.None, -2.5f)]
    [InlineData(BoundChange.Moved, -1.5f)]     // now at -2: its right face at -1.75
    [InlineData(BoundChange.Widened, -1.5f)]   // 2.5 wide: its right face at -1.75
    [InlineData(BoundChange.Raised, null)]     // above the figure: not in its way
    [InlineData(BoundChange.MadeTrigger, null)]
    [InlineData(BoundChange.Disabled, null)]
    public void A_bound_changed_while_the_figure_walks_is_met_as_it_is_now(BoundChange change, float? turnAt)
    {
        // Walking toward -X from 0 (half a unit wide), the bound at -3 ahead.
        var figure = MakeFigure(2f);
        var bound = MakeBound(-3f);
        var box = bound.GetComponent<BoxCollider>()!;
        // The figure is now near x = -1, half a unit short of the nearest altered turning point,
        // so the change happens ahead of it and not on top of it.
        Host.StepSeconds(0.5);
        Assert.Equal(2f, figure.walkSpeed);
        switch (change)
        {
            case BoundChange.Moved: bound.Transform.Position = new Vector3(-2f, 1f, 0f); break;
            case BoundChange.Widened: box.Size = new Vector3(2.5f, 2f, 2f); break;
            case BoundChange.Raised: bound.Transform.Position = new Vector3(-3f, 5f, 0f); break;
            case BoundChange.MadeTrigger: box.IsTrigger = true; break;
            case BoundChange.Disabled: box.Enabled = false; break;
        }
        // The 120 frames are two seconds, or 4 units at speed 2. An unhindered figure gets from -1
        // to about -5, well past the -3.5 checked below.
        bool turned = Host.RunUntil(() => figure.walkSpeed < 0f, 120);
        if (turnAt is { } x)
        {
            Assert.True(turned);
            Assert.Equal(x, figure.Transform.Position.X, 0.1f);
        }
        else
        {
            Assert.False(turned);
            Assert.True(figure.Transform.Position.X < -3.5f, $"walked on past the bound to {figure.Transform.Position.X}");
        }
    }

    [Fact]
    public void A_figure_leaps_each_time_it_is_told_and_a_counter_pops_at_each_arrival_after_resting()
    {
        // Both do nothing between times (their calls rest): each leap and each arrival must start them again.
        var figure = new SceneObject(World, "Leaper");
        figure.Transform.Position = new Vector3(0f, 1f, 0f);
        var leap = figure.AddComponent<FigureLeap>();
        leap.height = 2f;
        var counterObj = new SceneObject(World, "Counter");
        var rect = counterObj.AddComponent<RectTransform>();
        var counter = counterObj.AddComponent<SnackCounter>();
        Host.Step(5);
        // The second round is the one that proves a restart, because by then both components have
        // finished once and gone to rest.
        for (int round = 0; round < 2; round++)
        {
            leap.Leap();
            counter.Arrive();
            Host.Step();
            Assert.True(figure.Transform.Position.Y > 1f, $"round {round}: the figure rises");
            Assert.True(rect.Transform.LocalScale.X > 1f, $"round {round}: the counter pops");
            Host.StepSeconds(2);
            Assert.False(leap.IsLeaping);
            // Height and scale are compared exactly: each must land on its starting value, or
            // small errors would build up over repeated leaps and pops.
            Assert.Equal(1f, figure.Transform.Position.Y);
            Assert.Equal(Vector3.One, rect.Transform.LocalScale);
        }
    }

    [Fact]
    public void A_figure_that_starts_overlapping_a_bound_behind_it_walks_away_from_it()
    {
        // The figure's right face is at 3.35 and the bound's left face at 3.25, so they overlap by
        // 0.1 from the start. Walking toward minus X leads away from the bound, and such an
        // overlap must not count as a hit. One second at speed 2 ends at 1.1.
        var figure = MakeFigure(2f, x: 3.1f);
        MakeBound(3.5f);
        Host.StepSeconds(1);
        Assert.Equal(2f, figure.walkSpeed);
        Assert.Equal(1.1f, figure.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void A_figure_hit_by_the_character_stops_it_dead_and_fails_the_level_once()
    {
        var gm = MakeGameManager();
        var figure = MakeFigure(0.5f, x: 0f);
        var player = MakePlayer(new Vector3(4f, 1f, 0f));
        var fails = new List<Vector3>();
        // Takes the character's velocity inside the handler, at the moment of failure. A recorded
        // zero therefore shows that the character was stopped before the event went out, not some
        // time afterwards.
        KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => fails.Add(player.PlyRigidBody.Velocity));
        Host.Step();
        player.PlyRigidBody.Velocity = new Vector3(-6f, 0f, 0f);

        Assert.True(Host.RunUntil(() => fails.Count > 0, 60));
        Assert.Equal([Vector3.Zero], fails);
        Assert.True(gm.IsGameFinished);
        Assert.False(figure.EnableCollision);
        // The extra second gives continued contact a chance to raise a second failure, which must
        // not come.
        Host.StepSeconds(1);
        Assert.Single(fails);
        Assert.Equal(0.5f, figure.walkSpeed); // the character is not a bound
    }

    [Fact]
    public void A_jump_trigger_fires_Jump_once_and_only_for_the_character()
    {
        var npc = new SceneObject(World, "Dancer");
        var anim = npc.AddComponent<AnimationController>();
        anim.parameters.Add(new AnimatorParameter { name = "Jump", type = AnimatorParameterType.Trigger });
        int jumps = 0;
        anim.TriggerFired += _ => jumps++;
        var volume = new SceneObject(World, "JumpVolume");
        volume.Transform.Position = new Vector3(0f, 0f, 5f);
        volume.AddComponent<BoxCollider>().IsTrigger = true;
        var jump = volume.AddComponent<NPCJumpSys>();
        jump.mainObject = npc;
        // The crate lies inside the volume from the first frame with a body and a collider of its
        // own, so it touches the trigger just as the character would. It must leave both the count
        // and IsTriggered alone.
        var crate = new SceneObject(World, "Crate");
        crate.Transform.Position = new Vector3(0f, 0f, 5f);
        crate.AddComponent<Rigidbody>().UseGravity = false;
        crate.AddComponent<SphereCollider>().Radius = 0.2f;
        var player = MakePlayer(new Vector3(0f, 0f, 0f));
        Host.Step(2);
        Assert.Equal(0, jumps);
        Assert.False(jump.IsTriggered);

        // The character goes in and out twice; the second entry must not fire the trigger again.
        foreach (float z in new[] { 5f, 0f, 5f, 0f })
        {
            player.Transform.Position = new Vector3(0f, 0f, z);
            Host.Step();
        }
        Assert.Equal(1, jumps);
        Assert.True(jump.IsTriggered);
    }

    [Fact]
    public void A_jump_trigger_without_a_figure_says_so_and_ignores_the_character()
    {
        var volume = new SceneObject(World, "JumpVolume");
        volume.AddComponent<BoxCollider>().IsTrigger = true;
        var jump = volume.AddComponent<NPCJumpSys>();
        var player = MakePlayer(new Vector3(0f, 0f, -5f));
        Host.Step();
        // The message ends in a line feed because the logging wrapper appends one.
        Assert.Contains("<color=red> There is no NPC Object Attached to Jump trigger</color>\n", LogRing.Messages(LogLevel.Info));

        // The volume is at the origin, so this puts the character inside it. With no figure to
        // animate, the entry must neither mark the trigger as used nor raise an error.
        player.Transform.Position = Vector3.Zero;
        Host.Step(2);
        Assert.False(jump.IsTriggered);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Scenery_turns_see_through_only_once_the_character_is_strictly_past_it_and_alone()
    {
        // Both walls share one material object, so a change made to it directly would show on the
        // far wall too.
        var shared = new Material(Color.White, Material.LitShader, "Wall");
        SceneObject Wall(string name, float z)
        {
            var o = new SceneObject(World, name);
            o.Transform.Position = new Vector3(0f, 0f, z);
            o.AddComponent<MeshRenderer>().SharedMaterial = shared;
            return o;
        }
        var near = Wall("Near", 5f).AddComponent<DisableObjectAfterPassed>();
        var far = Wall("Far", 50f).AddComponent<DisableObjectAfterPassed>();
        var player = MakePlayer(new Vector3(0f, 10f, 0f));
        Host.Step();

        // Neither short of the wall nor exactly level with it counts as past; only a greater z
        // does, as the step to 5.01 shows. The character stays 10 units up throughout, so height
        // plays no part.
        foreach (float z in new[] { 4f, 5f })
        {
            player.Transform.Position = new Vector3(0f, 10f, z);
            Host.Step();
            Assert.False(near.IsPassed);
            Assert.Equal(Material.LitShader, near.GetComponent<MeshRenderer>()!.DrawnMaterial.Shader);
        }
        player.Transform.Position = new Vector3(0f, 10f, 5.01f);
        Host.Step();
        Assert.True(near.IsPassed);
        Assert.Equal(Material.SeeThroughShader, near.GetComponent<MeshRenderer>()!.DrawnMaterial.Shader);

        // It never switches back, and the piece sharing its material is untouched.
        player.Transform.Position = new Vector3(0f, 10f, 0f);
        Host.Step(10);
        Assert.Equal(Material.SeeThroughShader, near.GetComponent<MeshRenderer>()!.DrawnMaterial.Shader);
        Assert.False(far.IsPassed);
        Assert.Equal(Material.LitShader, far.GetComponent<MeshRenderer>()!.DrawnMaterial.Shader);
        // The shared material keeps its shader, so the see-through look belongs to what this one
        // renderer draws.
        Assert.Equal(Material.LitShader, shared.Shader);
    }

    [Fact]
    public void A_figure_without_a_body_and_scenery_without_a_mesh_or_character_say_so_and_do_nothing()
    {
        var figure = new SceneObject(World, "Statue").AddComponent<NPCWalkSystem>();
        figure.walkSpeed = 2f;
        var piece = new SceneObject(World, "Curtain").AddComponent<DisableObjectAfterPassed>();
        // At z = -5 the piece lies behind the origin, so a missing character taken to stand at
        // zero would wrongly count as past it.
        piece.Transform.Position = new Vector3(0f, 0f, -5f);
        Host.Step(10);

        // The warnings are matched by object name and by a phrase, which leaves the rest of their
        // wording free to change.
        Assert.Contains(Warnings, w => w.Contains("Statue", StringComparison.Ordinal) && w.Contains("rigid body", StringComparison.Ordinal));
        Assert.Contains(Warnings, w => w.Contains("Curtain", StringComparison.Ordinal) && w.Contains("mesh renderer", StringComparison.Ordinal));
        Assert.Contains(Warnings, w => w.Contains("Curtain", StringComparison.Ordinal) && w.Contains("no character", StringComparison.Ordinal));
        // The walk speed is set, yet without a rigid body the figure must stay put.
        Assert.Equal(Vector3.Zero, figure.Transform.Position);
        Assert.False(piece.IsPassed);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// An axis value outside the enum, 7 here, turns nothing and raises no error. The other rows
    /// turn about one axis by the speed in degrees, sign included.
    /// </summary>
    [Theory]
    [InlineData(TargetRotator.RotateAxis.Y, 2f, 0f, 2f, 0f)]
    [InlineData(TargetRotator.RotateAxis.X, 3f, 3f, 0f, 0f)]
    [InlineData(TargetRotator.RotateAxis.Z, -4f, 0f, 0f, -4f)]
    [InlineData((TargetRotator.RotateAxis)7, 5f, 0f, 0f, 0f)]
    public void A_target_rotator_at_identity_turns_by_its_speed_about_its_axis_in_its_first_frame(TargetRotator.RotateAxis axis, float speed, float x, float y, float z)
    {
        var o = new SceneObject(World, "Spinner");
        var spinner = o.AddComponent<TargetRotator>();
        spinner.AxisToRotate = axis;
        spinner.rotateSpeed = speed;
        // At identity the quaternion's x, y and z are all 0, so the first frame adds the speed
        // alone.
        Host.Step();
        var e = o.Transform.EulerAngles;
        Assert.Equal(0f, MathEx.DeltaAngle(x, e.X), 1e-3f);
        Assert.Equal(0f, MathEx.DeltaAngle(y, e.Y), 1e-3f);
        Assert.Equal(0f, MathEx.DeltaAngle(z, e.Z), 1e-3f);
    }

    [Fact]
    public void A_target_rotator_adds_its_rotations_quaternion_parts_every_frame_whatever_the_frame_time()
    {
        var o = new SceneObject(World, "Spinner");
        var spinner = o.AddComponent<TargetRotator>();
        spinner.AxisToRotate = TargetRotator.RotateAxis.Y;
        spinner.rotateSpeed = 2f;
        // A quarter time scale would shrink a turn based on frame time; the expected angle ignores
        // it because the speed is added whole in each frame.
        World.Time.TimeScale = 0.25f;
        Host.Step(2);
        // Second frame: the yaw of 2 degrees has a quaternion y of sin(1 degree), added on top of the speed.
        float expected = 2f + 2f + MathF.Sin(MathF.PI / 180f);
        Assert.Equal(expected, o.Transform.EulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void Spinners_turn_bit_for_bit_as_each_would_alone_whether_or_not_they_share_a_rotation()
    {
        // Seven spinners: four sitting at one rotation (two of them alike, who share their turn; the others differ
        // in axis or speed), two alone at other rotations with the same axis and speed, one under a turned parent.
        // Each has a twin beside it that is turned by hand the plain way: Euler angles plus the quaternion's parts
        // and the speed.
        var shelf = new SceneObject(World, "Shelf");
        shelf.Transform.EulerAngles = new Vector3(0f, 30f, 5f);
        var pairs = new List<(TargetRotator Spinner, Transform Twin)>();
        // The axes and speeds are read by the same index. Entries 0 and 1 match in full, 2 differs
        // in axis, 3 in speed, 4 and 5 stand at rotations of their own, and 6 goes under the
        // shelf.
        var axes = new[] { TargetRotator.RotateAxis.Y, TargetRotator.RotateAxis.Y, TargetRotator.RotateAxis.X, TargetRotator.RotateAxis.Y, TargetRotator.RotateAxis.Y, TargetRotator.RotateAxis.Y, TargetRotator.RotateAxis.Z };
        var speeds = new[] { 1.5f, 1.5f, 1.5f, 2f, 1.5f, 1.5f, 3f };
        for (int i = 0; i < axes.Length; i++)
        {
            // Called twice for each index, so that spinner and twin begin at the same rotation and
            // under the same parent.
            Transform Place(string name)
            {
                var o = new SceneObject(World, name + i);
                // The parent is set before the local angles, so those angles are relative to the
                // turned shelf.
                if (i == 6) o.Transform.SetParent(shelf.Transform, worldPositionStays: false);
                // Indexes 0 to 3 get one common rotation; later ones get their own, for example
                // (12, 28, 4) for index 4.
                o.Transform.LocalEulerAngles = i < 4 ? new Vector3(20f, 0f, 10f) : new Vector3(3f * i, 7f * i, i);
                return o.Transform;
            }
            var spinner = Place("Spinner").SceneObject.AddComponent<TargetRotator>();
            spinner.AxisToRotate = axes[i];
            spinner.rotateSpeed = speeds[i];
            pairs.Add((spinner, Place("Twin")));
        }
        for (int frame = 0; frame < 40; frame++)
        {
            Host.Step();
            foreach (var (spinner, twin) in pairs)
            {
                // The rotation is read before the twin is turned, because the step is made from
                // the quaternion as it stood at the start of the frame. World rotation and world
                // angles are used, which matters for the one under the shelf.
                var q = twin.Rotation;
                var step = new Vector3(q.X, q.Y, q.Z);
                switch (spinner.AxisToRotate)
                {
                    case TargetRotator.RotateAxis.X: step.X += spinner.rotateSpeed; break;
                    case TargetRotator.RotateAxis.Y: step.Y += spinner.rotateSpeed; break;
                    default: step.Z += spinner.rotateSpeed; break;
                }
                twin.EulerAngles += step;
                // Compares bits, not values within a tolerance, so a shared turn must give the
                // same floats as a separate one in each of the 40 frames.
                Assert.True(Bits.Same(twin.Rotation, spinner.Transform.Rotation), $"{spinner.SceneObject.Name} in frame {frame}: {spinner.Transform.Rotation}, by hand {twin.Rotation}");
            }
        }
    }

    [Fact]
    public void A_vertical_spinner_turns_100_degrees_a_second_about_y_and_keeps_its_tilt()
    {
        var o = new SceneObject(World, "Fan");
        o.Transform.EulerAngles = new Vector3(20f, 0f, 10f);
        o.AddComponent<Rotate>();
        // Thirty frames are half a second, so 100 degrees a second gives a yaw of 50. The tilts of
        // 20 and 10 must come through unchanged.
        Host.Step(30);
        var e = o.Transform.EulerAngles;
        Assert.Equal(0f, MathEx.DeltaAngle(20f, e.X), 1e-2f);
        Assert.Equal(0f, MathEx.DeltaAngle(50f, e.Y), 1e-2f);
        Assert.Equal(0f, MathEx.DeltaAngle(10f, e.Z), 1e-2f);
    }
}
