/*
 * Drives a PlayerControl and its rigid body through simulated frames and checks how it behaves
 * while it waits where it was authored, while it is seated as a child of a seat, and after it is
 * thrown. Two static events feed counters that tests read as proof of a launch or a seating. Each
 * test builds its scene and steps the host before acting, then reads state at once or steps on so
 * that gravity or the turn to the sitting pose can run. The last test covers ShootPlayer, a
 * separate receiver of launch directions.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Game;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Game;

public class PlayerBodyTests : GameplayTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so both counters start at zero
    /// every time and can be compared with exact numbers.
    /// </summary>
    private int _flying;
    private int _seated;

    public PlayerBodyTests()
    {
        PlayerControl.OnPlayerFlying += () => _flying++;
        PlayerControl.OnPlayerSitDown += () => _seated++;
    }

    [Fact]
    public void The_character_floats_where_authored_until_enabled_and_reuses_one_throw_puff()
    {
        var player = MakePlayer(new Vector3(0f, 5f, 0f));
        Host.StepSeconds(1);
        // A full second of physics passes first, so an unchanged height shows that the body is not
        // falling yet.
        Assert.Equal(5f, player.Transform.Position.Y, 1e-3f);
        Assert.False(player.PlyRigidBody.UseGravity);
        Assert.Equal(PublicHardCodeds.PlayerStatus.Sitting, player.CurrentPlayerStats);
        Assert.NotNull(player.CachedPlayerShotParticle);
        // The puff that throws play is an object distinct from the template, and it exists before
        // any throw has happened.
        Assert.NotSame(player.playerjumpParticle, player.CachedPlayerShotParticle);

        player.EnablePlayer();
        Host.StepSeconds(0.5);
        // At 9.81 the fall in 0.5 s is 0.5 * 9.81 * 0.25 = 1.23, which takes the character from 5
        // to about 3.8, just under the limit.
        Assert.True(player.Transform.Position.Y < 4f, $"falls once gravity is on, at {player.Transform.Position.Y}");
    }

    [Fact]
    public void A_zero_launch_still_detaches_the_character_and_drops_it_with_the_puff_and_the_jump_animation()
    {
        MakeJoystick();
        var chair = MakeChair(totalTime: 0.2f);
        var seat = Child(chair.SceneObject, "Seat");
        // SitDown brings the character from height 10 down to this seat at 2, so the heights
        // checked below are measured from the seat and not from where the character was made.
        seat.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var player = MakePlayer(new Vector3(0f, 10f, 0f));
        Host.Step();
        player.SitDown(seat);
        chair.IsCurrentChair = true;
        // The test never calls ThrowPlayer: the launch comes from the current chair while the host
        // runs, and the flying counter tells when it has arrived.
        Assert.True(Host.RunUntil(() => _flying == 1, 60));

        Assert.Null(player.Transform.Parent);
        // Detaching keeps the world position. The tolerance leaves room for the little the body
        // may fall before the loop sees the event.
        Assert.Equal(2f, player.Transform.Position.Y, 0.05f);
        Assert.Equal(PublicHardCodeds.PlayerStatus.jumping, player.CurrentPlayerStats);
        Assert.False(player.PlyRigidBody.IsKinematic);
        Assert.True(player.PlyRigidBody.UseGravity);
        Assert.True(player.GetComponent<AnimationController>()!.GetBool("Jump"));
        var puff = player.CachedPlayerShotParticle!;
        Assert.Equal(1, puff.GetComponent<ParticleEffect>()!.PlayCount);
        Assert.Equal(player.particleplayPoint!.Position.Y, puff.Transform.Position.Y, 0.05f);
        Host.StepSeconds(0.5);
        // Half a second of free fall from 2 ends near 0.8. An upward launch would leave it higher,
        // and a forward one would move Z away from 0.
        Assert.True(player.Transform.Position.Y < 1.2f, "drops with no speed");
        Assert.Equal(0f, player.Transform.Position.Z, 0.01f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    public void The_throw_restores_the_start_scale_while_still_under_the_seat(float seatScale, float expectedFactor)
    {
        var seat = new SceneObject(World, "Seat");
        seat.Transform.LocalScale = new Vector3(seatScale);
        var player = MakePlayer(new Vector3(0f, 3f, 0f));
        player.Transform.LocalScale = new Vector3(0.5f);
        Host.Step();
        player.SitDown(seat);
        // The scale of 0.5 was set before the first step and the seating. It is the one that must
        // come back, so this 0.8 has to be dropped by the throw.
        player.Transform.LocalScale = new Vector3(0.8f); // a pose that changed the scale meanwhile
        player.ThrowPlayer(new Vector3(0f, 1f, 1f));
        // The start scale is put back while the seat is still the parent, so detaching multiplies
        // the seat's scale in: 0.5 under a seat of scale 2 becomes 1.0, and under a seat of scale
        // 1 it stays 0.5.
        Assert.Equal(0.5f * expectedFactor, player.Transform.LocalScale.X, 1e-4f);
        // Read before any further step, so gravity has not changed the velocity and it can be
        // compared exactly.
        Assert.Equal(new Vector3(0f, 1f, 1f), player.PlyRigidBody.Velocity);
    }

    [Fact]
    public void A_second_seating_turns_exactly_as_a_first_one_does()
    {
        // One character seated before (its finished turn is played again), one seated for the first time (a new
        // turn), from the same pose: their turns agree bit for bit, frame by frame, and end still seated.
        var seatA = new SceneObject(World, "SeatA");
        var seatB = new SceneObject(World, "SeatB");
        seatB.Transform.Position = new Vector3(5f, 0f, 0f);
        var again = MakePlayer(new Vector3(0f, 6f, 0f));
        var first = MakePlayer(new Vector3(5f, 6f, 0f));
        Host.Step();
        again.SitDown(seatA);
        // Long enough for the first turn to finish, so the next SitDown on this character replays
        // a completed turn.
        Host.StepSeconds(0.7);
        var start = MathEx.Euler(10f, 70f, -20f);
        again.Transform.LocalRotation = start;
        // Parented by hand before its rotation is set, so that the same local rotation means the
        // same pose for both characters when their turns begin.
        first.Transform.SetParent(seatB.Transform);
        first.Transform.LocalRotation = start;
        again.SitDown(seatA);
        first.SitDown(seatB);
        for (int i = 0; i < 45; i++)
        {
            Host.Step();
            // Compared without a tolerance on each of 45 frames, so a difference in a single step
            // of the turn fails even if both end in the same pose.
            Assert.Equal(first.Transform.LocalRotation, again.Transform.LocalRotation);
        }
        Assert.True(MathEx.Angle(MathEx.Euler(90f, 0f, 0f), again.Transform.LocalRotation) < 0.5f);
    }

    [Fact]
    public void Seating_snaps_the_character_to_the_seat_origin_kinematic_and_turns_it_to_the_sitting_pose()
    {
        var seat = new SceneObject(World, "Seat");
        seat.Transform.Position = new Vector3(1f, 2f, 3f);
        var player = MakePlayer(new Vector3(0f, 6f, 0f));
        Host.Step();
        // Thrown first so that seating has something to undo: a velocity, the Jump flag, the
        // jumping status and a body that is not kinematic.
        player.ThrowPlayer(new Vector3(0f, 3f, 3f));
        Host.StepSeconds(0.2);
        player.SitDown(seat);

        Assert.Same(seat.Transform, player.Transform.Parent);
        Assert.Equal(Vector3.Zero, player.Transform.LocalPosition);
        Assert.True(player.PlyRigidBody.IsKinematic);
        Assert.Equal(Vector3.Zero, player.PlyRigidBody.Velocity);
        Assert.False(player.GetComponent<AnimationController>()!.GetBool("Jump"));
        Assert.Equal(PublicHardCodeds.PlayerStatus.Sitting, player.CurrentPlayerStats);
        // The throw raised the flying event once and the seating raised the other once; neither
        // sets off the other.
        Assert.Equal((1, 1), (_flying, _seated));
        Host.StepSeconds(0.7);
        Assert.True(MathEx.Angle(MathEx.Euler(90f, 0f, 0f), player.Transform.LocalRotation) < 0.5f);
        // The position still matches exactly after 0.7 s, because a kinematic body is not moved by
        // gravity and the turn changes rotation only.
        Assert.Equal(new Vector3(1f, 2f, 3f), player.Transform.Position);
    }

    [Fact]
    public void Enabling_clears_every_chair_and_switches_gravity_on_but_a_seated_body_stays_put()
    {
        var a = MakeChair("A");
        var b = MakeChair("B", new Vector3(0f, 0f, 10f));
        var seat = new SceneObject(World, "Seat");
        seat.Transform.Position = new Vector3(0f, 2f, 0f);
        var player = MakePlayer(new Vector3(0f, 2f, 0f));
        Host.Step();
        player.SitDown(seat);
        a.IsCurrentChair = true;
        // Both chairs are flagged, which shows that enabling clears more than a single current
        // chair.
        b.IsCurrentChair = true;
        player.EnablePlayer();
        Assert.False(a.IsCurrentChair || b.IsCurrentChair);
        Assert.True(player.PlyRigidBody.UseGravity);
        Host.StepSeconds(1);
        // Gravity is on by now, but SitDown made the body kinematic, so the switch has no effect
        // on its height while it is seated.
        Assert.Equal(2f, player.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void Without_a_puff_template_the_character_says_so_and_still_throws()
    {
        var player = MakePlayer(new Vector3(0f, 3f, 0f), withParticle: false);
        Host.Step();
        // The message is logged during the first step, before a throw is asked for; the throw
        // below then has to manage without a puff and log no error.
        Assert.Contains("There is no jump particle for player to play", LogRing.Messages(LogLevel.Info));
        player.ThrowPlayer(new Vector3(0f, 0f, 4f));
        Assert.Equal(PublicHardCodeds.PlayerStatus.jumping, player.CurrentPlayerStats);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_disabled_character_no_longer_receives_launches_even_when_enabled_again()
    {
        MakeJoystick();
        var chair = MakeChair(totalTime: 0.2f);
        var player = MakePlayer(new Vector3(0f, 3f, 0f));
        Host.Step();
        player.Enabled = false;
        // Disabling ends the character's listening for launches, and enabling does not start it
        // again. The chair below runs for longer than its 0.2 total time, yet the counter stays at
        // zero.
        player.Enabled = true;
        chair.IsCurrentChair = true;
        Host.StepSeconds(0.5);
        Assert.Equal(0, _flying);
        Assert.Equal(PublicHardCodeds.PlayerStatus.Sitting, player.CurrentPlayerStats);
    }

    [Fact]
    public void The_second_receiver_sets_the_velocity_of_its_own_body_and_ignores_a_zero_launch()
    {
        var o = new SceneObject(World, "Ball");
        var body = o.AddComponent<Rigidbody>();
        // Without gravity the first step leaves the velocity at zero, so the values read below
        // come from ShotPlayerToDirection alone.
        body.UseGravity = false;
        o.AddComponent<SphereCollider>();
        var shooter = o.AddComponent<ShootPlayer>();
        Host.Step();
        shooter.ShotPlayerToDirection(Vector3.Zero);
        Assert.Equal(Vector3.Zero, body.Velocity);
        shooter.ShotPlayerToDirection(new Vector3(0f, 2f, 5f));
        Assert.Equal(new Vector3(0f, 2f, 5f), body.Velocity);
    }
}
