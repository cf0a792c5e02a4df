/*
 * Drives the command-line entry point in process and checks its exit code, standard output and
 * error text for content validation, bad arguments and aim-noise sweeps. Each test goes through
 * Run, which writes to two writers held by the instance. xUnit builds a new instance per test
 * case, so the writers start empty, but within one test their text piles up until the builder is
 * cleared. Files live in one temporary folder per instance, which Dispose removes.
 */
namespace Brevalon.App.Tests;

public sealed class PlayCommandsTests : IDisposable
{
    /// <summary>
    /// Only the name is made here; a test that needs the folder creates it. The GUID keeps cases
    /// that run at the same time out of each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brevalon-play-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    private int Run(params string[] args) => AppCommandLine.Run(args, _out, _err);

    [Fact]
    public void Validate_loads_the_boot_scene_and_fails_on_a_broken_one_as_the_game_does()
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), "{ \"scenes\": [ \"scenes/Boot.scene.json\", \"scenes/Level0.scene.json\" ] }");
        File.WriteAllText(Path.Combine(content, "scenes", "Boot.scene.json"), "{ \"objects\": [ { \"name\": \"Services\", \"components\": [ { \"type\": \"NoSuchService\" } ] } ] }");
        File.WriteAllText(Path.Combine(content, "scenes", "Level0.scene.json"), "{ \"objects\": [] }");

        // Level0 is listed as well, yet the whole trimmed output must be the Boot line, so no
        // result for Level0 may follow a failed boot scene.
        Assert.Equal(3, Run("validate", "--content", content));
        Assert.Equal("Boot             FAILED", _out.ToString().Trim());
        Assert.Equal("content/scenes/Boot.scene.json: object 'Services', field 'NoSuchService': unknown type 'NoSuchService' (not registered)", _err.ToString().Trim());
    }

    [Theory]
    [InlineData("missing.txt", "does not exist")]
    [InlineData("bad.txt", "bad.txt")]
    public void A_missing_or_malformed_input_script_is_a_usage_error(string file, string message)
    {
        // Both cases write bad.txt; missing.txt is never created, so the first case reaches the
        // missing-file error and the second the parse error, which must name the script.
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, "bad.txt"), "0.5 wiggle 1 2\n");
        int code = Run("--headless", "--input-script", Path.Combine(_root, file), "--data-dir", Path.Combine(_root, "data"));
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(message, _err.ToString());
    }

    /// <summary>
    /// The cases are a value that is no number, an empty item between commas, a number below the
    /// range, and --runs given without the option it depends on.
    /// </summary>
    [Theory]
    [InlineData("--aim-noise", "abc", "--aim-noise takes degrees from 0 to 90")]
    [InlineData("--aim-noise", "1,,2", "--aim-noise takes degrees")]
    [InlineData("--aim-noise", "-1", "--aim-noise takes degrees")]
    [InlineData("--runs", "5", "--runs goes with --aim-noise")]
    public void Bad_aim_noise_sweeps_are_usage_errors(string option, string value, string message)
    {
        int code = Run("validate", option, value);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(message, _err.ToString());
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void An_aim_noise_sweep_prints_a_table_per_sigma_and_the_summary_the_same_with_child_processes()
    {
        // The shipped content cut to its first three levels, so that the sweep stays short.
        var content = Path.Combine(_root, "content");
        var shipped = Brevalon.TestSupport.RepositoryContent.Root();
        // Directories come first because File.Copy does not create a missing parent. Replacing the
        // root prefix keeps each relative path, so shipped/scenes/X lands in content/scenes/X.
        foreach (var dir in Directory.GetDirectories(shipped, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(shipped, content));
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(shipped, content));
        // Overwrites the copied list. The other scene files stay in the folder but are unlisted,
        // which is why Level3 must not appear in the output.
        File.WriteAllText(Path.Combine(content, "build.json"),
            "{ \"scenes\": [ \"scenes/Boot.scene.json\", \"scenes/TutorialLevel0.scene.json\", \"scenes/Level1.scene.json\", \"scenes/Level2.scene.json\" ] }");
        Assert.Equal(ExitCodes.Ok, Run("validate", "--content", content, "--aim-noise", "0,30", "--runs", "2", "--jobs", "1"));
        var here = _out.ToString();
        // Without this the second run's text would be appended to the first's and the comparison
        // below would fail.
        _out.GetStringBuilder().Clear();
        // Four jobs must give the same text as one, so neither the order of rows nor the results
        // may depend on which job finishes first.
        Assert.Equal(ExitCodes.Ok, Run("validate", "--content", content, "--aim-noise", "0,30", "--runs", "2", "--jobs", "4"));

        Assert.Equal(here, _out.ToString());
        Assert.Contains("Aim noise 0 degrees, 2 runs per level, seed 1:", here);
        Assert.Contains("Aim noise 30 degrees", here);
        Assert.Contains("Win rate by aim noise, 2 runs per level, seed 1:", here);
        Assert.Matches(@"TutorialLevel0 +2 +100\.0%", here);
        Assert.DoesNotContain("Level3", here);

        // One level picked out: its rows are the ones it has in the whole sweep, and no other level is played.
        _out.GetStringBuilder().Clear();
        Assert.Equal(ExitCodes.Ok, Run("validate", "--content", content, "--aim-noise", "0,30", "--runs", "2", "--jobs", "1", "--level", "Level2"));
        var picked = _out.ToString();
        // The space after the name keeps out longer names that begin the same way, such as
        // Level20.
        var rows = here.Split('\n').Where(l => l.StartsWith("Level2 ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, rows.Count); // its row in each sigma's table and in the summary
        Assert.Equal(rows, picked.Split('\n').Where(l => l.StartsWith("Level2 ", StringComparison.Ordinal)));
        Assert.DoesNotContain("TutorialLevel0", picked);
        Assert.DoesNotContain("Level1", picked);

        _err.GetStringBuilder().Clear();
        // One unknown name makes the whole command a usage error, even though Level2 beside it
        // exists.
        Assert.Equal(ExitCodes.Usage, Run("validate", "--content", content, "--aim-noise", "2", "--runs", "1", "--level", "Level2,Level9"));
        Assert.Contains("no level named 'Level9'", _err.ToString());
    }

    public void Dispose()
    {
        // The bad-option cases never create the folder, and xUnit still calls Dispose after them,
        // so a missing directory is expected here.
        try { Directory.Delete(_root, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
