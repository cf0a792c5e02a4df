namespace Brevalon.App.Tests;

/// <summary>The program on the repository's own content: the boot scene and the records it leaves.</summary>
public sealed class StartUpTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "brevalon-startup-" + Guid.NewGuid().ToString("N"), "data");
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    [Fact]
    public void Two_headless_runs_on_a_fresh_data_folder_leave_the_fresh_level_and_user_records()
    {
        for (int run = 0; run < 2; run++)
        {
            Assert.Equal(0, AppCommandLine.Run(["--headless", "--frames", "60", "--data-dir", _data], _out, _err));
        }
        Assert.Equal(2, _err.ToString().Split("Ran 60 frames headless, starting with scene 'Boot'.").Length - 1);

        Assert.Equal(0, AppCommandLine.Run(["prefs", "--data-dir", _data], _out, _err));
        Assert.Equal("{\"LevelInfo\":\"{\\\"CurrentLevelIndex\\\":0,\\\"FakeLevelIndex\\\":0}\",\"UserInfo\":\"{\\\"UserName\\\":\\\"You\\\"}\"}", _out.ToString().Trim());
    }

    [Fact]
    public void A_tap_on_the_start_screens_profile_chip_picks_another_avatar_that_the_next_run_shows_and_does_not_start_the_level()
    {
        var script = Path.Combine(Path.GetDirectoryName(_data)!, "tap-chip.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(script)!);
        // The chip sits under the level banner, top left: window pixels of the 540x960 layout.
        File.WriteAllText(script, "0.8 down 110 110\n0.85 up\n");

        Assert.Equal(0, AppCommandLine.Run(["--headless", "--input-script", script, "--frames", "120", "--data-dir", _data], _out, _err));
        Assert.Equal("", _out.ToString());
        Assert.Equal(0, AppCommandLine.Run(["prefs", "--data-dir", _data], _out, _err));
        var prefs = System.Text.Json.JsonDocument.Parse(_out.ToString()).RootElement;
        var chosen = prefs.GetProperty("ProfileAvatar").GetString();

        Assert.StartsWith("avatars/avatar", chosen);
        Assert.NotEqual("avatars/avatar1.png", chosen);
        // The press was the chip's: the level never started, so the publisher heard no game start.
        var publisher = Path.Combine(_data, "publisher.jsonl");
        Assert.DoesNotContain("gameStarted", File.Exists(publisher) ? File.ReadAllText(publisher) : "");
    }

    [Fact]
    public void The_warm_up_before_a_run_plays_the_shipped_first_level_through_to_its_outcome()
    {
        // What it does not play is left to the run's first level to compile and count, on the run's clock.
        var played = GameRun.WarmUp(Brevalon.Engine.ContentLocator.Require());

        Assert.True(played.Ended, $"the warm-up stopped after {played.Frames} frames of the level without an outcome");
        Assert.InRange(played.Frames, 120, WarmUpPlayed.MaxFrames);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(_data)!, recursive: true); }
        catch (IOException) { }
    }
}
