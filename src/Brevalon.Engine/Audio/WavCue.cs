namespace Brevalon.Engine;

/// <summary>A labelled marker in a WAV file: where a sound started, in samples from the beginning.</summary>
public readonly record struct WavCue(long Sample, string Label)
{
    public double Seconds(int sampleRate) => (double)Sample / sampleRate;
}
