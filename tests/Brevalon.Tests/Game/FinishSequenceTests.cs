/*
 * Checks what happens once the character lands on the sofa: the step-by-step reveal of items, the
 * change to the napping pose, the fall-down win and the single OnSuccess of a level. DropOntoSofa
 * returns the time of arrival, against which delays are measured, mostly in frames of a sixtieth
 * of a second. The constructor listens for the finish, success and seated events and writes them
 * into one shared list, so tests can also check their order. Parts are created before the first
 * Host.Step, because they gather their items and report what is missing when they come to life.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Game;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Game;

public class FinishSequenceTests : SnackSceneTest
{
    /// <summary>
    /// World times of each OnSuccess; the length of the list shows whether a win was published more
    /// than once.
    /// </summary>
    private readonly List<double> _successes = new();
    private readonly List<string> _order = new();

    public FinishSequenceTests()
    {
        KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => { _successes.Add(World.Time.TimeSinceStart); _order.Add("success"); });
        EventManager.OnFinishReached.AddListener(() => _order.Add("finish"));
        PlayerControl.OnPlayerSitDown += () => _order.Add("seated");
    }

    /// <summary>Steps frame by frame until <paramref name="frames"/> have passed, noting each item as it appears.</summary>
    private List<string> WatchReveal(IReadOnlyList<SceneObject> items, int frames, Action? eachFrame = null)
    {
        var shown = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            Host.Step();
            foreach (var item in items)
            {
                // Paths are compared instead of names, since groups share names such as "1". Items
                // that appear in the same frame are noted in the order of the given list.
                if (item.ActiveSelf && !shown.Contains(item.GetPath())) shown.Add(item.GetPath());
            }
            eachFrame?.Invoke();
        }
        return shown;
    }

    private ParticleEffect Puff(SceneObject parent)
    {
        // Inside the batch, playOnAwake is already false when the effect wakes up; otherwise it
        // could have played once before the test begins counting.
        using (World.BeginLifecycleBatch())
        {
            var puff = Child(parent, "Puff").AddComponent<ParticleEffect>();
            puff.playOnAwake = false;
            return puff;
        }
    }

    [Fact]
    public void The_reveal_shows_numbered_items_up_to_10_in_text_order_then_cola_popcorn_and_remote_one_by_one()
    {
        string[] twelve = Enumerable.Range(1, 12).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Handed over in reverse, so the order seen later must come from the reveal's own sorting.
        // "Crust" has no number and has to be skipped with a warning.
        var pizzas = MakeGroup("Pizzas", new Vector3(-2f, 0f, 0f), [.. twelve.Reverse(), "Crust"]);
        var colas = MakeGroup("Colas", new Vector3(2f, 0f, 0f), "3", "11", "1");
        var popcorns = MakeGroup("Popcorns", new Vector3(0f, 0f, 2f), "b", "a", "20");
        var remotes = MakeGroup("Remotes", new Vector3(0f, 0f, -2f), "tv");
        // Objects that are not items: a child without a mesh, and a model already hidden in the scene.
        Child(pizzas, "Label");
        var spare = Child(colas, "2");
        spare.AddComponent<MeshRenderer>();
        // Hidden before the reveal gathers its items, so it is not one of them and must stay
        // hidden to the end.
        spare.SetActive(false);
        var reveal = MakeReveal(0.1f, pizzas, colas, popcorns, remotes);
        var (_, player) = SofaAndPlayer();
        Host.Step();

        // Twelve numbers and "Crust": all are gathered and hidden here, and the choice of what to
        // show is made later.
        Assert.Equal(13, reveal.pizzaParts.Count);
        Assert.Equal(["3", "11", "1"], reveal.colas.Select(o => o.Name));
        Assert.Equal(3, reveal.popcorns.Count);
        Assert.Single(reveal.remotes);
        var all = reveal.pizzaParts.Concat(reveal.colas).Concat(reveal.popcorns).Concat(reveal.remotes).ToList();
        Assert.All(all, o => Assert.False(o.ActiveSelf));
        Assert.True(pizzas.ActiveSelf);
        Assert.Same(reveal.Transform, reveal.FinishItem);

        DropOntoSofa(player);
        // Sixteen items at 0.1 seconds, or 6 frames each, need 96 frames; watching 120 would also
        // reveal a surplus item.
        var shown = WatchReveal([.. all, spare], 6 * 20);

        // Text order puts "10" before "2". Pizzas 11 and 12 and cola 11 are over the limit, while
        // popcorn "20" is shown, so the limit does not hold there. That makes 10 + 2 + 3 + 1 = 16
        // items.
        Assert.Equal(
            new[] { "1", "10", "2", "3", "4", "5", "6", "7", "8", "9" }.Select(n => "Pizzas/" + n)
                .Concat(["Colas/1", "Colas/3", "Popcorns/20", "Popcorns/a", "Popcorns/b", "Remotes/tv"]),
            shown);
        Assert.False(spare.ActiveSelf);
        Assert.Contains(Warnings, w => w.Contains("Pizzas/Crust", StringComparison.Ordinal));
        var effect = reveal.revealedParticle!;
        Assert.Equal(16, effect.PlayCount);
        // One effect is moved from item to item, so it ends where the last one appeared.
        Assert.Equal(reveal.remotes[0].Transform.Position, effect.Transform.Position);
        Assert.Single(_successes);
    }

    [Fact]
    public void With_half_a_second_per_item_eight_items_win_four_seconds_after_the_arrival_as_the_eighth_appears()
    {
        var reveal = MakeReveal(0.5f,
            MakeGroup("Pizzas", Vector3.Zero, "1", "2", "3"),
            MakeGroup("Colas", Vector3.Zero, "1", "2"),
            MakeGroup("Popcorns", Vector3.Zero, "x", "y"),
            MakeGroup("Remotes", Vector3.Zero, "r"));
        var (_, player) = SofaAndPlayer();
        Host.Step();
        var last = reveal.remotes[0];
        bool lastShownAtWin = false;
        // Reads the last item inside the event itself, which tells whether it was shown before the
        // win was published or only later in that frame.
        KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => lastShownAtWin = last.ActiveSelf);

        double arrivedAt = DropOntoSofa(player);
        Assert.Equal(["finish", "seated"], _order);
        Host.StepSeconds(0.5);
        Assert.Single(reveal.pizzaParts, o => o.ActiveSelf);
        // Together with the half second above this stops one frame short of 4 seconds, which is 8
        // items at 0.5 each; the next step must bring both the last item and the win.
        Host.StepSeconds(3.5 - 1.0 / 60);
        Assert.Empty(_successes);
        Assert.False(last.ActiveSelf);
        Host.Step();

        var at = Assert.Single(_successes);
        Assert.Equal(4.0, at - arrivedAt, 1e-4);
        Assert.True(lastShownAtWin);
    }

    /// <summary>
    /// With nothing to wait for, the win is published within the handling of the finish, and so
    /// before the character's seated event and at the arrival time itself.
    /// </summary>
    [Fact]
    public void An_empty_reveal_announces_the_finish_and_wins_inside_the_arrival()
    {
        MakeReveal(2f);
        var (_, player) = SofaAndPlayer();
        Host.Step();
        double arrivedAt = DropOntoSofa(player);

        Assert.Equal(["finish", "success", "seated"], _order);
        Assert.Equal([arrivedAt], _successes);
    }

    [Fact]
    public void A_reveal_without_groups_or_effect_says_which_are_missing_and_still_wins_at_the_arrival()
    {
        var reveal = new SceneObject(World, "BareReveal").AddComponent<FinishRevealSystem>();
        // One group is set and the other fields stay empty, so the warnings must name the four
        // missing ones and leave this one out.
        reveal.colaPoint = MakeGroup("Colas", Vector3.Zero, "1");
        var (_, player) = SofaAndPlayer();
        Host.Step();
        foreach (var field in new[] { "pizzaPoint", "popcornPoint", "remotePoint", "revealedParticle" })
            Assert.Contains(Warnings, w => w.Contains("BareReveal", StringComparison.Ordinal) && w.Contains(field, StringComparison.Ordinal));
        Assert.DoesNotContain(Warnings, w => w.Contains("colaPoint", StringComparison.Ordinal));

        double arrivedAt = DropOntoSofa(player);
        Host.Step();
        Assert.True(reveal.colas[0].ActiveSelf);
        // With no wait authored, the one item shows a frame later and the level is won with it.
        var at = Assert.Single(_successes);
        // The time difference is turned into whole frames, so rounding in the clock does not
        // matter.
        Assert.Equal(1, (int)Math.Round((at - arrivedAt) * 60));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The puff plays at the arrival and covers the exchange of models, which follows 0.2 seconds
    /// or 12 frames later: after 11 the old model still shows.
    /// </summary>
    [Fact]
    public void The_napping_pose_replaces_the_normal_model_a_fifth_of_a_second_after_the_puff()
    {
        var (_, player) = SofaAndPlayer();
        var normal = Child(player.SceneObject, "Model");
        var nap = Child(player.SceneObject, "NapPose");
        var puff = Puff(player.SceneObject);
        var swap = new SceneObject(World, "PlayerFinish").AddComponent<PlayerFinishSystem>();
        swap.finishedPlayerPose = nap;
        swap.playerNormalPose = normal;
        swap.changePuffParticle = puff;
        Host.Step();
        Assert.False(nap.ActiveSelf);
        Assert.True(normal.ActiveSelf);

        double arrivedAt = DropOntoSofa(player);
        Assert.Equal(1, puff.PlayCount);
        Host.Step(11);
        Assert.True(normal.ActiveSelf);
        Assert.False(nap.ActiveSelf);
        Host.Step();
        Assert.Equal(0.2, World.Time.TimeSinceStart - arrivedAt, 1e-4);
        Assert.False(normal.ActiveSelf);
        Assert.True(nap.ActiveSelf);
    }

    [Fact]
    public void Without_a_napping_pose_the_finish_says_so_without_a_line_end_and_keeps_the_model()
    {
        var (_, player) = SofaAndPlayer();
        var normal = Child(player.SceneObject, "Model");
        var puff = Puff(player.SceneObject);
        var swap = new SceneObject(World, "PlayerFinish").AddComponent<PlayerFinishSystem>();
        swap.playerNormalPose = normal;
        swap.changePuffParticle = puff;
        Host.Step();
        DropOntoSofa(player);
        Host.StepSeconds(0.5);

        // Compares the whole message, so a line feed at its end would fail the test.
        Assert.Contains("<color=red> Ther is no player  nap pose!!</color>", LogRing.Messages(LogLevel.Info));
        Assert.True(normal.ActiveSelf);
        Assert.Equal(0, puff.PlayCount);
    }

    /// <summary>
    /// The wait is 0.1 seconds per item, or 6 frames: one item gives 6 and three give 18. The -1
    /// stands for no win, as nothing was collected.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 6)]
    [InlineData(3, 18)]
    public void The_fall_down_win_comes_a_tenth_of_a_second_per_collected_item_after_the_arrival(int collected, int expectedFrames)
    {
        var collector = MakeCollector(new Vector3(0f, 3f, 0f));
        MakeSofa(new Vector3(0f, 0.5f, 0f));
        new SceneObject(World, "Spawner").AddComponent<ObjectFallDownSpawner>();
        // Added to the list directly and placed from x 10 on, away from the drop, so the count is
        // exactly the one given.
        for (int i = 0; i < collected; i++) collector.CollectedItems.Add(MakeItem($"Item{i}", new Vector3(10f + i * 3f, 0f, 0f)));
        Host.Step();

        double arrivedAt = DropOntoSofa(collector.GetComponent<PlayerControl>()!);
        Host.StepSeconds(1);

        var counts = LogRing.Messages(LogLevel.Info).Where(m => m.StartsWith("Current Collected Item Count", StringComparison.Ordinal)).ToList();
        if (expectedFrames < 0)
        {
            Assert.Empty(_successes);
            Assert.Empty(counts);
            return;
        }
        Assert.Equal([$"Current Collected Item Count {collected}\n"], counts);
        var at = Assert.Single(_successes);
        Assert.Equal(expectedFrames, (int)Math.Round((at - arrivedAt) * 60));
    }

    /// <summary>
    /// The character here has no collector, so the spawner has nothing to count: it logs that at
    /// the start and leaves the finish alone.
    /// </summary>
    [Fact]
    public void Without_a_collector_the_fall_down_says_so_at_start_and_does_nothing_at_the_finish()
    {
        var (_, player) = SofaAndPlayer();
        new SceneObject(World, "Spawner").AddComponent<ObjectFallDownSpawner>();
        Host.Step();
        Assert.Contains("<color=red> There is no Item Collector in scene final wont work\n", LogRing.Messages(LogLevel.Info));

        DropOntoSofa(player);
        Host.StepSeconds(1);
        Assert.Empty(_successes);
        Assert.Empty(Errors);
    }

    // One finish route per level: the finish manager when there is one, else the reveal, else the spawner.
    // The others keep playing (the reveal still shows every item) but publish nothing.
    [Theory]
    [InlineData("manager,reveal,spawner", 0)]
    [InlineData("reveal,spawner", 60)]
    [InlineData("spawner", 12)]
    [InlineData("manager,manager", 0)]
    public void A_win_is_published_once_by_the_levels_one_finish_route(string parts, int expectedFrame)
    {
        var collector = MakeCollector(new Vector3(0f, 3f, 0f));
        MakeSofa(new Vector3(0f, 0.5f, 0f));
        var items = new List<SceneObject>();
        foreach (var part in parts.Split(','))
        {
            switch (part)
            {
                case "reveal":
                    var groups = new[] { MakeGroup("Pizzas", Vector3.Zero, "1", "2"), MakeGroup("Colas", Vector3.Zero, "1"), MakeGroup("Popcorns", Vector3.Zero, "p") };
                    MakeReveal(0.25f, groups[0], groups[1], groups[2]);
                    // Remembers the items to be revealed, to check at the end that the reveal
                    // still ran when another route published the win.
                    items.AddRange(groups.SelectMany(g => g.Transform.Children.Select(c => c.SceneObject)));
                    break;
                case "spawner": new SceneObject(World, "Spawner").AddComponent<ObjectFallDownSpawner>(); break;
                default: new SceneObject(World, "Finish").AddComponent<FinishManager>(); break;
            }
        }
        collector.CollectedItems.Add(MakeItem("Item", new Vector3(10f, 0f, 0f)));
        // Two collected items make the spawner's wait 2 * 6 = 12 frames. The reveal has four items
        // at 0.25 seconds, 4 * 15 = 60 frames, and the manager wins at the arrival.
        collector.CollectedItems.Add(MakeItem("Item2", new Vector3(13f, 0f, 0f)));
        Host.Step();

        double arrivedAt = DropOntoSofa(collector.GetComponent<PlayerControl>()!);
        // Twice the longest wait, so a second win from one of the other routes would be in the
        // list.
        Host.StepSeconds(2);

        Assert.Equal([expectedFrame], _successes.Select(t => (int)Math.Round((t - arrivedAt) * 60)));
        Assert.All(items, i => Assert.True(i.ActiveSelf, $"{i.GetPath()} was not revealed"));
    }

    [Fact]
    public void Destroyed_finish_parts_are_not_reached_by_a_later_sofa()
    {
        var reveal = MakeReveal(0f);
        var swap = new SceneObject(World, "PlayerFinish").AddComponent<PlayerFinishSystem>();
        var spawner = new SceneObject(World, "Spawner").AddComponent<ObjectFallDownSpawner>();
        var collector = MakeCollector(new Vector3(0f, 3f, 0f));
        // With one item collected, a spawner that still listened would log its count and win
        // within the second below.
        collector.CollectedItems.Add(MakeItem("Item", new Vector3(10f, 0f, 0f)));
        MakeSofa(new Vector3(0f, 0.5f, 0f));
        Host.Step();
        World.Destroy(reveal.SceneObject);
        World.Destroy(swap.SceneObject);
        World.Destroy(spawner.SceneObject);
        Host.Step();

        DropOntoSofa(collector.GetComponent<PlayerControl>()!);
        Host.StepSeconds(1);
        // Neither a finish nor a success was noted, only the landing itself, so the destroyed
        // parts no longer answer it.
        Assert.Equal(["seated"], _order);
        Assert.DoesNotContain(LogRing.Messages(LogLevel.Info), m => m.Contains("nap pose", StringComparison.Ordinal) || m.StartsWith("Current Collected", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }
}
