using System.Globalization;
using System.Text.Json;
using Brevalon.Engine;
using Brevalon.Engine.Raylib;
using Brevalon.Framework.Foundation;

namespace Brevalon.App.Tests;

/// <summary>A test that opens the window; skipped with the reason when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.IsAvailable()) Skip = "No display (DISPLAY and WAYLAND_DISPLAY unset): run under xvfb-run -a.";
    }
}

/// <summary>The shipped game in the window, driven by an input script as a player's clicks would drive it.</summary>
public sealed class WindowLoopTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brevalon-window-loop-" + Guid.NewGuid().ToString("N"));

    internal static void SeenTutorial(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        using var store = new SqlitePreferencesStore(dataDir);
        store.SetString("UserInfo", "{\"UserName\":\"You\",\"TutorialSeen\":true}");
    }

    [WindowFact]
    public void A_scripted_click_on_next_in_the_fail_screen_loads_the_next_level()
    {
        // Press the start screen, then never touch the chair: the countdown throws with no power and the level
        // is lost. A headless run of the same script (same fixed frames) tells when.
        var script = Path.Combine(_root, "script.txt");
        Directory.CreateDirectory(_root);
        File.WriteAllText(script, "0.5 down 270 480\n0.7 up\n");
        // A player who has been through the tutorial: its closing text stops game time while it waits for OK,
        // and this test takes the level's seconds for the window's.
        SeenTutorial(Path.Combine(_root, "probe"));
        SeenTutorial(Path.Combine(_root, "window"));
        var probe = new StringWriter();
        Assert.Equal(0, GameRun.Run(new GameRunOptions { Headless = true, Levels = 1, Frames = 60 * 60, InputScript = script, DataDirectory = Path.Combine(_root, "probe") },
            probe, new StringWriter()));
        using var outcome = JsonDocument.Parse(probe.ToString());
        Assert.Equal("fail", outcome.RootElement.GetProperty("outcome").GetString());
        double failAt = 0.5 + outcome.RootElement.GetProperty("seconds").GetDouble();

        // The fail screen is up 0.75 s + 0.25 s later; click its lower button ("Next", near the bottom of the
        // window under the card's other button) a little after that.
        double click = failAt + 1.6;
        File.AppendAllText(script, string.Format(CultureInfo.InvariantCulture, "{0:0.00} down 270 866\n{1:0.00} up\n", click, click + 0.05));
        var loads = new List<string>();
        var png = Path.Combine(_root, "next.png");
        var data = Path.Combine(_root, "window");
        var stderr = new StringWriter();

        int code = GameRun.Run(new GameRunOptions { Frames = (long)((click + 1.5) * 60), InputScript = script, Screenshot = png, DataDirectory = data },
            new StringWriter(), stderr, world => KorMessageBus.OnEvent<KhcLevelEvents.OnLoad>().Subscribe(e => loads.Add(e.LevelScene!.Name)));

        Assert.True(code == 0, stderr.ToString());
        Assert.Equal(2, loads.Count);
        Assert.NotEqual(loads[0], loads[1]);
        Assert.True(new FileInfo(png).Length > 0);
        using var store = new SqlitePreferencesStore(data);
        Assert.Equal("{\"CurrentLevelIndex\":1,\"FakeLevelIndex\":1}", store.GetString("LevelInfo"));
    }

    [WindowFact]
    public void A_window_run_on_a_machine_without_sound_plays_on_silent_with_one_line_and_its_mix_matches_the_headless_one()
    {
        // The same script in the window and headless: start the level, then leave the chair to its countdown.
        Directory.CreateDirectory(_root);
        var script = Path.Combine(_root, "script.txt");
        File.WriteAllText(script, "0.5 down 270 480\n0.7 up\n");
        string Play(bool headless)
        {
            var data = Path.Combine(_root, headless ? "headless" : "window");
            var wav = Path.Combine(_root, headless ? "headless.wav" : "window.wav");
            var stderr = new StringWriter();
            int code = GameRun.Run(new GameRunOptions { Headless = headless, Frames = 150, InputScript = script, AudioOut = wav, DataDirectory = data }, new StringWriter(), stderr);
            Assert.True(code == 0, stderr.ToString());
            return wav;
        }
        var window = WavFile.Read(Play(headless: false));
        var headless = WavFile.Read(Play(headless: true));

        var soundLines = File.ReadAllLines(Path.Combine(_root, "window", "logs", "latest.log")).Count(l => l.Contains("Sound is off", StringComparison.Ordinal));
        if (!Directory.Exists("/dev/snd")) Assert.Equal(1, soundLines);
        else Assert.InRange(soundLines, 0, 1);
        Assert.Equal(151 * 735, window.Samples.Length);
        Assert.Contains(window.Cues, c => c.Label == "landing-thump"); // the character drops into the first seat
        Assert.Equal(headless.Cues, window.Cues);
        Assert.Equal(headless.Samples, window.Samples);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
