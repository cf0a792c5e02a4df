using System.Text.Json;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Game;

namespace Brevalon.App.Tests;

/// <summary>
/// The program's whole road on the shipped boot scene and screens, over three level scenes: the autoplayer
/// starts each level and answers the end screens, the outcome lines and the level record follow. The
/// gameplay is stood in for by a small fixture that throws twice and then wins or loses each attempt.
/// </summary>
public sealed class WholeLoopTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brevalon-loop-" + Guid.NewGuid().ToString("N"));

    private string Content => Path.Combine(_root, "content");

    private string Data => Path.Combine(_root, "data");

    /// <summary>Stands in for the gameplay: a second after each start, two launches and then the attempt's outcome.</summary>
    private sealed class ScriptedOutcomes : WorldModule
    {
        private readonly Func<int, bool> _wins;
        private readonly IDisposable _start;
        private double _due = -1;
        private int _attempt;

        public ScriptedOutcomes(Func<int, bool> wins)
        {
            _wins = wins;
            _start = KorMessageBus.OnEvent<KhcLevelEvents.OnStart>().Subscribe(_ => _due = World.Time.TimeSinceStart + 1.0);
        }

        protected override void OnEndOfFrame()
        {
            if (_due < 0 || World.Time.TimeSinceStart + 1e-9 < _due) return;
            _due = -1;
            EventManager.OnAir.Invoke();
            EventManager.OnAir.Invoke();
            if (_wins(_attempt++)) KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());
            else KorMessageBus.Publish(new KhcLevelEvents.OnFail());
        }

        protected override void OnQuit() => _start.Dispose();
    }

    public WholeLoopTests()
    {
        // The shipped content with two more levels beside the first: Level0, Level1, Level2.
        var shipped = RepositoryContent.Root();
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Levels with the shipped screens and celebration but no chairs: the fixture plays them.
        const string level = "{ \"objects\": [ { \"name\": \"Main Camera\", \"components\": [ { \"type\": \"Camera\" } ] }, { \"prefab\": \"LevelScreens\" }, { \"prefab\": \"Celebration\" } ] }";
        foreach (var name in new[] { "Level0", "Level1", "Level2" }) File.WriteAllText(Path.Combine(Content, "scenes", name + ".scene.json"), level);
        File.WriteAllText(Path.Combine(Content, "build.json"),
            "{ \"scenes\": [ \"scenes/Boot.scene.json\", \"scenes/Level0.scene.json\", \"scenes/Level1.scene.json\", \"scenes/Level2.scene.json\" ] }");
    }


    private (int Code, string[] Lines, string Err) Play(long levels, Func<int, bool> wins, int seed = 1)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameRun.Run(new GameRunOptions
        {
            Headless = true,
            Autoplay = true,
            Levels = levels,
            Frames = 60 * 60 * 5,
            DataDirectory = Data,
            Content = Content,
            Seed = seed,
        }, stdout, stderr, world => world.AddModule(new ScriptedOutcomes(wins)));
        return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), stderr.ToString());
    }

    private (int Current, int Fake) StoredRecord()
    {
        using var store = new SqlitePreferencesStore(Data);
        using var doc = JsonDocument.Parse(store.GetString("LevelInfo"));
        return (doc.RootElement.GetProperty("CurrentLevelIndex").GetInt32(), doc.RootElement.GetProperty("FakeLevelIndex").GetInt32());
    }

    private static (string Scene, int LevelIndex, int Fake, string Outcome) Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        Assert.Equal(["scene", "levelIndex", "fakeLevelIndex", "outcome", "seconds", "launches", "collected"], r.EnumerateObject().Select(p => p.Name));
        Assert.Equal(2, r.GetProperty("launches").GetInt32());
        Assert.Equal(0, r.GetProperty("collected").GetInt32());
        Assert.InRange(r.GetProperty("seconds").GetDouble(), 0.9, 1.1);
        return (r.GetProperty("scene").GetString()!, r.GetProperty("levelIndex").GetInt32(), r.GetProperty("fakeLevelIndex").GetInt32(), r.GetProperty("outcome").GetString()!);
    }

    [Fact]
    public void Ten_autoplayed_levels_print_ten_lines_and_the_next_run_continues_where_the_first_stopped()
    {
        // Every third attempt fails: the fail screen's restart replays the level, the success screen's next moves on.
        static bool Wins(int attempt) => attempt % 3 != 2;
        var (code, lines, err) = Play(10, Wins);

        Assert.True(code == 0, err);
        Assert.Equal(10, lines.Length);
        var outcomes = lines.Select(Parse).ToArray();
        Assert.Equal(("Level0", 0, 0, "success"), outcomes[0]);
        Assert.Equal(("Level1", 1, 1, "success"), outcomes[1]);
        Assert.Equal(("Level2", 2, 2, "fail"), outcomes[2]);
        Assert.Equal(("Level2", 2, 2, "success"), outcomes[3]);
        Assert.Equal(("Level0", 0, 3, "success"), outcomes[4]); // wrapped around after the last level
        for (int i = 1; i < outcomes.Length; i++)
        {
            var (prev, cur) = (outcomes[i - 1], outcomes[i]);
            Assert.Equal(prev.Fake + (prev.Outcome == "success" ? 1 : 0), cur.Fake);
            Assert.Equal(prev.Outcome == "success" ? (prev.LevelIndex + 1) % 3 : prev.LevelIndex, cur.LevelIndex);
        }

        // The last end screen was answered before the run ended, so the record already holds that step.
        var last = outcomes[^1];
        int expectedFake = last.Fake + (last.Outcome == "success" ? 1 : 0);
        int expectedLevel = last.Outcome == "success" ? (last.LevelIndex + 1) % 3 : last.LevelIndex;
        Assert.Equal((expectedLevel, expectedFake), StoredRecord());

        var (code2, lines2, err2) = Play(2, _ => true);
        Assert.True(code2 == 0, err2);
        Assert.Equal(2, lines2.Length);
        var first = Parse(lines2[0]);
        Assert.Equal(($"Level{expectedLevel}", expectedLevel, expectedFake, "success"), first);
    }

    [Fact]
    public void Without_the_autoplayer_the_run_ends_at_the_outcome_and_the_level_is_played_again_next_time()
    {
        // A player's script: press the start screen, then nothing.
        var script = Path.Combine(_root, "start.txt");
        File.WriteAllText(script, "# press the start screen\n0.5 down 270 480\n0.8 up\n");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = GameRun.Run(new GameRunOptions
        {
            Headless = true,
            Levels = 1,
            Frames = 600,
            InputScript = script,
            DataDirectory = Data,
            Content = Content,
        }, stdout, stderr, world => world.AddModule(new ScriptedOutcomes(_ => true)));

        Assert.True(code == 0, stderr.ToString());
        Assert.Equal(("Level0", 0, 0, "success"), Parse(stdout.ToString().Trim()));
        Assert.Equal((0, 0), StoredRecord());
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
