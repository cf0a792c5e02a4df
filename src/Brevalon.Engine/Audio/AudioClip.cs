namespace Brevalon.Engine;

/// <summary>
/// A sound: mono samples in [-1, 1] at <see cref="AudioMixer.SampleRate"/>, with a name that scenes use to
/// ask for it and a cap on how many of it may sound at once.
/// </summary>
public sealed class AudioClip
{
    /// <param name="name">What scene files call the clip.</param>
    /// <param name="samples">Mono samples at <see cref="AudioMixer.SampleRate"/>; the clip keeps the array.</param>
    /// <param name="maxVoices">At most this many voices of the clip sound at once; a new one takes over the oldest.</param>
    public AudioClip(string name, float[] samples, int maxVoices = 4)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException($"The clip '{name}' has no samples.", nameof(samples));
        if (maxVoices < 1) throw new ArgumentOutOfRangeException(nameof(maxVoices), maxVoices, $"The clip '{name}' needs a voice cap of 1 or more.");
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i])) throw new ArgumentException($"The clip '{name}' has a sample that is not a number at {i}.", nameof(samples));
        }
        Name = name;
        Samples = samples;
        MaxVoices = maxVoices;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int MaxVoices { get; }

    public double Seconds => (double)Samples.Length / AudioMixer.SampleRate;

    public override string ToString() => $"{Name} ({Seconds:0.###} s)";
}
