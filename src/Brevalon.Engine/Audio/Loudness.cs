namespace Brevalon.Engine;

/// <summary>
/// Loudness of samples: the peak and the RMS over the whole clip in dB relative to full scale, and the
/// loudest 400 ms as an ear weighs it (<see cref="MomentaryLufs"/>): the signal first passes the K-weighting
/// of broadcast loudness meters (a high shelf of about +4 dB above 1.5 kHz and a high-pass at 38 Hz), so a
/// low thud and a bright chime that read the same here also sound about as loud.
/// </summary>
public readonly record struct Loudness(double PeakDb, double RmsDb, double MomentaryLufs)
{
    /// <summary>Length of the window of <see cref="MomentaryLufs"/>.</summary>
    public const double WindowSeconds = 0.4;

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
        var weighted = KWeighted(samples, sampleRate);
        // A clip shorter than the window counts as the window with silence around it, as a meter would hear it.
        int window = Math.Max(1, (int)(WindowSeconds * sampleRate));
        double run = 0, loudest = 0;
        for (int i = 0; i < weighted.Length; i++)
        {
            run += weighted[i] * weighted[i];
            if (i >= window) run -= weighted[i - window] * weighted[i - window];
            loudest = Math.Max(loudest, run);
        }
        double meanSquare = Math.Max(0, loudest) / window;
        double lufs = meanSquare <= 1e-18 ? -180 : -0.691 + 10 * Math.Log10(meanSquare);
        return new Loudness(ToDb(peak), ToDb(Math.Sqrt(sum / samples.Length)), lufs);
    }

    /// <summary>
    /// Scales <paramref name="samples"/> so that their loudest 400 ms sit at <paramref name="momentaryLufs"/>,
    /// or lower if the peak would pass <paramref name="peakCeilingDb"/>. Returns the gain applied.
    /// </summary>
    public static double Normalize(Span<float> samples, double momentaryLufs, double peakCeilingDb = -1)
    {
        var now = Measure(samples);
        if (now.PeakDb <= -180) return 1;
        double gainDb = Math.Min(momentaryLufs - now.MomentaryLufs, peakCeilingDb - now.PeakDb);
        double gain = FromDb(gainDb);
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(samples[i] * gain);
        return gain;
    }

    private static double[] KWeighted(ReadOnlySpan<float> samples, int rate)
    {
        var shelf = Biquad.HighShelf(1681.97, 3.99984, 0.7071752, rate);
        var highPass = Biquad.HighPass(38.1355, 0.5003271, rate);
        var y = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++) y[i] = highPass.Next(shelf.Next(samples[i]));
        return y;
    }

    public override string ToString() => FormattableString.Invariant($"peak {PeakDb:0.0} dBFS, RMS {RmsDb:0.0} dBFS, loudest 400 ms {MomentaryLufs:0.0} LUFS");

    private struct Biquad
    {
        private double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        // The meters' two filters from their analog prototypes, bilinear-transformed for any sample rate (the
        // standard gives them only for 48 kHz); at 48 kHz these are its coefficients.
        public static Biquad HighShelf(double f0, double gainDb, double q, int rate)
        {
            double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new Biquad
            {
                _b0 = (vh + vb * k / q + k * k) / a0,
                _b1 = 2 * (k * k - vh) / a0,
                _b2 = (vh - vb * k / q + k * k) / a0,
                _a1 = 2 * (k * k - 1) / a0,
                _a2 = (1 - k / q + k * k) / a0,
            };
        }

        public static Biquad HighPass(double f0, double q, int rate)
        {
            double k = Math.Tan(Math.PI * f0 / rate), a0 = 1 + k / q + k * k;
            return new Biquad
            {
                _b0 = 1,
                _b1 = -2,
                _b2 = 1,
                _a1 = 2 * (k * k - 1) / a0,
                _a2 = (1 - k / q + k * k) / a0,
            };
        }

        public double Next(double x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
