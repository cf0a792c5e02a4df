
/*
 * Checks the toolkit samples through the same entry points as the game: validation of the folder,
 * validation of a small made-up folder, and headless play. The made-up content sits in a
 * ContentFolder and the runs' data in a separate temporary folder, both removed by Dispose. Play
 * is judged by the log a run leaves in its data folder.
 */
namespace Brevalon.App.Tests;

/// <summary>The toolkit samples folder: validate loads and runs every scene of it; a run plays it headless; one seed, one run.</summary>
public sealed class SamplesTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "brevalon-samples-" + Guid.NewGuid().ToString("N"));
    private readonly ContentFolder _content = new();

    /// <summary>
    /// The samples stand beside the content folder, so the path goes up one level from the content
    /// root.
    /// </summary>
    private static string Samples => Path.Combine(Path.GetDirectoryName(RepositoryContent.Root())!, "samples", "toolkit");

    [Fact]
    public void Validate_loads_and_runs_every_sample_scene_and_names_a_broken_one()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(ExitCodes.Ok, AppCommandLine.Run(["validate", "--content", Samples], stdout, stderr));
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The last line is the summary, so it is skipped; the first word of each other line is the
        // scene's name, and the order counts too.
        Assert.Equal(["SceneLoaders", "Extensions", "TextHelpers", "Effects", "AITargets", "StripMesh"], lines.SkipLast(1).Select(l => l.Split(' ')[0]));
        Assert.All(lines.SkipLast(1), l => Assert.Contains(" ok: ", l));
        // Each scene moves on to the next after its delay, within the time validate runs it.
        Assert.Contains("SceneLoaders     ok: 3 root object(s), ran 10.0 s, now showing Extensions", lines);
        Assert.Equal("Every sample scene loaded and ran without an error.", lines[^1].Trim());

        // A delay of zero seconds is still valid content, so the scene named Broken passes at this
        // stage.
        _content.Write("scenes/Fine.scene.json", "{ \"objects\": [ { \"name\": \"a\" } ] }")
            .Write("scenes/Broken.scene.json", "{ \"objects\": [ { \"name\": \"b\", \"components\": [ { \"type\": \"KorSceneInvokerAfterSeconds\", \"fields\": { \"seconds\": 0 } } ] } ] }")
            .Write("build.json", "{ \"samples\": true, \"scenes\": [ \"scenes/Fine.scene.json\", \"scenes/Broken.scene.json\" ] }");
        stdout = new StringWriter();
        Assert.Equal(ExitCodes.Ok, AppCommandLine.Run(["validate", "--content", _content.Root], stdout, stderr));
        Assert.Contains("Broken           ok:", stdout.ToString());

        // Rewrites only that scene, now with a field called nope. Validation must turn to the
        // content exit code and name the field.
        _content.Write("scenes/Broken.scene.json", "{ \"objects\": [ { \"name\": \"b\", \"components\": [ { \"type\": \"KorThrowAtTargetDemo\", \"fields\": { \"nope\": 1 } } ] } ] }");
        stderr = new StringWriter();
        Assert.Equal(ExitCodes.Content, AppCommandLine.Run(["validate", "--content", _content.Root], new StringWriter(), stderr));
        Assert.Contains("nope", stderr.ToString());
    }

    /// <summary>
    /// Returns the log rather than the console output. It is read after the run has returned, so
    /// latest.log belongs to this run even though the tests' runs share the data folder.
    /// </summary>
    private string PlayHeadless(int seed)
    {
        var stderr = new StringWriter();
        int code = AppCommandLine.Run(["--headless", "--content", Samples, "--data-dir", _data, "--frames", "1500", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)], new StringWriter(), stderr);
        Assert.Equal(ExitCodes.Ok, code);
        return File.ReadAllText(Path.Combine(_data, "logs", "latest.log"));
    }

    [Fact]
    public void The_samples_play_headless_and_a_run_reseeds_the_world_from_its_seed()
    {
        // Starts at a value other than 77, so the check fails if the callback is never called.
        int seen = 0;
        var options = new GameRunOptions { Headless = true, Content = Samples, DataDirectory = _data, Frames = 5, Seed = 77 };
        Assert.Equal(ExitCodes.Ok, GameRun.Run(options, new StringWriter(), new StringWriter(), world => seen = world.Random.Seed));
        Assert.Equal(77, seen);
        // Exit code Ok alone is not enough: 1500 frames must also leave no error entry in the log.
        Assert.DoesNotContain("[error]", PlayHeadless(3));
    }

    public void Dispose()
    {
        _content.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
