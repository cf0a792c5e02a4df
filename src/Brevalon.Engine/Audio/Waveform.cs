namespace Brevalon.Engine;

/// <summary>Tone colours of <see cref="SoundBuffer.Tone(double, double, Func{double, double}, Waveform, Func{double, double}, double)"/>.</summary>
public enum Waveform
{
    Sine,
    Triangle,

    /// <summary>Every harmonic, falling as 1/n (bright, brassy), band-limited.</summary>
    Saw,

    /// <summary>Odd harmonics only (hollow, reedy), band-limited.</summary>
    Square,
}
