/*
 * Checks a chair's turn: it becomes current, the joystick turns it within a limit, the pointer
 * arms a shot, and a release or the end of the countdown launches the player. The constructor
 * records launches and the order of the shot and air events in lists that the tests read.
 * CurrentChair prepares the usual state; other tests build chairs by hand to act before the chair
 * is current or to leave parts out. The host steps at 1/60 s, which turns frame counts into
 * degrees and seconds.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Game;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Game;

public class ChairControllerTests : GameplayTest
{
    private readonly List<(Vector3 Velocity, double At)> _shots = new();
    private readonly List<string> _order = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the lists start empty. Both handlers add
    /// to _order, which lets a test check that the shot comes before the air event.
    /// </summary>
    public ChairControllerTests()
    {
        ChairController.OnshotPlayer += v => { _shots.Add((v, World.Time.TimeSinceStart)); _order.Add("shot"); };
        EventManager.OnAir.AddListener(() => _order.Add("air"));
    }

    /// <summary>
    /// The order matters: the joystick has to exist when the chair starts, the frame lets that
    /// start run, and setting IsCurrentChair last sets the countdown going.
    /// </summary>
    private ChairController CurrentChair(float totalTime = 3f, float shootPower = 22f)
    {
        MakeJoystick();
        var chair = MakeChair(totalTime: totalTime);
        chair.shootPower = shootPower;
        Host.Step();
        chair.IsCurrentChair = true;
        return chair;
    }

    [Theory]
    [InlineData(10f, 30f, 10f)]
    [InlineData(29f, 30f, 29f)]
    [InlineData(45f, 30f, 30f)]
    [InlineData(-45f, 30f, -30f)]
    [InlineData(170f, 30f, 30f)]
    [InlineData(-120f, 60f, -60f)]
    [InlineData(20f, 0f, 0f)]
    [InlineData(45f, -30f, 30f)] // a bound written negative is a bound all the same, not an error inside the frame
    public void The_limiter_clamps_the_heading_to_its_bound(float heading, float limit, float expected)
    {
        // Angles are in degrees and a bound of 30 allows -30 to 30: a heading of 170 comes back as
        // 30, and -120 under a bound of 60 as -60.
        var q = ChairController.RotationLimiter(MathEx.Euler(0f, heading, 0f), new Vector3(0f, limit, 0f));
        var e = MathEx.ToEuler(q);
        // A heading of -30 can read as 330; taking 360 off gives the signed value the cases use.
        float y = e.Y > 180f ? e.Y - 360f : e.Y;
        Assert.Equal(expected, y, 0.01f);
        Assert.Equal(1f, q.Length(), 1e-5f);
    }

    [Fact]
    public void The_limiter_levels_a_tilted_chair_and_survives_a_half_turn()
    {
        var tilted = MathEx.ToEuler(ChairController.RotationLimiter(MathEx.Euler(15f, 20f, -10f), new Vector3(0f, 30f, 0f)));
        // DeltaAngle compares on the circle, so a reading just under 360 also counts as level.
        Assert.Equal(0f, MathEx.DeltaAngle(0f, tilted.X), 0.01f);
        Assert.Equal(0f, MathEx.DeltaAngle(0f, tilted.Z), 0.01f);
        Assert.InRange(tilted.Y, 15f, 25f); // the heading part of a tilted rotation is not exactly its Euler Y

        // A half turn about Y has w = 0 exactly: the other two axes read 0/0.
        var half = ChairController.RotationLimiter(new Quaternion(0f, 1f, 0f, 0f), new Vector3(0f, 30f, 0f));
        Assert.False(float.IsNaN(half.X) || float.IsNaN(half.Y) || float.IsNaN(half.Z) || float.IsNaN(half.W));
        // A heading of 180 is past the bound and ends on its positive side.
        Assert.Equal(30f, MathEx.ToEuler(half).Y, 0.01f);
    }

    [Fact]
    public void Releasing_the_pointer_launches_at_once_along_the_shot_point_with_the_armed_power()
    {
        var chair = CurrentChair();
        Press();
        Host.Step();
        Assert.Equal(22f, chair.CurrentShotPower);
        Assert.Empty(_shots);
        Release();
        Host.Step();

        var (v, _) = Assert.Single(_shots);
        Assert.Equal(new[] { "shot", "air" }, _order);
        // The shot point aims halfway between up and forward: each component is 22 times 0.7071,
        // about 15.56, for a length of 22.
        var expected = new Vector3(0f, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)) * 22f;
        Assert.True(Vector3.Distance(expected, v) < 1e-3f, $"launch {v}, expected {expected}");
        Assert.False(chair.CanShoot);
        // The spent chair stays current; CanShoot alone marks the throw as used. The unfinished
        // countdown below shows that the release caused the launch.
        Assert.True(chair.IsCurrentChair);
        Assert.Equal(Quaternion.Identity, chair.chairbackrotate!.Transform.LocalRotation);
        Assert.False(chair.GetComponentInChildren<CountDownTimer>()!.IsCountDownFinished);
    }

    [Theory]
    [InlineData(22f, 22f)]
    [InlineData(-22f, 22f)]
    [InlineData(9f, 9f)]
    public void The_armed_power_is_the_absolute_shoot_power(float shootPower, float armed)
    {
        var chair = CurrentChair(shootPower: shootPower);
        Press();
        Host.Step();
        Release();
        Host.Step();
        Assert.Equal(armed, chair.CurrentShotPower);
        var (v, _) = Assert.Single(_shots);
        // The sign of shootPower must not reach the direction: -22 still launches up and forward
        // with a length of 22.
        Assert.True(v.Z > 0f && v.Y > 0f, $"a launch goes up and forward, got {v}");
        Assert.Equal(armed, v.Length(), 1e-3f);
    }

    [Fact]
    public void The_countdown_end_launches_with_no_power_when_the_pointer_never_went_down()
    {
        CurrentChair(totalTime: 3f);
        double started = World.Time.TimeSinceStart;
        // 2.9 s is just short of the 3 s countdown, and the next 0.2 s pass its end. Nothing armed
        // the chair, so it launches with zero velocity.
        Host.StepSeconds(2.9);
        Assert.Empty(_shots);
        Host.StepSeconds(0.2);
        var (v, at) = Assert.Single(_shots);
        Assert.Equal(Vector3.Zero, v);
        Assert.InRange(at - started, 3.0, 3.1);
        Assert.Equal(new[] { "shot", "air" }, _order);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 22f)]
    public void Holding_the_joystick_up_never_arms_but_one_frame_at_or_below_the_centre_line_does(bool dipOnce, float expectedPower)
    {
        MakeJoystick();
        // 100 s cannot run out during the test, so the single shot must come from the release.
        var chair = MakeChair(totalTime: 100f);
        Host.Step();
        // The floating joystick reads zero in the press frame, so the finger goes down and pushes up before the
        // chair becomes current.
        Press();
        Host.Step();
        Deflect(0f, 1f);
        Host.Step();
        chair.IsCurrentChair = true;
        Host.Step(10);
        if (dipOnce)
        {
            // One frame at -0.2 arms the chair and pushing up again does not disarm it. Without
            // the dip the release still launches, but at zero speed.
            Deflect(0.3f, -0.2f);
            Host.Step();
            Deflect(0f, 1f);
            Host.Step(5);
        }
        Release();
        Host.Step();
        Assert.Equal(expectedPower, chair.CurrentShotPower);
        Assert.Equal(expectedPower, Assert.Single(_shots).Velocity.Length(), 1e-3f);
    }

    [Fact]
    public void A_chair_launches_once_per_level()
    {
        var chair = CurrentChair(totalTime: 1f);
        Press();
        Host.Step();
        Release();
        Host.Step();
        Press();
        Host.Step();
        Release();
        // The wait outlasts the 1 s countdown, so neither the second release nor the timer may
        // launch again.
        Host.StepSeconds(2);
        chair.IsCurrentChair = true; // restarts the countdown, but the chair is spent
        Host.StepSeconds(1.5);
        Assert.Single(_shots);
    }

    [Fact]
    public void The_joystick_turns_the_chair_a_degree_per_frame_up_to_the_limit_and_keeps_it_level()
    {
        var chair = CurrentChair(totalTime: 100f);
        Press();
        Host.Step();
        Deflect(0.6f, -0.8f);
        // Only the horizontal part turns the chair: 0.6 degrees a frame for 10 frames is 6. Sixty
        // more frames would reach 42, but the limit holds it at 30.
        Host.Step(10);
        Assert.Equal(6f, Heading(chair.Transform), 0.05f);
        Host.Step(60);
        Assert.Equal(30f, Heading(chair.Transform), 0.05f);
        var e = MathEx.ToEuler(chair.Transform.Rotation);
        Assert.Equal(0f, MathEx.DeltaAngle(0f, e.X), 0.01f);
        Assert.Equal(0f, MathEx.DeltaAngle(0f, e.Z), 0.01f);
        Deflect(-1f, 0f);
        // From 30, 70 frames of full left drag would reach -40; the chair stops at -30.
        Host.Step(70);
        Assert.Equal(-30f, Heading(chair.Transform), 0.05f);
    }

    // One second of full drag turns the chair the same at every display rate: 1 degree a frame at 60 Hz.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_turn_per_second_does_not_depend_on_the_frame_rate(int hertz)
    {
        var chair = CurrentChair(totalTime: 100f);
        // The usual bound of 30 would cut the expected 60 degrees short.
        chair.rotationlimit = new Vector3(0f, 90f, 0f);
        Press();
        Host.Step();
        Deflect(1f, 0f);
        Host.Step();
        float before = Heading(chair.Transform);
        // The world is stepped directly to choose the frame time: 30 steps of 2 degrees or 144 of
        // about 0.417 both make 60.
        for (int i = 0; i < hertz; i++) World.Step(1f / hertz);
        Assert.Equal(60f, Heading(chair.Transform) - before, 0.05f);
    }

    [Fact]
    public void A_chair_that_is_not_current_neither_turns_nor_launches()
    {
        MakeJoystick();
        var chair = MakeChair(totalTime: 0.5f);
        Host.Step();
        Press();
        Host.Step();
        Deflect(1f, 0f);
        Host.Step(20);
        Release();
        // One second is well past the 0.5 s countdown, which does not run for a chair that was
        // never made current.
        Host.Step(60);
        Assert.Empty(_shots);
        Assert.Equal(0f, Heading(chair.Transform), 0.01f);
        Assert.Equal(0f, chair.CurrentShotPower);
    }

    /// <summary>
    /// ByContact readies a chair that has not thrown, through Announce; ThrowGivenBack sets
    /// CanShoot again on one that has.
    /// </summary>
    public enum Readied { ByContact, ThrowGivenBack }

    // A chair does nothing between its turns (its calls rest); each way of readying it must bring them back.
    [Theory]
    [InlineData(Readied.ByContact)]
    [InlineData(Readied.ThrowGivenBack)]
    public void A_chair_readied_again_turns_with_the_joystick_and_throws(Readied how)
    {
        MakeJoystick();
        var chair = MakeChair(totalTime: 100f);
        Host.Step();
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        if (how == Readied.ThrowGivenBack)
        {
            chair.IsCurrentChair = true;
            Press();
            Host.Step(2);
            Release();
            Host.Step(3);
            Assert.Single(_shots);
            chair.CanShoot = true;
        }
        else
        {
            // These frames let the unused chair go idle, so Announce has to wake it.
            Host.Step(3);
            chair.Announce();
        }
        Assert.True(chair.IsCurrentChair);
        Press();
        Host.Step();
        Deflect(1f, 0f);
        Host.Step(10);
        Assert.Equal(10f, Heading(chair.Transform), 0.05f);
        Release();
        Host.Step();
        // The throw given back adds to the one made in the setup, hence 2; the other chair throws
        // for the first time.
        Assert.Equal(how == Readied.ThrowGivenBack ? 2 : 1, _shots.Count);
    }

    [Fact]
    public void A_countdown_started_again_after_running_out_counts_down_again()
    {
        var chair = CurrentChair(totalTime: 0.25f);
        var timer = chair.GetComponentInChildren<CountDownTimer>()!;
        chair.CanShoot = false; // only the countdown is watched here
        Host.StepSeconds(0.5);
        Assert.True(timer.IsCountDownFinished);
        Assert.False(timer.StartCountDown);
        Host.Step(5);
        timer.StartCountDown = true;
        Host.Step(6);
        // Six frames take 0.1 s off a full 0.25 s, leaving 0.15 s and a fill of 0.6; the restart
        // begins from the whole time, not from where the last run ended.
        Assert.Equal(0.25f - 6f / 60f, timer.CurrentTime, 1e-4f);
        Assert.Equal(timer.CurrentTime / 0.25f, timer.fillImage!.FillAmount, 1e-5f);
    }

    [Fact]
    public void Start_hides_the_markers_and_reports_what_is_missing()
    {
        var ok = MakeChair("Ok");
        // No joystick is made in this test either, which is why its missing line is expected
        // below.
        var bare = MakeChair("Bare", withIndicator: false, withTimer: false);
        Host.Step();
        Assert.False(ok.indicator!.ActiveSelf);
        Assert.False(ok.snapPoint!.ActiveSelf);
        Assert.True(ok.CanShoot);
        Assert.False(bare.CanShoot);
        var infos = LogRing.Messages(LogLevel.Info).ToList();
        Assert.Contains("There is no Indicator Set For Chair\n", infos);
        Assert.Contains("<color=red> There is no joystick in Game</color>\n", infos);

        var noTimer = MakeChair("NoTimer", withTimer: false);
        Host.Step();
        Assert.Contains("<color=red>  There is no Coun down Timer in SceneNode </color>\n", LogRing.Messages(LogLevel.Info));
        noTimer.IsCurrentChair = true; // nothing to start; must not throw
        Host.Step();
        Assert.Empty(Errors);
    }

    [Fact]
    public void Level_start_initialises_the_chair_and_writing_the_current_flag_drives_the_countdown()
    {
        var chair = CurrentChair();
        var timer = chair.GetComponentInChildren<CountDownTimer>()!;
        Assert.False(chair.IsInitialized);
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        Assert.True(chair.IsInitialized);
        Assert.True(timer.StartCountDown);
        // Writing false does not stop a running countdown, and the log line counted below appears
        // once, for the write of true.
        chair.IsCurrentChair = false;
        Assert.True(timer.StartCountDown);
        Assert.Equal(1, LogRing.Messages(LogLevel.Info).Count(m => m == "Seting Start Countdown\n"));
    }

    [Fact]
    public void Destroying_the_chair_ends_its_level_start_subscription()
    {
        var chair = CurrentChair();
        Assert.Equal(1, KorMessageBroker.Default.SubscriberCount<KhcLevelEvents.OnStart>());
        EngineObject.Destroy(chair.SceneObject);
        // The frame lets the teardown run before the count is read; a subscription left behind
        // would have the bus call a destroyed chair.
        Host.Step();
        Assert.Equal(0, KorMessageBroker.Default.SubscriberCount<KhcLevelEvents.OnStart>());
    }

    [Fact]
    public void Body_contact_after_level_start_makes_the_chair_current_without_its_countdown_and_announces_it()
    {
        var seats = new List<IChairController>();
        EventManager.OnSitDown.AddListener(seats.Add);
        var early = MakeSeatChair("Early", Vector3.Zero, withSeat: false);
        var late = MakeSeatChair("Late", new Vector3(5f, 0f, 0f), withSeat: false);
        var player = MakePlayer(new Vector3(0f, 2f, 0f));
        Host.Step();
        player.EnablePlayer();
        Host.StepSeconds(1); // lands on Early before the level started
        Assert.False(early.IsCurrentChair);
        Assert.Empty(seats);

        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        // Dropped onto Late after the level start, the player makes a contact that counts; Early
        // was touched too soon and is not announced.
        player.Transform.Position = new Vector3(5f, 2f, 0f);
        Host.StepSeconds(1);
        Assert.True(late.IsCurrentChair);
        Assert.Equal([late], seats);
        // Contact leaves the countdown at rest, unlike a plain write of true to IsCurrentChair,
        // which starts it.
        Assert.False(late.GetComponentInChildren<CountDownTimer>()!.StartCountDown);
        Assert.Single(LogRing.Messages(LogLevel.Info), m => m == "Fired SitDown Event\n");

        // A current chair raises nothing on further contact.
        player.PlyRigidBody.Velocity = new Vector3(0f, 3f, 0f);
        // The push lifts the player off the seat, and 1.5 s give it time to land on the chair
        // again.
        Host.StepSeconds(1.5);
        Assert.Single(seats);
    }
}
