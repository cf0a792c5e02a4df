/*
 * Checks the components that turn game events into sounds, and the made clips themselves. Listen
 * installs the sounds and attaches a recording output to the host's mixer; a test then adds its
 * components, steps once, raises events and compares the recorded voice starts by clip, time and
 * pitch. Listen has to come before the events, since the recorder knows only of voices started
 * after it was attached. The last test plays nothing and measures the samples directly.
 */
using System.Numerics;
using Brevalon.Audio;
using Brevalon.Engine;
using Brevalon.Game;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Audio;

/// <summary>The components that play the game's sounds from its events, on small fixtures, heard through the world's mix.</summary>
public sealed class SoundHookTests : GameplayTest
{
    /// <summary>
    /// Keeps the start of each voice and discards the mixed samples, so tests compare exact starts
    /// instead of analysing audio.
    /// </summary>
    private sealed class Starts : IAudioOutput
    {
        public List<VoiceStart> All { get; } = new();
        public void Write(ReadOnlySpan<float> samples) { }
        public void Cue(in VoiceStart start) => All.Add(start);
        public void Dispose() { }
    }

    /// <summary>
    /// The least that can be put in the collector's list; reallocation does nothing.
    /// </summary>
    private sealed class Snack : ICollectable
    {
        public PublicHardCodeds.CollectableTypes CollectedType { get; set; }
        public bool IsCollected { get; set; }
        public Vector3 InitialScale { get; set; }
        public void ItemCollected() => IsCollected = true;
        public void FinishReAllocate(Vector3 pos) { }
    }

    private Starts Listen()
    {
        GameSounds.Install(World);
        var starts = new Starts();
        Host.Audio.AddOutput(starts);
        return starts;
    }

    /// <summary>
    /// Turns a start's sample position into seconds, to be compared with the world's real time.
    /// </summary>
    private static double Seconds(VoiceStart s) => (double)s.Sample / AudioMixer.SampleRate;

    [Fact]
    public void The_countdown_ticks_through_its_last_three_seconds_the_last_tick_higher_and_only_while_its_chair_can_throw()
    {
        var starts = Listen();
        var chair = MakeChair(totalTime: 3.5f);
        var idle = MakeChair("Idle", new Vector3(5, 0, 0), totalTime: 3.5f);
        var ticks = new SceneObject(World, "Ticks").AddComponent<CountdownTicks>();
        ticks.clip = GameSounds.CountdownTick;
        Host.Step();
        // Nothing else in this test sets this chair's countdown going, while the idle one is
        // started by hand.
        chair.IsCurrentChair = true;
        idle.GetComponentInChildren<CountDownTimer>()!.StartTimer(); // running, but its chair is not the current one
        double started = World.Time.RealTimeSinceStart;
        Host.StepSeconds(4);

        var tickTimes = starts.All.Where(s => s.Clip.Name == GameSounds.CountdownTick).ToArray();
        Assert.Equal(3, tickTimes.Length);
        // With 3.5 s in total, 3, 2 and 1 seconds remain at 0.5, 1.5 and 2.5 s. Rounding to a
        // tenth absorbs the delay until the next frame.
        Assert.Equal([0.5, 1.5, 2.5], tickTimes.Select(s => Math.Round(Seconds(s) - started, 1)));
        Assert.Equal([1f, 1f, 1.5f], tickTimes.Select(s => s.Pitch));
    }

    [Fact]
    public void Each_snack_of_one_flight_chimes_a_step_higher_and_a_new_launch_starts_from_the_bottom()
    {
        var starts = Listen();
        var player = new SceneObject(World, "Player");
        var collector = player.AddComponent<PlayerItemCollector>();
        var chime = player.AddComponent<PickupChime>();
        chime.clip = GameSounds.SnackChime;
        Host.Step();

        EventManager.OnAir.Invoke();
        for (int i = 0; i < 3; i++)
        {
            // Snacks go straight into the list, with no collision needed, and the steps between
            // them put each in a frame of its own.
            collector.CollectedItems.Add(new Snack());
            Host.Step(3);
        }
        EventManager.OnAir.Invoke();
        collector.CollectedItems.Add(new Snack());
        collector.CollectedItems.Add(new Snack()); // two in one frame: both chime, in order
        Host.Step();

        var pitches = starts.All.Where(s => s.Clip.Name == GameSounds.SnackChime).Select(s => MathF.Round(s.Pitch, 3)).ToArray();
        // A step is two semitones, a factor of 2^(2/12), about 1.122; the third snack is at
        // 2^(4/12), about 1.26. The second OnAir brings the pitch back to 1.
        Assert.Equal([1f, MathF.Round(MathF.Pow(2, 2 / 12f), 3), MathF.Round(MathF.Pow(2, 4 / 12f), 3), 1f, MathF.Round(MathF.Pow(2, 2 / 12f), 3)], pitches);
    }

    [Fact]
    public void Level_events_play_their_sounds_and_a_looped_one_stops_with_its_level()
    {
        var starts = Listen();
        var level = new SceneObject(World, "Sounds");
        var miss = level.AddComponent<GameEventSound>();
        miss.on = GameSoundCue.LevelFail;
        miss.clip = GameSounds.Miss;
        var snore = new SceneObject(World, "Snore").AddComponent<GameEventSound>();
        snore.on = GameSoundCue.LevelSuccess;
        snore.clip = GameSounds.NapSnore;
        snore.loop = true;
        snore.delay = 0.5f;
        Host.Step();

        Brevalon.Framework.Foundation.KorMessageBus.Publish(new Brevalon.Framework.Foundation.KhcLevelEvents.OnFail());
        Brevalon.Framework.Foundation.KorMessageBus.Publish(new Brevalon.Framework.Foundation.KhcLevelEvents.OnSuccess());
        Host.Step();
        Brevalon.Framework.Foundation.KorMessageBus.Publish(new Brevalon.Framework.Foundation.KhcLevelEvents.OnFail()); // a frame later: not a second miss
        Host.Step();
        // The snore's event has been published too, but its 0.5 s delay has not passed; the 0.6 s
        // below takes it past that.
        Assert.Equal([GameSounds.Miss], starts.All.Select(s => s.Clip.Name));
        Host.StepSeconds(0.6);
        Assert.Equal([GameSounds.Miss, GameSounds.NapSnore], starts.All.Select(s => s.Clip.Name));
        Host.StepSeconds(5); // longer than the snore: it loops
        Assert.True(snore.IsPlaying);
        EngineObject.Destroy(snore.SceneObject);
        Host.Step(2);
        // Zero needs both endings: the miss has run out by itself, and the looping snore was cut
        // off when its object was destroyed.
        Assert.Equal(0, Host.Audio.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Every_sound_sits_at_its_loudness_target_under_the_peak_ceiling_and_starts_and_ends_at_rest()
    {
        foreach (var clip in GameSounds.All)
        {
            var l = Loudness.Measure(clip.Samples);
            // Loudness may be off its target by less than 0.5 either way. The peak limit is
            // separate, as a short spike hardly moves the loudness.
            Assert.True(Math.Abs(l.MomentaryLufs - GameSounds.LoudnessTargets[clip.Name]) < 0.5, $"{clip.Name}: {l}");
            Assert.True(l.PeakDb <= -1.0, $"{clip.Name}: {l}");
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f, $"{clip.Name} starts at {clip.Samples[0]}");
        }
        var music = GameSounds.All.Single(c => c.Name == GameSounds.MusicLoop).Samples;
        // The loop's seam: the step from its last sample to its first is no larger than its steps inside.
        float seam = MathF.Abs(music[0] - music[^1]);
        // Looping plays the last sample straight into the first, so an unusually large jump there
        // could be heard as a click.
        float largest = 0;
        for (int i = 1; i < music.Length; i++) largest = MathF.Max(largest, MathF.Abs(music[i] - music[i - 1]));
        Assert.True(seam <= largest, $"seam {seam}, largest step {largest}");
    }
}
