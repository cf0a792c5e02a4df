namespace Brevalon.Engine;

/// <summary>Where the mix goes: the sound device, a WAV file. Every output gets the same samples.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>The next mono samples of the mix, in [-1, 1], at <see cref="AudioMixer.SampleRate"/>.</summary>
    void Write(ReadOnlySpan<float> samples);

    /// <summary>A voice starts at <see cref="VoiceStart.Sample"/> of the mix (a marker; outputs may ignore it).</summary>
    void Cue(in VoiceStart start) { }
}
