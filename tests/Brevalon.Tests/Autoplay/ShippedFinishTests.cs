/*
 * Checks what happens on the way to the sofa and after arriving there in the shipped levels. One
 * theory plays each level through LevelRunner and reads the totals of the finished run. The other
 * drives the test's own World, so it can look at scene objects before the win, step on past it and
 * look at the same objects again.
 */
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Game;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Autoplay;

public class ShippedFinishTests : GameTest
{

    private static LevelRunner Runner() => new(RepositoryContent.Root());

    /// <summary>
    /// Level names come from the content folder, so a level added there joins the theory without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Levels() => new(Runner().LevelNames());

    [Fact]
    public void There_are_at_least_eight_levels()
    {
        var levels = Runner().LevelNames();
        Assert.True(levels.Count >= 8, $"{levels.Count} levels");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autoplayer_wins_every_level_picking_up_every_snack_on_the_way(string level)
    {
        var run = Runner().Play(level, AutoplayMode.Aim);
        Assert.True(run.Won, $"{level}: {run.Outcome} after {run.Seconds:0.0} s, {run.Launches} launches; {run.Stuck}");
        // Without this, a level with no snacks would pass the next check as 0 equals 0.
        Assert.True(run.SnacksInLevel > 0, $"{level} has no snacks");
        Assert.Equal(run.SnacksInLevel, run.Snacks);
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level8")]
    public void At_the_sofa_the_snacks_appear_the_character_naps_and_the_level_is_won_once(string level)
    {
        var scenes = RepositoryContent.Attach(World);
        scenes.LoadScene(level);
        Host.Input = new Autoplayer();
        // Wins and finishes are collected from before the level starts, so a duplicate is counted
        // as well as a missing one.
        var wins = new List<double>();
        KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => wins.Add(World.Time.TimeSinceStart));
        int finishes = 0;
        EventManager.OnFinishReached.AddListener(() => finishes++);
        World.AddModule(new LevelAutoStart()).StartSoon();
        Host.Step(2);
        var reveal = World.FindFirst<FinishRevealSystem>()!;
        // The same list is used before and after the finish: all 25 items must start hidden and
        // end shown.
        var items = reveal.pizzaParts.Concat(reveal.colas).Concat(reveal.popcorns).Concat(reveal.remotes).ToList();
        Assert.Equal(25, items.Count);
        Assert.All(items, i => Assert.False(i.ActiveSelf));
        var player = World.FindFirst<PlayerControl>()!;
        var nap = player.Transform.Find("NapPose")!.SceneObject;
        Assert.False(nap.ActiveSelf);

        Assert.True(Host.RunUntil(() => wins.Count > 0, 60 * 120), "the level was not won");
        // Waits one item timeout for each of the 25 items plus a second. Stopping at the win would
        // be too early to see the last snacks, or a second win published late.
        Host.StepSeconds(items.Count * reveal.timeoutPerItem + 1);

        Assert.Equal(1, finishes);
        Assert.All(items, i => Assert.True(i.ActiveSelf, i.GetPath()));
        Assert.True(nap.ActiveSelf);
        // The nap pose replaces the standing model, so exactly one of the two is active before and
        // after.
        Assert.False(player.Transform.Find("Model")!.SceneObject.ActiveSelf);
        // Every shipped level carries all the finish parts; only its finish manager publishes the win.
        Assert.Single(wins);
        // On the way every jump volume was flown through and every piece of scenery passed.
        Assert.All(World.FindAll<NPCJumpSys>(), j => Assert.True(j.IsTriggered, j.SceneObject.GetPath()));
        Assert.All(World.FindAll<DisableObjectAfterPassed>(), d => Assert.True(d.IsPassed, d.SceneObject.GetPath()));
        // Level1 must have no walking figure and Level8 must have one, so the two cases cover both
        // kinds of level.
        Assert.Equal(level == "Level1", World.FindFirst<NPCWalkSystem>() is null);
        Assert.Empty(Errors);
        Assert.Empty(Warnings);
    }
}
