using Brevalon.Engine;

namespace Brevalon.Audio;

/// <summary>
/// The game's sounds, made in code: each is a few layers (tones, filtered noise, plucked strings) with their
/// own envelopes, and each is brought to its loudness target, measured on its loudest 400 ms as an ear weighs it
/// (<see cref="Loudness"/>), with the peak kept under -1 dBFS, so that one does not jump out over another. They are made once per process, each clip on a
/// worker of its own, and shared by every world.
/// </summary>
public static class GameSounds
{
    public const string LaunchWhoosh = "launch-whoosh";
    public const string LandingThump = "landing-thump";
    public const string SnackChime = "snack-chime";
    public const string CountdownTick = "countdown-tick";
    public const string Miss = "miss";
    public const string WinFanfare = "win-fanfare";
    public const string NapSnore = "nap-snore";
    public const string ButtonClick = "button-click";
    public const string MusicLoop = "music-loop";

    /// <summary>Targets for the loudest 400 ms, K-weighted (LUFS): the big moments loudest, the interface and the music under them.</summary>
    public static readonly IReadOnlyDictionary<string, double> LoudnessTargets = new Dictionary<string, double>
    {
        [LaunchWhoosh] = -16,
        [LandingThump] = -18,
        [SnackChime] = -19,
        [CountdownTick] = -24,
        [Miss] = -17,
        [WinFanfare] = -16,
        [NapSnore] = -23,
        [ButtonClick] = -25,
        [MusicLoop] = -22,
    };

    private static readonly Lazy<Task<AudioClip[]>> s_clips = new(Make);

    /// <summary>
    /// Every sound of the game (waits for them when <see cref="MakeInBackground"/> has started them, but for the
    /// music, which is handed over while it is still being made: its length is known, and only mixing it waits).
    /// </summary>
    public static IReadOnlyList<AudioClip> All => s_clips.Value.GetAwaiter().GetResult();

    /// <summary>
    /// Starts making the sounds on workers, one clip each, if nobody has yet, so that the program's start-up does
    /// not wait for them one after the other. Each clip is made from its own seed in its own buffer: the samples
    /// are the same as when they are made one by one.
    /// </summary>
    public static void MakeInBackground() => _ = s_clips.Value;

    /// <summary>Adds the game's sounds to <paramref name="world"/>'s clips (a world without sound is left alone).</summary>
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetModule<AudioModule>() is not { } audio) return;
        foreach (var clip in All) audio.Clips.Add(clip);
    }

    // Length: a clip handed over before its samples are made (the music: the longest to make, and heard only where
    // an output mixes it, from the first level on); the run's start does not wait for it.
    private static readonly (string Name, Func<float[]> Make, int MaxVoices, int? Length)[] s_recipes =
    [
        (LaunchWhoosh, MakeWhoosh, 3, null),
        (LandingThump, MakeThump, 3, null),
        (SnackChime, MakeChime, 4, null),
        (CountdownTick, MakeTick, 2, null),
        (Miss, MakeMiss, 1, null),
        (WinFanfare, MakeFanfare, 1, null),
        (NapSnore, MakeSnore, 1, null),
        (ButtonClick, MakeClick, 3, null),
        (MusicLoop, MakeMusic, 1, MusicLength()),
    ];

    private static Task<AudioClip[]> Make() => Task.WhenAll(s_recipes.Select(r => r.Length is { } length
        ? Task.FromResult(new AudioClip(r.Name, length, Task.Run(() => Normalized(r.Name, r.Make())), r.MaxVoices))
        : Task.Run(() => new AudioClip(r.Name, Normalized(r.Name, r.Make()), r.MaxVoices))));

    /// <summary>The same clips made one after the other on the calling thread (what the workers must match).</summary>
    internal static AudioClip[] MakeOneByOne() => s_recipes.Select(r => new AudioClip(r.Name, Normalized(r.Name, r.Make()), r.MaxVoices)).ToArray();

    private static float[] Normalized(string name, float[] samples)
    {
        Loudness.Normalize(samples, LoudnessTargets[name]);
        return samples;
    }

    private static double Bell(double t, double centre, double width) => Math.Exp(-Math.Pow((t - centre) / width, 2));

    // Air rushing past: band-passed noise whose centre sweeps up and back as the throw passes, over a low
    // body of darker noise and a soft falling tone.
    private static float[] MakeWhoosh()
    {
        const double len = 0.6;
        var b = new SoundBuffer(len, seed: 11);
        b.Noise(0, len, t => Bell(t, 0.2, 0.12) + 0.35 * Bell(t, 0.34, 0.12), FilterKind.BandPass, t => 500 + 2300 * Bell(t, 0.2, 0.13), resonance: 0.6, gain: 1.0);
        b.Noise(0, len, t => Bell(t, 0.24, 0.15), FilterKind.LowPass, _ => 420, resonance: 1.2, gain: 0.8);
        b.Noise(0.05, 0.3, t => Bell(t, 0.12, 0.05), FilterKind.HighPass, _ => 4500, resonance: 1.4, gain: 0.12);
        b.Tone(0, 0.5, t => 220 - 110 * t / 0.5, Waveform.Sine, t => 0.5 * Bell(t, 0.18, 0.12), gain: 0.25);
        return b.LowPass(7000).FadeEdges().Data;
    }

    // Dropping into a cushion: a low thud that falls in pitch, a muffled puff of air and a short rustle of cloth.
    private static float[] MakeThump()
    {
        const double len = 0.45;
        var b = new SoundBuffer(len, seed: 23);
        b.Tone(0, len, t => 45 + 75 * Math.Exp(-t / 0.04), Waveform.Sine, SoundBuffer.Hit(0.004, 0.11), gain: 1.0);
        b.Noise(0, 0.3, SoundBuffer.Hit(0.006, 0.07), FilterKind.LowPass, t => 900 - 600 * Math.Min(1, t / 0.15), resonance: 1.0, gain: 0.9);
        b.Noise(0.01, 0.12, SoundBuffer.Hit(0.003, 0.03), FilterKind.BandPass, _ => 2400, resonance: 0.9, gain: 0.18);
        return b.FadeEdges(0.002).LowPass(5000).Data;
    }

    // A small bell: a fundamental with slightly stretched partials that die faster the higher they are, and a
    // sparkle an octave up a moment later. The pickup component raises its pitch for each snack of a flight.
    private static float[] MakeChime()
    {
        const double len = 0.7;
        double f = SoundBuffer.Semitones(15); // C6
        var b = new SoundBuffer(len, seed: 5);
        b.Tone(0, len, f, Waveform.Sine, SoundBuffer.Hit(0.002, 0.22), gain: 1.0);
        b.Tone(0, len, f * 2.0, Waveform.Sine, SoundBuffer.Hit(0.002, 0.12), gain: 0.45);
        b.Tone(0, len, f * 3.01, Waveform.Sine, SoundBuffer.Hit(0.001, 0.07), gain: 0.22);
        b.Tone(0, len, f * 4.18, Waveform.Sine, SoundBuffer.Hit(0.001, 0.04), gain: 0.12);
        b.Tone(0.045, len - 0.045, f * 2.0, Waveform.Sine, SoundBuffer.Hit(0.002, 0.14), gain: 0.35);
        b.Noise(0, 0.02, SoundBuffer.Hit(0.0005, 0.004), FilterKind.HighPass, _ => 6000, gain: 0.2);
        return b.FadeEdges(0.001).Data;
    }

    // A wood block: two short partials and a click. The last tick of a countdown plays it higher.
    private static float[] MakeTick()
    {
        const double len = 0.12;
        var b = new SoundBuffer(len, seed: 7);
        b.Tone(0, len, 1250, Waveform.Sine, SoundBuffer.Hit(0.0008, 0.022), gain: 1.0);
        b.Tone(0, len, 2710, Waveform.Sine, SoundBuffer.Hit(0.0005, 0.01), gain: 0.45);
        b.Noise(0, 0.01, SoundBuffer.Hit(0.0003, 0.002), FilterKind.BandPass, _ => 3500, gain: 0.5);
        return b.FadeEdges(0.0005).Data;
    }

    // The miss: a slide whistle falling away, then a soft sung "oh" (a voice-like buzz through the
    // resonances of that vowel), sinking in pitch as it fades.
    private static float[] MakeMiss()
    {
        const double len = 1.45;
        var b = new SoundBuffer(len, seed: 31);
        b.Tone(0, 0.8, t => (1150 * Math.Pow(300.0 / 1150, t / 0.8)) * (1 + 0.02 * Math.Sin(2 * Math.PI * 6 * t)), Waveform.Triangle,
            SoundBuffer.Swell(0.03, 0.25, 0.8), gain: 0.9);
        b.Tone(0, 0.8, t => 2 * (1150 * Math.Pow(300.0 / 1150, t / 0.8)) * (1 + 0.02 * Math.Sin(2 * Math.PI * 6 * t)), Waveform.Sine,
            SoundBuffer.Swell(0.03, 0.25, 0.8), gain: 0.2);
        b.Noise(0, 0.8, SoundBuffer.Swell(0.03, 0.3, 0.8), FilterKind.BandPass, t => 1150 * Math.Pow(300.0 / 1150, t / 0.8), resonance: 0.15, gain: 0.08);
        Vowel(b, 0.62, 0.8, t => 215 - 55 * t / 0.8, [(480, 1.0), (820, 0.55), (2600, 0.06)]);
        return b.FadeEdges().Data;
    }

    // A voiced vowel: a buzz with every harmonic (the vocal folds) shaped by band-pass resonances (the mouth).
    private static void Vowel(SoundBuffer into, double start, double duration, Func<double, double> pitch, (double Hz, double Gain)[] formants)
    {
        var voice = new SoundBuffer(duration, seed: 3);
        voice.Tone(0, duration, t => pitch(t) * (1 + 0.012 * Math.Sin(2 * Math.PI * 5.5 * t)), Waveform.Saw, SoundBuffer.Swell(0.06, 0.35, duration));
        voice.Noise(0, duration, SoundBuffer.Swell(0.05, 0.3, duration), FilterKind.BandPass, _ => 1200, gain: 0.05);
        var src = voice.Data;
        foreach (var (hz, gain) in formants)
        {
            // Each resonance: a narrow two-pole band-pass over the source.
            double r = Math.Exp(-Math.PI * (hz * 0.12) / SoundBuffer.Rate);
            double c = 2 * r * Math.Cos(2 * Math.PI * hz / SoundBuffer.Rate);
            double y1 = 0, y2 = 0;
            int at = (int)Math.Round(start * SoundBuffer.Rate);
            for (int i = 0; i < src.Length && at + i < into.Data.Length; i++)
            {
                double y = (1 - r) * src[i] + c * y1 - r * r * y2;
                y2 = y1;
                y1 = y;
                into.Data[at + i] += (float)(y * gain * 3);
            }
        }
    }

    // The win: a quick rising call on brass, then the held chord with a timpani hit and a shimmer of cymbal.
    private static float[] MakeFanfare()
    {
        const double len = 1.7;
        var b = new SoundBuffer(len, seed: 17);
        double[] call = [-2, 3, 7]; // G4 C5 E5
        for (int i = 0; i < call.Length; i++) Brass(b, i * 0.11, 0.16, SoundBuffer.Semitones(call[i]), 0.7);
        double chord = 0.36;
        foreach (double n in new double[] { 3, 7, 10, 15 }) Brass(b, chord, 1.25, SoundBuffer.Semitones(n), 0.55); // C5 E5 G5 C6
        b.Tone(chord, 0.9, t => 98 * (1 + 0.15 * Math.Exp(-t / 0.02)), Waveform.Sine, SoundBuffer.Hit(0.003, 0.28), gain: 0.9);
        b.Noise(chord, 1.2, SoundBuffer.Hit(0.002, 0.35), FilterKind.HighPass, _ => 5500, resonance: 1.3, gain: 0.22);
        return b.FadeEdges().Data;
    }

    private static void Brass(SoundBuffer b, double start, double duration, double hz, double gain)
    {
        b.Tone(start, duration, t => hz * (1 + 0.004 * Math.Sin(2 * Math.PI * 5 * t) * Math.Min(1, t / 0.3)), Waveform.Saw, SoundBuffer.Swell(0.018, Math.Min(0.3, duration * 0.4), duration), gain * 0.8);
        b.Tone(start, duration, hz, Waveform.Sine, SoundBuffer.Swell(0.01, Math.Min(0.3, duration * 0.4), duration), gain * 0.5);
    }

    // The nap: a slow snoring breath in (a rattle of the soft palate over a low hum), a breath out with a
    // soft puff of the lips, and a rest; it loops for as long as the character sleeps.
    private static float[] MakeSnore()
    {
        const double len = 3.2;
        var b = new SoundBuffer(len, seed: 41);
        const double inhale = 1.15;
        Func<double, double> inEnv = t => SoundBuffer.Swell(0.45, 0.25, inhale)(t) * (0.55 + 0.45 * Math.Pow(Math.Abs(Math.Sin(Math.PI * 32 * t)), 3));
        b.Noise(0.05, inhale, inEnv, FilterKind.BandPass, t => 380 + 120 * t, resonance: 0.5, gain: 1.0);
        b.Tone(0.05, inhale, t => 92 + 10 * t, Waveform.Square, inEnv, gain: 0.3);
        const double exhale = 1.0;
        b.Noise(1.45, exhale, t => SoundBuffer.Swell(0.12, 0.6, exhale)(t), FilterKind.BandPass, t => 1400 - 500 * t, resonance: 0.9, gain: 0.45);
        b.Noise(1.45, 0.12, SoundBuffer.Hit(0.01, 0.03), FilterKind.LowPass, _ => 600, gain: 0.35);
        return b.LowPass(3500).FadeEdges(0.01).Data;
    }

    // A soft interface click: a short falling blip with a tick of noise on top.
    private static float[] MakeClick()
    {
        const double len = 0.08;
        var b = new SoundBuffer(len, seed: 13);
        b.Tone(0, len, t => 900 + 500 * Math.Exp(-t / 0.01), Waveform.Sine, SoundBuffer.Hit(0.001, 0.015), gain: 1.0);
        b.Tone(0, len, 2100, Waveform.Triangle, SoundBuffer.Hit(0.0005, 0.005), gain: 0.25);
        b.Noise(0, 0.006, SoundBuffer.Hit(0.0003, 0.0015), FilterKind.HighPass, _ => 5000, gain: 0.3);
        return b.FadeEdges(0.0005).Data;
    }

    // The music: four bars at 112 beats a minute in C (C, A minor, F, G), looped: a plucked bass on the
    // beats, ukulele-like chords on the off-beats, a marimba tune, a soft kick, a brushed snare and a shaker.
    // The music's loop in samples, worked out as MakeMusic works out its loop and folds the buffer onto it.
    private static int MusicLength()
    {
        const double bpm = 112;
        double beat = 60 / bpm;
        double bars = 4, loop = bars * 4 * beat;
        return (int)Math.Round(loop * SoundBuffer.Rate);
    }

    private static float[] MakeMusic()
    {
        const double bpm = 112;
        double beat = 60 / bpm;
        double bars = 4, loop = bars * 4 * beat;
        var b = new SoundBuffer(loop + 2, seed: 97);
        // Semitones from A4 per chord: bass root, triad.
        (double Bass, double[] Triad)[] chords =
        [
            (-33, [-9, -5, -2]),   // C: C2 / C4 E4 G4
            (-36, [-12, -9, -5]),  // Am: A1 / A3 C4 E4
            (-40, [-16, -12, -9]), // F: F1 / F3 A3 C4
            (-38, [-14, -10, -7]), // G: G1 / G3 B3 D4
        ];
        // Everything starts a little after the loop does, so that its first sample is the quiet end of the tails.
        const double lead = 0.03;
        for (int bar = 0; bar < 4; bar++)
        {
            double t0 = lead + bar * 4 * beat;
            var (bass, triad) = chords[bar];
            for (int q = 0; q < 4; q++)
            {
                double at = t0 + q * beat;
                b.Pluck(at, beat * 0.95, SoundBuffer.Semitones(bass + 12 + (q == 2 ? 7 : 0)), gain: 0.9, brightness: 0.2, decay: 0.997);
                // Chord on the off-beat.
                foreach (double n in triad) b.Pluck(at + beat / 2 + 0.008 * Array.IndexOf(triad, n), beat * 0.45, SoundBuffer.Semitones(n), gain: 0.28, brightness: 0.6, decay: 0.993);
                // Kick on 1 and 3, brush on 2 and 4, shaker on every eighth.
                if (q % 2 == 0) b.Tone(at, 0.25, t => 50 + 60 * Math.Exp(-t / 0.03), Waveform.Sine, SoundBuffer.Hit(0.002, 0.08), gain: 0.6);
                else b.Noise(at, 0.2, SoundBuffer.Hit(0.002, 0.06), FilterKind.BandPass, _ => 1800, resonance: 0.8, gain: 0.35);
                b.Noise(at, 0.05, SoundBuffer.Hit(0.004, 0.012), FilterKind.HighPass, _ => 6500, gain: 0.14);
                b.Noise(at + beat / 2, 0.05, SoundBuffer.Hit(0.004, 0.012), FilterKind.HighPass, _ => 6500, gain: 0.09);
            }
        }
        // The tune, in eighths (semitones from A4; NaN rests): a simple pentatonic line over the four chords.
        double[] tune =
        [
            3, double.NaN, 7, 10, 12, 10, 7, double.NaN,
            12, double.NaN, 10, 7, 3, 7, 0, double.NaN,
            5, double.NaN, 7, 8, 12, 10, 8, 7,
            10, double.NaN, 7, 5, 2, double.NaN, -2, double.NaN,
        ];
        for (int i = 0; i < tune.Length; i++)
        {
            if (double.IsNaN(tune[i])) continue;
            double at = lead + i * beat / 2, hz = SoundBuffer.Semitones(tune[i]);
            b.Tone(at, 0.6, hz, Waveform.Sine, SoundBuffer.Hit(0.002, 0.16), gain: 0.32);
            b.Tone(at, 0.6, hz * 4, Waveform.Sine, SoundBuffer.Hit(0.001, 0.025), gain: 0.07);
            b.Tone(at, 0.6, hz * 10, Waveform.Sine, SoundBuffer.Hit(0.0005, 0.006), gain: 0.03);
        }
        return b.FoldLoop(loop);
    }
}
