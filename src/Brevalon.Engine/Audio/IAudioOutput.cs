namespace Brevalon.Engine;

/// <summary>Where the mix goes: the sound device, a WAV file. Every output gets the same samples.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>The next mono samples of the mix, in [-1, 1], at <see cref="AudioMixer.SampleRate"/>.</summary>
    void Write(ReadOnlySpan<float> samples);

    /// <summary>A voice of <paramref name="clip"/> starts at sample <paramref name="sample"/> of the mix (a marker; outputs may ignore it).</summary>
    void Cue(long sample, AudioClip clip) { }
}
