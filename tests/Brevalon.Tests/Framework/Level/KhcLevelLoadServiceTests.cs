/*
 * Drives the level load service through the message bus, with scenes laid out in a ContentFolder.
 * Start writes the scenes, creates the service with its listener and runs frames until the
 * recorded level is loaded, so a test that needs a stored record must put it in Store first. In
 * that record CurrentLevelIndex tells the level, and FakeLevelIndex counts the moves and goes on
 * growing after the levels wrap round. Tests publish OnLoadNext or OnRestart, call Settle, and
 * compare the loaded scenes, the record and the announced events.
 */
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Framework.Level;

public sealed class KhcLevelLoadServiceTests : GameTest
{
    private readonly ContentFolder _content = new();
    /// <summary>
    /// Holds "load X" and "unload X" in the order of delivery, including those of start-up. Tests
    /// that look only at later steps clear it first.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly List<IDisposable> _subscriptions = new();
    /// <summary>
    /// Set by Start, so Catalogue can be read only after it.
    /// </summary>
    private CatalogueProbe _service = null!;

    /// <summary>
    /// The order matters: the scenes are written before SceneManager is given their folder, and the
    /// subscriptions come before the service so that its very first load is heard. A scene's
    /// position in the arguments is its build index.
    /// </summary>
    private void Start(params string[] scenes)
    {
        _content.Scenes(scenes);
        World.AddModule(new SceneManager(_content.Root, GameSession.Registry));
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnLoad>().Subscribe(e => _events.Add("load " + e.LevelScene!.Name)));
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnUnLoad>().Subscribe(e => _events.Add("unload " + e.LevelScene!.Name)));
        var boot = Make("Level load", typeof(CatalogueProbe), typeof(KhcLevelEndEventsListener));
        _service = boot.GetComponent<CatalogueProbe>()!;
        Settle();
    }

    /// <summary>Runs frames until every background load has been built and announced.</summary>
    private void Settle() => Host.Step(6);

    /// <summary>
    /// Names appear in the order the scenes were loaded, such as "Level0,Level1" after an additive
    /// load.
    /// </summary>
    private string Loaded => string.Join(",", World.LoadedScenes.Select(s => s.Name));

    /// <summary>
    /// The record in memory, which can be ahead of the entry in Store when a step fails before
    /// saving.
    /// </summary>
    private KhcLevelInfoEntity Record => KhcLevelInfoService.Instance!.LevelInfo!;

    private IReadOnlyList<KhcLevelScene> Catalogue => _service.Catalogue;

    [Fact]
    public void The_catalogue_takes_level_scenes_in_build_order_and_tells_tutorials_by_name()
    {
        Start("Boot", "Level0", "TutorialLevel1", "Level2", "Credits", "BonusLevel7", "level8");

        // Boot, Credits and the lower-case level8 are left out. They still count in the build
        // order, which is why BonusLevel7 has build index 5 although it is the fourth entry. The
        // level index is the number in the name, so it is 7 there and not 3.
        Assert.Equal(
            ["Level0 0 False 1", "TutorialLevel1 1 True 2", "Level2 2 False 3", "BonusLevel7 7 False 5"],
            Catalogue.Select(s => $"{s.Name} {s.LevelIndex} {s.IsTutorial} {s.BuildIndex}"));
        Assert.Equal("scenes/TutorialLevel1.scene.json", Catalogue[1].Path);
    }

    [Fact]
    public void The_level_count_stops_at_its_largest_value_instead_of_turning_negative()
    {
        // One more move would overflow the int to a negative number, and the count would then look
        // like a first pass that is not over.
        Store.SetString("LevelInfo", $"{{\"CurrentLevelIndex\":0,\"FakeLevelIndex\":{int.MaxValue}}}");
        Start("Boot", "Level0", "Level1");
        KorMessageBus.Publish(new KhcLevelEvents.OnLoadNext());
        Settle();
        Assert.Equal("Level1", Loaded);
        Assert.Equal(int.MaxValue, Record.FakeLevelIndex);
    }

    [Fact]
    public void From_a_fresh_record_play_goes_through_every_level_then_wraps_and_passes_over_tutorials()
    {
        Start("Boot", "Level0", "TutorialLevel1", "Level2");
        Assert.Equal("Level0", Loaded);
        Assert.Equal(["load Level0"], _events);
        Assert.Equal("{\"CurrentLevelIndex\":0,\"FakeLevelIndex\":0}", Store.Raw("LevelInfo"));

        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            KorMessageBus.Publish(new KhcLevelEvents.OnLoadNext());
            Settle();
            seen.Add($"{Loaded} {Record.CurrentLevelIndex} {Record.FakeLevelIndex}");
        }

        // Boot is no level, so there are three. Moves 1 and 2 take the next positions, and move 3
        // wraps to 0. Move 4 would reach position 1, but the count is no longer below 3, so the
        // tutorial there is passed over for Level2.
        Assert.Equal(["TutorialLevel1 1 1", "Level2 2 2", "Level0 0 3", "Level2 2 4"], seen);
        Assert.Equal("{\"CurrentLevelIndex\":2,\"FakeLevelIndex\":4}", Store.Raw("LevelInfo"));
        // In each change the old level's unload is announced before the new level's load.
        Assert.Equal(
            ["load Level0", "unload Level0", "load TutorialLevel1", "unload TutorialLevel1", "load Level2",
             "unload Level2", "load Level0", "unload Level0", "load Level2"], _events);
    }

    /// <summary>
    /// In the second row there are four levels. Moves 1 to 3 are below that number and play both
    /// tutorials, move 4 wraps to Level0, and move 5 passes over positions 1 and 2 to land on
    /// Level3.
    /// </summary>
    [Theory]
    [InlineData(new[] { "TutorialLevel0", "Level1" }, "Level1 1 1,Level1 1 2,Level1 1 3")] // the wrap at 2 moves already passes the tutorial
    [InlineData(new[] { "Level0", "TutorialLevel1", "TutorialLevel2", "Level3" }, "TutorialLevel1 1 1,TutorialLevel2 2 2,Level3 3 3,Level0 0 4,Level3 3 5")]
    public void Tutorials_are_passed_over_once_the_moves_reach_the_number_of_levels(string[] scenes, string expected)
    {
        Start(scenes);
        var seen = new List<string>();
        // The expected text sets the number of moves, one for each comma-separated entry.
        for (int i = 0; i < expected.Split(',').Length; i++)
        {
            KorMessageBus.Publish(new KhcLevelEvents.OnLoadNext());
            Settle();
            seen.Add($"{Loaded} {Record.CurrentLevelIndex} {Record.FakeLevelIndex}");
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void Restarting_reloads_the_same_level_without_touching_the_record()
    {
        Start("Boot", "Level0", "Level1");
        var first = World.LoadedScenes.Single();
        // Clears what start-up wrote and announced, so that the checks below see the restart
        // alone.
        Store.Writes.Clear();
        _events.Clear();

        KorMessageBus.Publish(new KhcLevelEvents.OnRestart());
        Settle();

        var again = World.LoadedScenes.Single();
        Assert.Equal("Level0", again.Name);
        // The name is the same but the scene is a new one, so the level was really unloaded and
        // built again.
        Assert.NotSame(first, again);
        Assert.Equal(["unload Level0", "load Level0"], _events);
        Assert.Empty(Store.Writes);
    }

    [Fact]
    public void Of_two_scenes_with_one_level_index_the_earlier_in_build_order_loads()
    {
        Store.SetString("LevelInfo", "{\"CurrentLevelIndex\":3,\"FakeLevelIndex\":0}");
        // Level3 and TutorialLevel3 both carry the number 3. With five entries the stored 3 lies
        // inside the catalogue, so no recovery takes part in the choice.
        Start("Level0", "Level1", "Level2", "Level3", "TutorialLevel3");
        Assert.Equal("Level3", Loaded);
    }

    [Fact]
    public void With_no_level_scenes_start_up_is_an_error_and_nothing_loads()
    {
        Start("Boot");
        // This is the scene the world holds before any level is loaded, and it stays because
        // nothing replaces it.
        Assert.Equal("Untitled", Loaded);
        var entry = Assert.Single(LogRing.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("Couldn't load level at index '0' because of not found in build settings", entry.Message);
        Assert.Same(_service, entry.Context);
    }

    [Fact]
    public void Loading_a_level_number_no_scene_carries_is_an_error_and_the_loaded_level_stays()
    {
        Start("Boot", "Level0", "Level1");
        _service.LoadLevel(7);
        Settle();
        Assert.Equal("Level0", Loaded);
        var entry = Assert.Single(LogRing.Entries, e => e.Level == LogLevel.Error);
        // The ending differs from the message for an empty catalogue: here there are level scenes,
        // but none is numbered 7.
        Assert.Equal("Couldn't load level at index '7' because of not found in level scenes indexes", entry.Message);
    }

    // A stored level outside the catalogue, or at a position no scene is numbered for, is brought back by the
    // next-level rule: to the first entry, then past tutorials once the first pass is over.
    [Theory]
    [InlineData(5, 11, new[] { "Boot", "TutorialLevel0", "Level1", "Level2" }, "Level1", "is outside the 3 level scenes")]
    [InlineData(5, 1, new[] { "Boot", "TutorialLevel0", "Level1", "Level2" }, "TutorialLevel0", "is outside the 3 level scenes")]
    [InlineData(-2, 9, new[] { "TutorialLevel0", "TutorialLevel1", "Level2" }, "Level2", "is outside the 3 level scenes")]
    [InlineData(2, 9, new[] { "Boot", "TutorialLevel0", "Level1", "Level3" }, "Level1", "is the number of none of the 3 level scenes")]
    [InlineData(0, 0, new[] { "Boot", "Level1", "Level2" }, "Level1", "is the number of none of the 2 level scenes")]
    [InlineData(4, 9, new[] { "TutorialLevel0", "TutorialLevel1" }, "TutorialLevel0", "is outside the 2 level scenes")]
    public void A_stored_level_that_names_no_level_resumes_where_the_next_level_step_would_go(
        int stored, int fake, string[] scenes, string resumed, string why)
    {
        // Stored 5 with 11 moves is outside three levels, so play goes to the first entry, and as
        // 11 is not below 3 it passes the tutorial and resumes at Level1. With 1 move the tutorial
        // is kept. Stored 2 among levels numbered 0, 1 and 3 is a valid position, but no scene has
        // that number, so it recovers too. Where all levels are tutorials, the first one is taken
        // instead of raising an error.
        Store.SetString("LevelInfo", $"{{\"CurrentLevelIndex\":{stored},\"FakeLevelIndex\":{fake}}}");
        Start(scenes);

        Assert.Equal(resumed, Loaded);
        Assert.Empty(Errors);
        Assert.Contains(Warnings, w => w.StartsWith($"The level record's current level index '{stored}' {why}; play goes back to '{resumed}'", StringComparison.Ordinal));
        // Recovering is not counted as a move.
        Assert.Equal(fake, Record.FakeLevelIndex);
    }

    [Fact]
    public void Skipping_in_an_all_tutorial_catalogue_raises_and_neither_saves_nor_loads()
    {
        Store.SetString("LevelInfo", "{\"CurrentLevelIndex\":1,\"FakeLevelIndex\":5}");
        Start("TutorialLevel0", "TutorialLevel1");
        Store.Writes.Clear();
        _events.Clear();

        // The count goes from 5 to 6, past the two levels, so tutorials are to be skipped and no
        // entry remains to choose. The error comes before the save and before the load.
        var e = Assert.Throws<InvalidOperationException>(() => KorMessageBus.Publish(new KhcLevelEvents.OnLoadNext()));
        Settle();

        Assert.Equal("All levels is tutorial and you're trying to skip.", e.Message);
        Assert.Empty(Store.Writes);
        Assert.Empty(_events);
        // A stored level that exists is loaded at start even if it is a tutorial and the first
        // pass is over.
        Assert.Equal("TutorialLevel1", Loaded);
        Assert.Equal(6, Record.FakeLevelIndex); // advanced in memory only
    }

    [Fact]
    public void A_stored_level_past_a_shorter_catalogue_resumes_at_the_first_level_with_a_warning()
    {
        Store.SetString("LevelInfo", "{\"CurrentLevelIndex\":5,\"FakeLevelIndex\":11}");
        Start("Boot", "Level0", "Level1", "Level2");

        Assert.Equal("Level0", Loaded);
        Assert.Empty(Errors);
        Assert.Contains(Warnings, w => w.StartsWith("The level record's current level index '5' is outside the 3 level scenes", StringComparison.Ordinal));

        KorMessageBus.Publish(new KhcLevelEvents.OnLoadNext());
        Settle();
        Assert.Equal("Level1", Loaded);
        // The step went on from the level play was brought back to, position 0, and not from the
        // stored 5. The move count continued from 11.
        Assert.Equal("{\"CurrentLevelIndex\":1,\"FakeLevelIndex\":12}", Store.Raw("LevelInfo"));
    }

    [Fact]
    public void Level_scenes_numbered_out_of_build_order_stop_the_next_step_with_a_clear_error()
    {
        Store.SetString("LevelInfo", "{\"CurrentLevelIndex\":1,\"FakeLevelIndex\":1}");
        Start("TutorialLevel5", "Level6");

        // The wrap goes to level index 5, which is no catalogue position: the next step cannot choose a level.
        var e = Assert.Throws<InvalidOperationException>(() => KorMessageBus.Publish(new KhcLevelEvents.OnLoadNext()));
        Assert.Equal("No next level can be chosen: the level scenes are not numbered 0 to 1 in build order (TutorialLevel5, Level6).", e.Message);
    }

    [Fact]
    public void A_level_scene_loads_now_or_in_the_background_with_the_mode_and_physics_it_is_given()
    {
        Start("Boot", "Level0", "Level1");

        var added = Catalogue[1].Load(new LoadSceneParameters(LoadSceneMode.Additive, LocalPhysicsMode.Physics3D));
        // Checked without running a frame, because Load has added the scene by the time it
        // returns.
        Assert.Equal("Level0,Level1", Loaded);
        Assert.Equal(LocalPhysicsMode.Physics3D, added.LocalPhysicsMode);

        var beside = Catalogue[0].LoadAsync(new LoadSceneParameters(LoadSceneMode.Additive, LocalPhysicsMode.None));
        Settle();
        Assert.Equal("Level0,Level1,Level0", Loaded);
        // The scene of a background load is read only after Settle has let the load finish.
        Assert.Equal(LocalPhysicsMode.None, beside.Scene!.LocalPhysicsMode);

        var replacing = Catalogue[1].LoadAsync(new LoadSceneParameters(LoadSceneMode.Single, LocalPhysicsMode.Physics3D));
        Settle();
        Assert.Equal("Level1", Loaded);
        Assert.Equal(LocalPhysicsMode.Physics3D, replacing.Scene!.LocalPhysicsMode);
        // Each of these scenes has its own physics, and that of a replaced scene ends with it
        // while the new scene's runs on.
        Assert.True(added.Physics.IsEnded);
        Assert.False(replacing.Scene.Physics.IsEnded);
        // The single-mode load unloads all three scenes, in the order they were loaded, before the
        // new one is announced. The second Level0 is unloaded separately from the first.
        Assert.Equal(["load Level0", "load Level1", "load Level0", "unload Level0", "unload Level1", "unload Level0", "load Level1"], _events);
    }

    [Fact]
    public void A_scene_outside_the_catalogue_is_not_announced()
    {
        Start("Boot", "Level0");
        _events.Clear();

        // Additive, so Level0 stays loaded and no unload of it is announced in place of the
        // silence expected here.
        Scenes.LoadScene("Boot", LoadSceneMode.Additive);
        Host.Step();

        Assert.Empty(_events);
    }

    [Fact]
    public void A_level_number_too_large_for_an_index_fails_the_start_naming_the_scene()
    {
        // The number is above int.MaxValue, 2,147,483,647. The start fails as a whole: not even
        // Level0, whose number is fine, gets loaded.
        Start("Boot", "Level0", "Level99999999999");

        var error = Assert.Single(Errors);
        Assert.Contains("Level scene 'Level99999999999' (build index 2", error, StringComparison.Ordinal);
        Assert.Equal("Untitled", Loaded);
    }

    [Fact]
    public void Once_destroyed_the_service_announces_nothing()
    {
        Start("Boot", "Level0");
        EngineObject.Destroy(_service.SceneObject);
        Host.Step();
        _events.Clear();

        // Level0 is in the catalogue, so a live service would have announced this load.
        Scenes.LoadScene("Level0");
        Host.Step();

        Assert.Empty(_events);
    }

    protected override void TearDown()
    {
        // The bus is reached through static calls, so the subscriptions are ended here and not
        // left to outlast the test.
        foreach (var s in _subscriptions) s.Dispose();
        _content.Dispose();
    }
}

/// <summary>The level load service as its own type (the catalogue is public on the service itself).</summary>
public class CatalogueProbe : KhcLevelLoadService
{
}
