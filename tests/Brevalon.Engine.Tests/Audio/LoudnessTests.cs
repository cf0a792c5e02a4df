namespace Brevalon.Engine.Tests.Audio;

/// <summary>The loudness measure reads what a broadcast meter reads, and normalising hits its target or the peak ceiling.</summary>
public sealed class LoudnessTests
{
    private static float[] Sine(double hz, double amplitude, double seconds = 1)
        => Enumerable.Range(0, (int)(seconds * AudioMixer.SampleRate)).Select(i => (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / AudioMixer.SampleRate))).ToArray();

    [Theory]
    // A full-scale sine near 1 kHz reads -3.0 LUFS on such a meter; the weighting lifts highs and drops the lowest lows.
    [InlineData(997, 1.0, -3.0, 0.15)]
    [InlineData(997, 0.1, -23.0, 0.15)]
    [InlineData(5000, 0.1, -19.7, 0.8)]
    [InlineData(30, 0.1, -32.0, 1.5)]
    public void A_steady_sine_reads_as_a_loudness_meter_reads_it(double hz, double amplitude, double lufs, double tolerance)
    {
        var l = Loudness.Measure(Sine(hz, amplitude));
        Assert.InRange(l.MomentaryLufs, lufs - tolerance, lufs + tolerance);
        Assert.Equal(Loudness.ToDb(amplitude), l.PeakDb, 1);
        Assert.Equal(Loudness.ToDb(amplitude / Math.Sqrt(2)), l.RmsDb, 1);
    }

    [Fact]
    public void Normalising_reaches_the_target_unless_the_peak_ceiling_comes_first()
    {
        var quiet = Sine(997, 0.01);
        Loudness.Normalize(quiet, -20);
        Assert.Equal(-20, Loudness.Measure(quiet).MomentaryLufs, 1);

        // A spike with little energy around it: loudness would need more gain than the peak allows.
        var spiky = new float[44100];
        spiky[1000] = 0.5f;
        Loudness.Normalize(spiky, -10, peakCeilingDb: -1);
        Assert.Equal(-1, Loudness.Measure(spiky).PeakDb, 2);
        Assert.True(Loudness.Measure(spiky).MomentaryLufs < -10);
    }
}
