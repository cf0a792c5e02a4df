/*
 * Runs the whole program on the shipped content and checks the JSON line printed for each finished
 * level against recorded results, saved progress and replays. Progress lives in the data folder,
 * so passing the same folder again continues a game and a new folder starts one afresh. Run adds
 * the autoplayer; tests that play from an input script call the command line directly instead.
 * Stores are opened only before or after a run and disposed at once.
 */
using System.Text.Json;
using Brevalon.Engine;

namespace Brevalon.App.Tests;

/// <summary>The program on the shipped boot scene, level scenes and screens, played by the autoplayer.</summary>
public sealed class ShippedLoopTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brevalon-shipped-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Fails with the program's own error text when the exit code is not 0, so callers can rely on
    /// a completed run.
    /// </summary>
    private (string[] Lines, string Err) Run(string data, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = AppCommandLine.Run(["--headless", "--autoplay", "--data-dir", data, .. args], stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        return (stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), stderr.ToString());
    }

    private static (string Scene, int Fake, string Outcome) Read(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        return (r.GetProperty("scene").GetString()!, r.GetProperty("fakeLevelIndex").GetInt32(), r.GetProperty("outcome").GetString()!);
    }

    /// <summary>
    /// Reads progress back from the store as a later run would find it: a JSON text under one key,
    /// not separate values.
    /// </summary>
    private static int StoredFakeLevelIndex(string data)
    {
        using var store = new SqlitePreferencesStore(data);
        using var doc = JsonDocument.Parse(store.GetString("LevelInfo"));
        return doc.RootElement.GetProperty("FakeLevelIndex").GetInt32();
    }

    [Fact]
    public void Ten_levels_from_a_fresh_folder_then_a_second_run_continues_and_a_replay_prints_the_same()
    {
        var data = Path.Combine(_root, "a");
        var (lines, _) = Run(data, "--levels", "10");

        // The shipped levels play exactly as they were recorded (seconds, launches and snacks of every level).
        Assert.Equal(File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", "shipped-outcomes.jsonl")), lines);
        var outcomes = lines.Select(Read).ToArray();
        Assert.Equal(Enumerable.Range(0, 10), outcomes.Select(o => o.Fake));
        Assert.All(outcomes, o => Assert.Equal("success", o.Outcome));
        // Levels 0 to 9 were played, so the stored index is 10, the next one to play.
        Assert.Equal(10, StoredFakeLevelIndex(data));
        // After the last level the catalogue starts over without its tutorial.
        Assert.Equal("TutorialLevel0", outcomes[0].Scene);
        Assert.DoesNotContain(outcomes.Skip(1), o => o.Scene.StartsWith("Tutorial"));

        // Same folder, new run: it must pick up at index 10 instead of starting again at 0.
        var (more, _) = Run(data, "--levels", "1");
        Assert.Equal(10, Read(Assert.Single(more)).Fake);

        // A second fresh folder must give identical lines, seconds included, so outcomes may not
        // depend on the clock or on unseeded randomness.
        var (again, _) = Run(Path.Combine(_root, "b"), "--levels", "10");
        Assert.Equal(lines, again);
    }

    [Fact]
    public void A_recorded_autoplayed_run_replays_from_its_script_to_the_same_outcomes()
    {
        var script = Path.Combine(_root, "run.txt");
        var (played, _) = Run(Path.Combine(_root, "played"), "--levels", "3", "--record", script);

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // No --autoplay here, which is why Run is not used: the recorded script has to be the only
        // source of input.
        int code = AppCommandLine.Run(["--headless", "--levels", "3", "--input-script", script, "--data-dir", Path.Combine(_root, "replayed")], stdout, stderr);

        Assert.True(code == 0, stderr.ToString());
        // Comparing the two outputs alone would also pass if both were short, so the count is
        // checked first.
        Assert.Equal(3, played.Length);
        Assert.Equal(played, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_level_list_opened_through_an_input_script_plays_the_chosen_level_and_everything_names_it()
    {
        // A player who has reached the fourth level (index 3) opens the list, chooses the third level and plays it.
        var data = Path.Combine(_root, "chosen");
        // Written and disposed before the program starts, so the run finds this progress when it
        // opens the same folder.
        using (var store = new SqlitePreferencesStore(data)) store.SetString("LevelInfo", "{\"CurrentLevelIndex\":3,\"FakeLevelIndex\":3}");
        var script = Path.Combine(_root, "choose.txt");
        // Each line is a time in seconds, then down with a position or up. The times leave room
        // for one screen to open before the next press.
        File.WriteAllText(script, string.Join('\n',
            "# the start screen's Levels button, top right",
            "1.5 down 390 48", "1.6 up",
            "# half a second later the list rests on the fourth level, centred; the third is left of it",
            "2.8 down 105 420", "2.9 up",
            "# hold to start the chosen level; its chairs throw by themselves",
            "4.5 down 270 600", "4.7 up"));
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // The frame limit, 60 seconds at 60 frames a second, ends the run if the script never gets
        // a level finished.
        int code = AppCommandLine.Run(["--headless", "--levels", "1", "--frames", "3600", "--input-script", script, "--data-dir", data], stdout, stderr);

        Assert.True(code == 0, stderr.ToString());
        var (scene, fake, _) = Read(Assert.Single(stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // Indices count from 0 with the tutorial first: TutorialLevel0 is 0, Level1 is 1 and
        // Level2 is 2, the third level.
        Assert.Equal(("Level2", 2), (scene, fake));
        // The chosen level is the saved progress now; what was reached is kept beside it.
        using (var store = new SqlitePreferencesStore(data))
        {
            // Compared as text, so the order of the properties matters as well as their values.
            Assert.Equal("{\"CurrentLevelIndex\":2,\"FakeLevelIndex\":2}", store.GetString("LevelInfo"));
            // Choosing an earlier level lowers the current index to 2 but must leave the highest
            // one at 3.
            Assert.Equal(3, store.GetInt("HighestLevelReached"));
        }
        // Analytics and the publisher name the same level as the banner ("Level 3") and the list's item "3".
        Assert.Contains("\"progression01\":\"Level-2\"", File.ReadAllText(Path.Combine(data, "analytics.jsonl")));
        // Both logs carry the index counted from 0, so 2 here is the level shown to the player as
        // 3.
        Assert.Contains("\"gameStarted\",\"levelNumber\":\"2\"", File.ReadAllText(Path.Combine(data, "publisher.jsonl")));
    }

    public void Dispose()
    {
        // IOException also covers a folder that was never created; a file still in use leaves the
        // folder behind without failing the test.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
