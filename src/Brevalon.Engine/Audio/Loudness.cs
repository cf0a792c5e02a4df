namespace Brevalon.Engine;

/// <summary>
/// Loudness of samples in dB relative to full scale: the peak, the RMS over the whole clip, and the loudest
/// short window's RMS (what an ear takes as the sound's loudness, whatever silence surrounds it).
/// </summary>
public readonly record struct Loudness(double PeakDb, double RmsDb, double ShortTermDb)
{
    /// <summary>Length of the window of <see cref="ShortTermDb"/>.</summary>
    public const double WindowSeconds = 0.1;

    public static double ToDb(double amplitude) => amplitude <= 1e-9 ? -180 : 20 * Math.Log10(amplitude);

    public static double FromDb(double db) => Math.Pow(10, db / 20);

    public static Loudness Measure(ReadOnlySpan<float> samples, int sampleRate = AudioMixer.SampleRate)
    {
        if (samples.Length == 0) return new Loudness(-180, -180, -180);
        double peak = 0, sum = 0;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
            sum += (double)s * s;
        }
        int window = Math.Max(1, Math.Min(samples.Length, (int)(WindowSeconds * sampleRate)));
        double run = 0, loudest = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            run += (double)samples[i] * samples[i];
            if (i >= window) run -= (double)samples[i - window] * samples[i - window];
            if (i >= window - 1) loudest = Math.Max(loudest, run);
        }
        return new Loudness(ToDb(peak), ToDb(Math.Sqrt(sum / samples.Length)), ToDb(Math.Sqrt(Math.Max(0, loudest) / window)));
    }

    /// <summary>
    /// Scales <paramref name="samples"/> so that the loudest short window sits at <paramref name="shortTermDb"/>,
    /// or lower if the peak would pass <paramref name="peakCeilingDb"/>. Returns the gain applied.
    /// </summary>
    public static double Normalize(Span<float> samples, double shortTermDb, double peakCeilingDb = -1)
    {
        var now = Measure(samples);
        if (now.PeakDb <= -180) return 1;
        double gainDb = Math.Min(shortTermDb - now.ShortTermDb, peakCeilingDb - now.PeakDb);
        double gain = FromDb(gainDb);
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(samples[i] * gain);
        return gain;
    }

    public override string ToString() => FormattableString.Invariant($"peak {PeakDb:0.0} dBFS, RMS {RmsDb:0.0} dBFS, loudest {WindowSeconds * 1000:0} ms {ShortTermDb:0.0} dBFS");
}
