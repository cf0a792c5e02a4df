/*
 * Builds small scenes of chairs, a sofa and a falling ball, and checks what happens when the ball
 * lands on a seat. The constructor hooks four game-wide events to one shared list, so a test can
 * compare both which events fired and their order. Tests usually place the objects, step the host
 * once, enable the player and run until a condition holds or a limit is reached. Chair seats are
 * checked for timing, reuse and strangers, and the sofa for its order of announcements, with and
 * without a manager.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Game;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Game;

public class SeatTests : GameplayTest
{
    private readonly List<string> _order = new();

    /// <summary>
    /// The base constructor has already created the host, which resets process-wide state, so these
    /// static subscriptions must come after it. Each handler only appends a word, which makes the
    /// list a record of call order.
    /// </summary>
    public SeatTests()
    {
        PlayerControl.OnPlayerSitDown += () => _order.Add("seated");
        EventManager.OnSitDown.AddListener(_ => _order.Add("sit"));
        FinalSittingPoint.OnfinalSofaReached += () => _order.Add("final");
        KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => _order.Add("success"));
    }

    [Fact]
    public void Entering_a_seat_seats_the_character_turns_the_chair_closes_the_seat_and_makes_the_chair_current_a_tenth_later()
    {
        var chair = MakeSeatChair("Chair", Vector3.Zero);
        var rotator = chair.SceneObject.AddComponent<ChairRotator>();
        rotator.rotatespeed = 0.5f;
        rotator.finalRotation = new Vector3(0f, 20f, 0f); // turned to 20 × 0.5 = 10 degrees over 0.5 s
        var seat = chair.GetComponentInChildren<SittingPoint>()!;
        var player = MakePlayer(new Vector3(0f, 3f, 0f));
        Host.Step();
        player.EnablePlayer();

        Assert.True(Host.RunUntil(() => player.Transform.Parent == seat.Transform, 120));
        double seatedAt = World.Time.TimeSinceStart;
        // Zero in local space means the ball sits exactly on the seat's origin, which
        // MakeSeatChair places at cushion height.
        Assert.Equal(Vector3.Zero, player.Transform.LocalPosition);
        Assert.False(seat.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(chair.IsCurrentChair);
        var timer = chair.GetComponentInChildren<CountDownTimer>()!;
        Assert.False(timer.StartCountDown);

        Assert.True(Host.RunUntil(() => chair.IsCurrentChair, 30));
        // The window around 0.1 s leaves room for whole frames, since both times are read only
        // between steps.
        Assert.InRange(World.Time.TimeSinceStart - seatedAt, 0.09, 0.12);
        Assert.True(timer.StartCountDown);
        // 0.6 s outlasts the rotator's 0.5 s turn, so the heading is read at rest.
        Host.StepSeconds(0.6);
        Assert.Equal(10f, Heading(chair.Transform), 0.1f);
        Assert.Equal(["seated"], _order);
    }

    [Fact]
    public void Each_seat_makes_its_own_chair_current_a_tenth_later_after_another_within_its_tenth_and_not_once_hidden()
    {
        // The delay's routine is kept per level and started again from the next seat: seats sat on one after the
        // other, one while the last one still waits, and one hidden while it waits.
        var chairs = new[] { MakeSeatChair("A", Vector3.Zero), MakeSeatChair("B", new Vector3(0f, 0f, 5f)), MakeSeatChair("C", new Vector3(0f, 0f, 10f)), MakeSeatChair("D", new Vector3(0f, 0f, 15f)) };
        var seats = chairs.Select(c => c.GetComponentInChildren<SittingPoint>()!).ToArray();
        // Placed 20 units to the side and never enabled, so the player reaches no seat by falling
        // and only the direct Catch calls below count.
        var player = MakePlayer(new Vector3(20f, 3f, 0f));
        Host.Step();
        var body = player.GetComponent<SphereCollider>()!;
        // Zero stands for "not current yet". Run writes each entry once, on the first frame the
        // chair is seen as current, and the last check relies on D's entry still being zero.
        var currentAt = new double[chairs.Length];
        void Run(double seconds)
        {
            double end = World.Time.TimeSinceStart + seconds;
            while (World.Time.TimeSinceStart < end)
            {
                Host.Step();
                for (int i = 0; i < chairs.Length; i++)
                {
                    if (chairs[i].IsCurrentChair && currentAt[i] == 0) currentAt[i] = World.Time.TimeSinceStart;
                }
            }
        }
        var caughtAt = new double[chairs.Length];
        void Catch(int i)
        {
            caughtAt[i] = World.Time.TimeSinceStart;
            seats[i].Catch(body);
        }
        Catch(0);
        Run(0.3);
        Catch(1);
        // Only 0.05 s passes, so B is still waiting when C is caught. B must nevertheless become
        // current a tenth after its own catch, not after C's.
        Run(0.05);
        Catch(2);
        Run(0.3);
        Catch(3);
        // D is hidden with about 0.07 s of its tenth left, and the 0.3 s that follow would be
        // ample for it to become current if the delay survived.
        Run(0.03);
        seats[3].SceneObject.SetActive(false);
        Run(0.3);
        for (int i = 0; i < 3; i++) Assert.InRange(currentAt[i] - caughtAt[i], 0.09, 0.12);
        Assert.Equal(0, currentAt[3]);
        Assert.False(chairs[3].IsCurrentChair);
    }

    [Fact]
    public void A_closed_seat_and_a_stranger_change_nothing_and_a_seat_without_rotator_keeps_the_heading()
    {
        var chair = MakeSeatChair("Chair", Vector3.Zero);
        // A heading other than zero shows that seating leaves the chair alone; with zero, a reset
        // to the default would go unnoticed.
        chair.Transform.EulerAngles = new Vector3(0f, 15f, 0f);
        var player = MakePlayer(new Vector3(0f, 3f, 0f));
        var crate = new SceneObject(World, "Crate");
        crate.Transform.Position = new Vector3(0f, 3f, 0.2f);
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var other = MakeSeatChair("Other", new Vector3(5f, 0f, 0f));
        // The crate is moved only after this first step, so it starts its fall over the other
        // chair from a scene that is already running.
        Host.Step();

        // The crate falls through the seat of the other chair first: a stranger is not seated.
        crate.Transform.Position = new Vector3(5f, 3f, 0f);
        Host.StepSeconds(1.5);
        Assert.True(other.GetComponentInChildren<SittingPoint>()!.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(other.IsCurrentChair);

        player.EnablePlayer();
        Assert.True(Host.RunUntil(() => chair.IsCurrentChair, 120));
        Assert.Equal(15f, Heading(chair.Transform), 0.05f);

        // Thrown straight up, it falls back through the closed seat onto the cushion and is not seated again.
        player.ThrowPlayer(new Vector3(0f, 4f, 0f));
        Host.StepSeconds(2);
        // A null parent shows that the throw detached the player and that falling back did not
        // attach it again. The single "seated" below confirms it from the event side.
        Assert.Null(player.Transform.Parent);
        Assert.Equal(["seated"], _order);
    }

    [Fact]
    public void Reaching_the_undecided_sofa_announces_the_seat_then_wins_then_confetti_then_seats()
    {
        var gm = MakeGameManager();
        new SceneObject(World, "Finish").AddComponent<FinishManager>();
        var sofa = MakeSofa(new Vector3(0f, 0.5f, 0f));
        var confetti = sofa.finishConfetties!.GetComponent<ParticleEffect>()!;
        // Confetti raises no event for the list, so its play count is sampled inside the seating
        // event. A value of 1 there proves it played before seating, 0 would mean it came later,
        // and -1 that the handler never ran.
        int confettiAtSeating = -1;
        PlayerControl.OnPlayerSitDown += () => confettiAtSeating = confetti.PlayCount;
        var player = MakePlayer(new Vector3(0f, 3f, 0f));
        Host.Step();
        player.EnablePlayer();

        Assert.True(Host.RunUntil(() => player.Transform.Parent == sofa.Transform, 120));
        Assert.Equal(["sit", "final", "success", "seated"], _order);
        Assert.Equal(1, confettiAtSeating);
        Assert.True(gm.IsGameFinished);
        // Unlike a chair's seat, the sofa keeps its collider enabled after the arrival and does
        // not become the current chair.
        Assert.True(sofa.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(sofa.IsCurrentChair);
        Assert.Same(sofa.Transform, sofa.ShootPointTransform);
    }

    [Fact]
    public void Reaching_the_sofa_after_the_level_was_decided_only_announces_the_seat()
    {
        var gm = MakeGameManager();
        new SceneObject(World, "Finish").AddComponent<FinishManager>();
        var sofa = MakeSofa(new Vector3(0f, 0.5f, 0f));
        var player = MakePlayer(new Vector3(0f, 3f, 0f));
        Host.Step();
        // Set after the first step and before the player is enabled, so the level counts as
        // decided by the time the ball reaches the sofa.
        gm.IsGameFinished = true;
        player.EnablePlayer();
        // A fixed run is used because the expected outcome is that nothing more happens, which
        // leaves no condition to wait for.
        Host.StepSeconds(1.5);
        Assert.Equal(["sit"], _order);
        Assert.Null(player.Transform.Parent);
        Assert.Equal(0, sofa.finishConfetties!.GetComponent<ParticleEffect>()!.PlayCount);
    }

    [Fact]
    public void A_sofa_without_a_manager_says_so_and_counts_the_arrival()
    {
        var sofa = MakeSofa(new Vector3(0f, 0.5f, 0f));
        var player = MakePlayer(new Vector3(0f, 3f, 0f));
        Host.Step();
        Assert.Contains("<color=red> There is No Game manager in Scene</color>\n", LogRing.Messages(LogLevel.Info));

        // Nothing can have decided the level, so the arrival finishes it as an undecided one would.
        player.EnablePlayer();
        Assert.True(Host.RunUntil(() => player.Transform.Parent == sofa.Transform, 120));
        // "success" is absent here, while confetti-side "final" and the seating still come: the
        // scene has neither a GameManager nor a FinishManager.
        Assert.Equal(["sit", "final", "seated"], _order);
    }

    [Fact]
    public void A_rotator_with_a_negative_speed_turns_at_once_instead_of_failing()
    {
        var chair = MakeSeatChair("Chair", Vector3.Zero);
        var rotator = chair.SceneObject.AddComponent<ChairRotator>();
        rotator.rotatespeed = -0.5f;
        rotator.finalRotation = new Vector3(0f, 40f, 0f); // 40 × -0.5 = -20 degrees
        Host.Step();
        // Called directly, with no player or seat involved. The speed is both the factor on the
        // angle and the duration, so a negative one leaves no time to wait and a single step must
        // complete the turn.
        rotator.RotateChairToDirection();
        Host.Step();
        // Heading folds angles above 180 into negatives, so a rotation reported as 340 degrees
        // reads as -20.
        Assert.Equal(-20f, Heading(chair.Transform), 0.1f);
    }
}
