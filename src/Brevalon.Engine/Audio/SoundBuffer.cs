namespace Brevalon.Engine;

/// <summary>
/// A canvas for making sounds in code: layers (tones, noise, plucked strings) are added onto mono samples
/// at <see cref="AudioMixer.SampleRate"/>, each with its own envelope and filter, and the result becomes a
/// clip. Noise comes from a seeded generator, so a sound is the same on every run and machine.
/// </summary>
/// <remarks>Frequencies, envelopes and gains are functions of the time since the layer began, in seconds.</remarks>
public sealed class SoundBuffer
{
    public const int Rate = AudioMixer.SampleRate;

    private uint _noise;

    public SoundBuffer(double seconds, uint seed = 1)
    {
        if (!(seconds > 0) || seconds > 60) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A made sound lasts more than 0 and at most 60 seconds.");
        Data = new float[(int)Math.Ceiling(seconds * Rate)];
        _noise = seed == 0 ? 1u : seed;
    }

    public float[] Data { get; }

    public double Seconds => (double)Data.Length / Rate;

    /// <summary>A tone from <paramref name="start"/> for <paramref name="duration"/> seconds: its frequency, wave and envelope follow the functions given.</summary>
    public SoundBuffer Tone(double start, double duration, Func<double, double> frequency, Waveform wave, Func<double, double> envelope, double gain = 1)
    {
        double phase = 0;
        int from = Index(start), to = Index(start + duration);
        for (int i = from; i < to; i++)
        {
            double t = (double)(i - from) / Rate;
            double f = frequency(t);
            Data[i] += (float)(gain * envelope(t) * Wave(wave, phase, f));
            phase += f / Rate;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
        return this;
    }

    /// <summary>A tone at a fixed frequency.</summary>
    public SoundBuffer Tone(double start, double duration, double frequency, Waveform wave, Func<double, double> envelope, double gain = 1)
        => Tone(start, duration, _ => frequency, wave, envelope, gain);

    /// <summary>
    /// Noise through a resonant filter whose cutoff (Hz) follows <paramref name="cutoff"/>; <paramref name="resonance"/>
    /// in (0, 2]: small is peaky, 2 is flat.
    /// </summary>
    public SoundBuffer Noise(double start, double duration, Func<double, double> envelope, FilterKind filter, Func<double, double> cutoff, double resonance = 1, double gain = 1)
    {
        var svf = new StateVariableFilter(resonance);
        int from = Index(start), to = Index(start + duration);
        for (int i = from; i < to; i++)
        {
            double t = (double)(i - from) / Rate;
            float white = NextNoise();
            float shaped = svf.Process(white, cutoff(t), filter);
            Data[i] += (float)(gain * envelope(t) * shaped);
        }
        return this;
    }

    /// <summary>A plucked string (a delay line that loses its highs as it rings): guitar, harp and ukulele colours.</summary>
    public SoundBuffer Pluck(double start, double duration, double frequency, double gain = 1, double brightness = 0.5, double decay = 0.996)
    {
        int period = Math.Max(2, (int)Math.Round(Rate / frequency));
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = NextNoise();
        // Softer excitation for a duller string.
        for (int pass = 0; pass < (int)((1 - brightness) * 4); pass++)
        {
            for (int i = 1; i < period; i++) line[i] = 0.5f * (line[i] + line[i - 1]);
        }
        int from = Index(start), to = Index(start + duration);
        int at = 0;
        for (int i = from; i < to; i++)
        {
            int next = (at + 1) % period;
            float y = line[at];
            line[at] = (float)(decay * 0.5 * (line[at] + line[next]));
            double t = (double)(i - from) / Rate;
            double tail = Math.Min(1, (duration - t) / 0.02); // no click where the layer ends
            Data[i] += (float)(gain * y * tail);
            at = next;
        }
        return this;
    }

    /// <summary>A one-pole low-pass over the whole buffer.</summary>
    public SoundBuffer LowPass(double cutoff)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        double y = 0;
        for (int i = 0; i < Data.Length; i++)
        {
            y += a * (Data[i] - y);
            Data[i] = (float)y;
        }
        return this;
    }

    /// <summary>Fades the first and last <paramref name="seconds"/> so that the clip starts and ends at rest.</summary>
    public SoundBuffer FadeEdges(double seconds = 0.004)
    {
        int n = Math.Min(Data.Length / 2, Index(seconds));
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            Data[i] *= g;
            Data[^(i + 1)] *= g;
        }
        return this;
    }

    /// <summary>
    /// Folds everything after <paramref name="loopSeconds"/> back onto the start and cuts it there, so that the
    /// tails of the last notes ring into the first ones when the clip loops.
    /// </summary>
    public float[] FoldLoop(double loopSeconds)
    {
        int n = Index(loopSeconds);
        var loop = new float[n];
        for (int i = 0; i < Data.Length; i++) loop[i % n] += Data[i];
        return loop;
    }

    /// <summary>Attack then exponential decay: up in <paramref name="attack"/> s, then falling by e every <paramref name="decay"/> s.</summary>
    public static Func<double, double> Hit(double attack, double decay)
        => t => t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Up in <paramref name="attack"/>, held, down over <paramref name="release"/> before <paramref name="length"/> ends (smooth curves).</summary>
    public static Func<double, double> Swell(double attack, double release, double length)
        => t =>
        {
            if (t < attack) return Smooth(t / attack);
            if (t > length - release) return Smooth(Math.Max(0, (length - t) / release));
            return 1;
        };

    /// <summary>0 to 1 with flat ends.</summary>
    public static double Smooth(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    /// <summary>The frequency of a note in equal temperament: 0 is A4 (440 Hz), +12 an octave up.</summary>
    public static double Semitones(double fromA4) => 440 * Math.Pow(2, fromA4 / 12);

    private static double Wave(Waveform wave, double phase, double frequency)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Math.Sin(2 * Math.PI * phase);
            case Waveform.Triangle:
                return 1 - 4 * Math.Abs(phase - 0.5);
            default:
                // Brass and reed colours: harmonics up to 5 kHz, so nothing folds back as an alias.
                int harmonics = Math.Clamp((int)(5000 / Math.Max(frequency, 1)), 1, 16);
                double sum = 0;
                for (int h = 1; h <= harmonics; h++)
                {
                    double a = wave == Waveform.Saw ? 1.0 / h : (h % 2 == 1 ? 1.0 / h : 0);
                    sum += a * Math.Sin(2 * Math.PI * h * phase);
                }
                return sum * 0.6;
        }
    }

    private float NextNoise()
    {
        // xorshift32: cheap, seeded, the same everywhere.
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return (float)(x / (double)uint.MaxValue * 2 - 1);
    }

    private int Index(double seconds) => (int)Math.Clamp(Math.Round(seconds * Rate), 0, Data.Length);

    /// <summary>A two-pole filter whose cutoff may move every sample.</summary>
    private struct StateVariableFilter
    {
        private readonly double _damping;
        private double _low;
        private double _band;

        public StateVariableFilter(double resonance) => _damping = Math.Clamp(resonance, 0.05, 2);

        public float Process(float input, double cutoff, FilterKind kind)
        {
            double f = 2 * Math.Sin(Math.PI * Math.Clamp(cutoff, 20, 7000) / Rate);
            // Two passes per sample keep the filter stable up to the top of its range.
            double high = 0;
            for (int k = 0; k < 2; k++)
            {
                _low += f * 0.5 * _band;
                high = input - _low - _damping * _band;
                _band += f * 0.5 * high;
            }
            return (float)(kind switch
            {
                FilterKind.LowPass => _low,
                FilterKind.HighPass => high,
                _ => _band,
            });
        }
    }
}
