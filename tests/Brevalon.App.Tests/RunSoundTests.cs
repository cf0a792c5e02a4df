using System.Globalization;
using System.Text.Json;
using Brevalon.Audio;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;

namespace Brevalon.App.Tests;

/// <summary>
/// What a scripted run played, read back from its <c>--audio-out</c> file: which sounds, when, and that each one
/// is really in the mix where its marker says.
/// </summary>
public sealed class RunSoundTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brevalon-sound-run-" + Guid.NewGuid().ToString("N"));

    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brevalon.sln"))) return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("No repository above " + AppContext.BaseDirectory);
    }

    private (string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = AppCommandLine.Run([.. args, "--content", RepositoryContent()], stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        return (stdout.ToString(), stderr.ToString());
    }

    private static (double Seconds, string Kind) Line(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (double.Parse(parts[0], CultureInfo.InvariantCulture), parts[1]);
    }

    [Fact]
    public void A_scripted_throw_then_a_miss_leaves_the_whoosh_at_the_release_a_chime_in_flight_two_landings_and_the_miss_at_the_fail()
    {
        // The autoplayer's first level gives a good first throw; the script keeps the start press and that throw,
        // then leaves the second chair alone, so its countdown throws with no power and the level is lost. The
        // run goes on for 30 s, past the fail screen.
        // A player who has been through the tutorial: its closing text stops game time while it waits for OK,
        // and this test takes the level's seconds for the mix's.
        WindowLoopTests.SeenTutorial(Path.Combine(_root, "a"));
        WindowLoopTests.SeenTutorial(Path.Combine(_root, "b"));
        // A player who has been through the tutorial: its closing text stops game time while it waits for OK,
        // and this test takes the level's seconds for the mix's.
        WindowLoopTests.SeenTutorial(Path.Combine(_root, "a"));
        WindowLoopTests.SeenTutorial(Path.Combine(_root, "b"));
        var recorded = Path.Combine(_root, "played.txt");
        Run("--headless", "--autoplay", "--levels", "1", "--record", recorded, "--data-dir", Path.Combine(_root, "a"));
        var lines = File.ReadAllLines(recorded).Where(l => l.Length > 0 && l[0] != '#').ToList();
        int secondUp = lines.Select((l, i) => (l, i)).Where(x => Line(x.l).Kind == "up").Skip(1).First().i;
        var script = Path.Combine(_root, "throw-then-miss.txt");
        File.WriteAllLines(script, lines.Take(secondUp + 1));
        double startPress = Line(lines[0]).Seconds, release = Line(lines[secondUp]).Seconds;

        var wavPath = Path.Combine(_root, "run.wav");
        // When the fail is published, on the clock the mix runs on (real time: game time stands still while the
        // tutorial's closing text waits, and the outcome line counts game time).
        double failedAt = -1;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameRun.Run(new GameRunOptions
        {
            Headless = true, Frames = 1800, InputScript = script, AudioOut = wavPath, DataDirectory = Path.Combine(_root, "b"), Content = RepositoryContent(),
        }, stdout, stderr, world => KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => failedAt = world.Time.RealTimeSinceStart));
        Assert.True(code == 0, stderr.ToString());
        var err = stderr.ToString();
        using var outcome = JsonDocument.Parse(stdout.ToString());
        Assert.Equal("fail", outcome.RootElement.GetProperty("outcome").GetString());
        Assert.True(failedAt > release, $"the fail at {failedAt}");

        var wav = WavFile.Read(wavPath);
        Assert.Contains($"Wrote the run's sound to {wavPath}", err);
        double At(WavCue c) => c.Seconds(wav.SampleRate);
        WavCue[] Of(string clip) => wav.Cues.Where(c => c.Label == clip).ToArray();

        var whoosh = Assert.Single(Of(GameSounds.LaunchWhoosh)); // the powerless throw makes none
        Assert.InRange(At(whoosh), release - 0.001, release + 2 / 60.0);
        var landings = Of(GameSounds.LandingThump);
        Assert.Equal(2, landings.Length);
        Assert.True(At(landings[0]) < release && At(landings[1]) > release);
        var chime = Of(GameSounds.SnackChime).First();
        Assert.InRange(At(chime), At(whoosh), At(landings[1]));
        var miss = Assert.Single(Of(GameSounds.Miss));
        Assert.InRange(At(miss), failedAt - 0.001, failedAt + 1 / 60.0);
        Assert.Empty(Of(GameSounds.WinFanfare));
        Assert.Single(Of(GameSounds.MusicLoop));

        // Each marker stands where its sound begins in the mix.
        foreach (var cue in new[] { whoosh, landings[0], landings[1], chime, miss })
        {
            var clip = GameSounds.All.Single(c => c.Name == cue.Label);
            var (best, score) = BestMatch(wav.Samples, clip.Samples, (int)cue.Sample, searchSamples: 2205);
            Assert.True(Math.Abs(best - cue.Sample) <= 16 && score > 0.3, $"{cue.Label} marked at {cue.Sample}, found best at {best} (match {score:0.00})");
        }
        // The file is as long as the run: its 1800 frames, and the last one mixed at quit.
        Assert.Equal(1801 * 735, wav.Samples.Length);
    }

    [Fact]
    public void The_speaker_on_the_start_screen_mutes_without_starting_the_level_and_the_next_run_starts_muted_until_m()
    {
        Directory.CreateDirectory(_root);
        var data = Path.Combine(_root, "data");
        var click = Path.Combine(_root, "click.txt");
        File.WriteAllText(click, "0.5 down 492 47\n0.55 up\n"); // the speaker, top right of the 540x960 window
        var firstWav = Path.Combine(_root, "first.wav");
        Run("--headless", "--frames", "120", "--input-script", click, "--audio-out", firstWav, "--data-dir", data);
        var first = WavFile.Read(firstWav);
        Assert.Contains(first.Cues, c => c.Label == GameSounds.MusicLoop);
        Assert.DoesNotContain(first.Cues, c => c.Label == GameSounds.LandingThump); // the level never started
        Assert.Contains(first.Samples[..(int)(0.5 * 44100)], s => s != 0f);
        Assert.All(first.Samples[(int)(0.6 * 44100)..], s => Assert.Equal(0f, s));
        using (var store = new SqlitePreferencesStore(data)) Assert.Equal(1, store.GetInt(SoundSettings.MutedKey));

        var key = Path.Combine(_root, "key.txt");
        File.WriteAllText(key, "1.0 key M\n");
        var secondWav = Path.Combine(_root, "second.wav");
        Run("--headless", "--frames", "120", "--input-script", key, "--audio-out", secondWav, "--data-dir", data);
        var second = WavFile.Read(secondWav);
        Assert.All(second.Samples[..(int)(1.0 * 44100)], s => Assert.Equal(0f, s));
        Assert.Contains(second.Samples[(int)(1.1 * 44100)..], s => s != 0f);
        using (var store = new SqlitePreferencesStore(data)) Assert.Equal(0, store.GetInt(SoundSettings.MutedKey));
    }

    /// <summary>Where, within <paramref name="searchSamples"/> of <paramref name="around"/>, the clip's opening lines up best with the mix, and how well (1 = exactly).</summary>
    private static (int Offset, double Score) BestMatch(float[] mix, float[] clip, int around, int searchSamples)
    {
        int n = Math.Min(clip.Length, 4096);
        double clipEnergy = 0;
        for (int i = 0; i < n; i++) clipEnergy += clip[i] * clip[i];
        (int, double) best = (-1, double.NegativeInfinity);
        for (int at = Math.Max(0, around - searchSamples); at <= Math.Min(mix.Length - n, around + searchSamples); at++)
        {
            double dot = 0, energy = 0;
            for (int i = 0; i < n; i++)
            {
                dot += mix[at + i] * clip[i];
                energy += mix[at + i] * mix[at + i];
            }
            double score = dot / Math.Sqrt(clipEnergy * energy + 1e-12);
            if (score > best.Item2) best = (at, score);
        }
        return best;
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
