/*
 * Checks when a level counts as failed, won or open again, through GameManager's IsGameFinished
 * flag and the events on KorMessageBus. Touching a fail surface sets the flag at once, but OnFail
 * follows half a second later, and being seated in between calls it off and clears the flag.
 * GameFailed skips that wait. The constructor records published events, and Level builds manager,
 * cameras and character together; surfaces and seats are made before it so that all of them live
 * through the same first frame.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Game;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Game;

public class FailAndSessionTests : GameplayTest
{
    /// <summary>
    /// World times at which OnFail arrived, so a test can check both how often and how long after
    /// the contact it came.
    /// </summary>
    private readonly List<double> _fails = new();
    private int _successes;

    public FailAndSessionTests()
    {
        KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => _fails.Add(World.Time.TimeSinceStart));
        KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => _successes++);
    }

    /// <summary>
    /// Returns after one frame, so the manager has its subscriptions and its character before a
    /// test publishes or throws.
    /// </summary>
    private (GameManager Gm, CameraManager Cams, PlayerControl Player) Level(Vector3 playerAt)
    {
        GameManager gm;
        CameraManager cams;
        PlayerControl player;
        // One batch, as a scene load builds it: the manager finds the character on creation.
        using (World.BeginLifecycleBatch())
        {
            gm = MakeGameManager();
            cams = MakeCameras();
            player = MakePlayer(playerAt);
        }
        Host.Step();
        return (gm, cams, player);
    }

    [Fact]
    public void Landing_on_the_floor_fails_once_half_a_second_later_and_lets_the_camera_go()
    {
        MakeFloor("Floor");
        // A second fail surface in the same place: the character may touch both, yet only one log
        // line and one OnFail may result.
        MakeFloor("Rug", 0.05f);
        var (gm, cams, player) = Level(new Vector3(0f, 2f, 0f));
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        Assert.True(player.PlyRigidBody.UseGravity);
        // A throw without velocity, so the character simply drops.
        player.ThrowPlayer(Vector3.Zero);
        Assert.True(Host.RunUntil(() => gm.IsGameFinished, 120));
        double touched = World.Time.TimeSinceStart;
        // The flag is already set while OnFail is still pending and the camera still follows; the
        // delay is what the next lines measure.
        Assert.Empty(_fails);
        Assert.Same(player.Transform, cams.playerFollowCam!.Follow);
        Assert.Single(LogRing.Messages(LogLevel.Info), m => m.StartsWith("<color=red> Level Failed ", StringComparison.Ordinal));

        Host.StepSeconds(2);
        var at = Assert.Single(_fails);
        // Half a second is 30 frames; the range leaves room for about a frame on either side.
        Assert.InRange(at - touched, 0.49, 0.52);
        Assert.Null(cams.playerFollowCam.Follow);
        Assert.Null(cams.playerFollowCam.LookAt);
        Assert.Equal(10, cams.playerFollowCam.Priority);
        Assert.True(gm.IsGameFinished);
    }

    [Fact]
    public void The_fail_line_names_the_surface_and_both_heights()
    {
        var floor = MakeFloor("Floor");
        var (_, _, player) = Level(new Vector3(0f, 1.5f, 0f));
        player.EnablePlayer();
        Host.StepSeconds(1.5);
        var line = Assert.Single(LogRing.Entries, e => e.Message.Contains("Level Failed", StringComparison.Ordinal));
        // The surface's height is fixed at -0.5, the character's is 0.3 or 0.4 with up to six more
        // digits. The final \z allows nothing after the line feed.
        Assert.Matches(@"^<color=red> Level Failed Floor This Y:  -0\.5 Player Y: 0\.[34]\d{0,6}  </color>\n\z", line.Message);
        Assert.Same(floor.SceneObject, line.Context);
    }

    /// <summary>
    /// The half second between contact and OnFail exists as a period of grace, and this tests the
    /// way out of it.
    /// </summary>
    [Fact]
    public void A_graze_followed_by_a_seating_within_half_a_second_publishes_nothing_and_leaves_the_level_open()
    {
        MakeFloor();
        var sofa = MakeSofa(new Vector3(0f, 0.5f, 6f));
        new SceneObject(World, "Finish").AddComponent<FinishManager>();
        var seat = new SceneObject(World, "Seat");
        seat.Transform.Position = new Vector3(0f, 3f, -6f);
        var (gm, _, player) = Level(new Vector3(0f, 1f, 0f));
        player.EnablePlayer();
        Assert.True(Host.RunUntil(() => gm.IsGameFinished, 60));
        // Seated right after the contact, well inside the half second; this must cancel the
        // pending fail and reopen the level.
        player.SitDown(seat);
        Host.StepSeconds(1);
        Assert.Empty(_fails);
        Assert.False(gm.IsGameFinished);

        // Open again: the sofa finishes the level.
        player.Transform.SetParent(null);
        // The parent is cleared first, so this is a world position: above the sofa, which then has
        // to win the level that was reopened.
        player.Transform.Position = new Vector3(0f, 2.5f, 6f);
        player.ThrowPlayer(Vector3.Zero);
        Host.StepSeconds(1);
        Assert.Equal(1, _successes);
        Assert.Empty(_fails);
        Assert.True(gm.IsGameFinished);
        _ = sofa;
    }

    /// <summary>
    /// Cancelling one fail must not wear out the surface: the same floor has to notice the second
    /// contact and fail the level.
    /// </summary>
    [Fact]
    public void After_a_graze_that_was_seated_in_time_the_floor_still_fails_the_level()
    {
        MakeFloor();
        var seat = new SceneObject(World, "Seat");
        seat.Transform.Position = new Vector3(0f, 3f, -6f);
        var (gm, _, player) = Level(new Vector3(0f, 1f, 0f));
        player.EnablePlayer();
        Assert.True(Host.RunUntil(() => gm.IsGameFinished, 60));
        player.SitDown(seat);
        Host.StepSeconds(1);

        player.Transform.SetParent(null);
        player.Transform.Position = new Vector3(0f, 1f, 0f);
        player.ThrowPlayer(Vector3.Zero);
        // Leaves time for the drop from height 1 and the half second after the contact.
        Host.StepSeconds(1.5);
        Assert.Single(_fails);
        Assert.True(gm.IsGameFinished);
    }

    [Fact]
    public void After_the_sofa_a_fail_surface_does_nothing_and_strangers_never_count()
    {
        var floor = MakeFloor();
        new SceneObject(World, "Finish").AddComponent<FinishManager>();
        MakeSofa(new Vector3(0f, 2f, 0f));
        var crate = new SceneObject(World, "Crate");
        crate.Transform.Position = new Vector3(4f, 1f, 0f);
        // A body that is not the character; it falls from height 1 onto the fail surface and must
        // leave the level open.
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();
        var (gm, _, player) = Level(new Vector3(0f, 3f, 0f));
        Host.StepSeconds(1);
        Assert.False(gm.IsGameFinished); // the crate landed on the floor

        player.EnablePlayer();
        Assert.True(Host.RunUntil(() => _successes == 1, 60));
        Assert.False(floor.IsCheckEnabled);
        // With the flag cleared by hand, a missing fail can only be due to the surface having been
        // switched off by the win.
        gm.IsGameFinished = false; // even an undecided level is no longer checked
        player.Transform.SetParent(null);
        // The sideways speed carries the character off the sofa, so that it falls past it to the
        // floor.
        player.ThrowPlayer(new Vector3(3f, 0f, 0f));
        Host.StepSeconds(2);
        Assert.Empty(_fails);
        Assert.False(gm.IsGameFinished);
    }

    [Fact]
    public void Game_failed_publishes_at_once_and_only_for_an_undecided_level()
    {
        var (gm, cams, player) = Level(new Vector3(0f, 3f, 0f));
        gm.GameFailed();
        Assert.Single(_fails);
        Assert.True(gm.IsGameFinished);
        Assert.Same(player.Transform, cams.playerFollowCam!.Follow); // no detach
        // The level is already decided, so the second call publishes nothing. After OnRestart
        // below, it is OnSuccess that decides it.
        gm.GameFailed();
        Assert.Single(_fails);

        KorMessageBus.Publish(new KhcLevelEvents.OnRestart());
        Assert.False(gm.IsGameFinished);
        Assert.True(player.PlyRigidBody.UseGravity);
        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());
        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());
        Assert.True(gm.IsGameFinished);
        gm.GameFailed();
        Assert.Single(_fails);
    }

    [Fact]
    public void Level_events_drive_the_flag_and_re_enable_the_character_and_destruction_ends_the_subscriptions()
    {
        var chair = MakeChair();
        var (gm, _, player) = Level(new Vector3(0f, 3f, 0f));
        // From the second event on, each one turns the flag over, so a handler that did nothing
        // would be caught.
        foreach (var (publish, finished) in new (Action, bool)[]
        {
            (() => KorMessageBus.Publish(new KhcLevelEvents.OnStart()), false),
            (() => KorMessageBus.Publish(new KhcLevelEvents.OnFail()), true),
            (() => KorMessageBus.Publish(new KhcLevelEvents.OnRestart()), false),
            (() => KorMessageBus.Publish(new KhcLevelEvents.OnSuccess()), true),
        })
        {
            // Current chair and gravity are put into the wrong state before each event, so the
            // checks after it show that this very event reset them.
            chair.IsCurrentChair = true;
            player.PlyRigidBody.UseGravity = false;
            publish();
            Assert.Equal(finished, gm.IsGameFinished);
            Assert.True(player.PlyRigidBody.UseGravity);
            Assert.False(chair.IsCurrentChair);
        }
        EngineObject.Destroy(gm.SceneObject);
        Host.Step();
        // OnRestart is counted because this class subscribes to OnFail and OnSuccess itself, and
        // those subscriptions outlive the manager.
        Assert.Equal(0, KorMessageBroker.Default.SubscriberCount<KhcLevelEvents.OnRestart>());
    }
}
