using System.Numerics;
using Brevalon.Engine;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.AI;

namespace Brevalon.Tests.Toolkit;

public class AITargetTests : GameTest
{
    private KorAITargetPoint Point(string name, Vector3 at)
    {
        var o = Make(name);
        o.Transform.Position = at;
        return o.AddComponent<KorAITargetPoint>();
    }

    /// <summary>
    /// Initialize has to run before the controller is polled; the arrival test shows that a
    /// controller added without it throws InvalidOperationException.
    /// </summary>
    private T Controller<T>(out Transform owner) where T : KorAITargetControllerBase, new()
    {
        var agent = Make("agent");
        owner = agent.Transform;
        var c = agent.AddComponent<T>();
        c.Initialize(owner);
        return c;
    }

    /// <summary>
    /// Reseeds before building a fresh controller, so two calls with the same seed and the same
    /// points give the same list of names.
    /// </summary>
    private List<string> Picks<T>(int seed, int count) where T : KorAITargetControllerBase, new()
    {
        World.Random.Reseed(seed);
        var c = Controller<T>(out _);
        return Enumerable.Range(0, count).Select(_ => c.GoToNext()!.SceneObject.Name).ToList();
    }

    [Fact]
    public void Arrival_ignores_height_and_is_strict()
    {
        var c = Controller<KorRandomAITargetController>(out var owner);
        // The owner is 100 units above the target yet counts as arrived within 0.001, because only
        // X and Z are measured.
        owner.Position = new Vector3(3, 100, 4);
        c.GoToPosition(new Vector3(3, 0, 4));
        Assert.True(c.IsReachedToTargetPosition(0.001f));
        // From (3, 4) to the origin the flat distance is exactly 5, so a limit of 5 fails and
        // 5.001 passes: the comparison is strictly less than.
        c.GoToPosition(new Vector3(0, 0, 0));
        Assert.False(c.IsReachedToTargetPosition(5f));
        Assert.True(c.IsReachedToTargetPosition(5.001f));
        Assert.Throws<InvalidOperationException>(() => Make("lonely").AddComponent<KorRandomAITargetController>().IsReachedToTargetPosition(1f));
    }

    [Fact]
    public void Random_choices_repeat_under_one_seed_and_differ_under_another()
    {
        foreach (var n in new[] { "a", "b", "c", "d" }) Point(n, new Vector3(n[0], 0, 0));
        var first = Picks<KorRandomAITargetController>(11, 12);
        Assert.Equal(first, Picks<KorRandomAITargetController>(11, 12));
        Assert.NotEqual(first, Picks<KorRandomAITargetController>(12, 12));
        Assert.True(first.Distinct().Count() < 12);
    }

    [Fact]
    public void A_sequential_controller_visits_every_point_once_per_round_and_sees_new_points_next_round()
    {
        Point("a", new Vector3(1, 0, 0));
        Point("b", new Vector3(2, 0, 0));
        Point("c", new Vector3(3, 0, 0));
        World.Random.Reseed(3);
        var c = Controller<KorSequentialRandomAITargetController>(out _);
        var round1 = Enumerable.Range(0, 3).Select(_ => c.GoToNext()!.SceneObject.Name).ToList();
        // The names are sorted first because the order within a round is random; only the
        // membership is fixed.
        Assert.Equal(["a", "b", "c"], round1.Order());
        Point("d", new Vector3(4, 0, 0));
        var round2 = Enumerable.Range(0, 4).Select(_ => c.GoToNext()!.SceneObject.Name).ToList();
        Assert.Equal(["a", "b", "c", "d"], round2.Order());
        // Seven picks over four points take one full round and three of the next, so the second
        // round's order must repeat under the seed too.
        Assert.Equal(Picks<KorSequentialRandomAITargetController>(9, 7), Picks<KorSequentialRandomAITargetController>(9, 7));
    }

    [Fact]
    public void Without_points_GoToNext_returns_nothing_and_keeps_the_target_and_GoToLast_follows_a_moved_point()
    {
        var c = Controller<KorRandomAITargetController>(out _);
        Assert.Null(c.GoToNext());
        Assert.Null(c.Target);

        var p = Point("p", new Vector3(1, 0, 0));
        // The controller was initialised while no points existed, so it is initialised again to
        // take in the new one.
        c.Initialize(c.Owner!);
        Assert.Same(p.Transform, c.GoToNext());
        EngineObject.Destroy(p.SceneObject);
        Host.Step();
        var empty = Controller<KorRandomAITargetController>(out _);
        Assert.Null(empty.GoToNext());

        var q = Point("q", new Vector3(1, 0, 0));
        c.Initialize(c.Owner!);
        c.GoToNext();
        // The point moves after it was chosen. GoToLast keeps the same transform but reads its
        // position afresh, giving (5, 0, 5) and not (1, 0, 0).
        q.Transform.Position = new Vector3(5, 0, 5);
        Assert.Same(q.Transform, c.GoToLast());
        Assert.Equal(new Vector3(5, 0, 5), c.TargetPosition);
    }

    private sealed class Wanderer : KorMoveTargetWithoutNoticeAITargetControllerBase
    {
        /// <summary>
        /// Null means there is no goal yet, which keeps the wandering routine waiting.
        /// </summary>
        public Transform? after;

        protected override Transform? GetCurrentTarget() => after;
    }

    [Fact]
    public void The_wandering_approach_waits_for_a_target_then_detours_5_to_10_units_every_4_seconds()
    {
        World.Random.Reseed(4);
        var c = Controller<Wanderer>(out var owner);
        var goal = Point("goal", new Vector3(30, 0, 0));
        // This one call returns null but leaves a routine waiting: once the goal is set, a single
        // step adopts it without another GoToNext.
        Assert.Null(c.GoToNext());
        Host.Step(10);
        Assert.Null(c.Target);
        c.after = goal.Transform;
        Host.Step();
        Assert.Same(goal.Transform, c.Target);
        Assert.Equal(goal.Transform.Position, c.TargetPosition);

        var detours = new List<Vector3>();
        // Each pass lasts one 4 second cycle. The sample at 2 seconds catches the detour, and the
        // one at 4 seconds finds the target position back on the goal.
        for (int cycle = 0; cycle < 12; cycle++)
        {
            Host.StepSeconds(2);
            detours.Add(c.TargetPosition - owner.Position);
            Host.StepSeconds(2);
            Assert.Equal(goal.Transform.Position, c.TargetPosition);
        }
        Assert.All(detours, d =>
        {
            Assert.InRange(MathF.Abs(d.X), 5f, 10f);
            Assert.InRange(MathF.Abs(d.Z), 5f, 10f);
            Assert.Equal(0f, d.Y);
        });
        Assert.True(detours.Distinct().Count() > 3, "the detours are drawn at random");
    }

    [Fact]
    public void A_second_GoToNext_stops_the_first_wandering_and_a_true_poll_ends_it()
    {
        World.Random.Reseed(4);
        var c = Controller<Wanderer>(out var owner);
        var goal = Point("goal", new Vector3(30, 0, 0));
        c.after = goal.Transform;
        c.GoToNext();
        Host.StepSeconds(1);
        // Called one second into the first cycle, so a surviving first routine would add its own
        // changes, a second out of step, to the count below.
        c.GoToNext();
        Host.Step();
        // One wandering routine: one detour per 4 seconds, at the half of its own cycle.
        var changes = 0;
        var last = c.TargetPosition;
        for (int f = 0; f < 8 * 60; f++)
        {
            Host.Step();
            if (c.TargetPosition != last) changes++;
            last = c.TargetPosition;
        }
        // Eight seconds hold two cycles, and each changes the position twice, out to the detour
        // and back to the goal.
        Assert.Equal(4, changes);

        owner.Position = goal.Transform.Position;
        // This poll acts as well as checks: returning true ends the wandering, so the 9 seconds
        // that follow, more than two cycles, change nothing.
        Assert.True(c.IsReachedToTargetPosition(0.5f));
        last = c.TargetPosition;
        Host.StepSeconds(9);
        Assert.Equal(last, c.TargetPosition);
    }
}
