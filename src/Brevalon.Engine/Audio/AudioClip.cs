namespace Brevalon.Engine;

/// <summary>
/// A sound: mono samples in [-1, 1] at <see cref="AudioMixer.SampleRate"/>, with a name that scenes use to
/// ask for it and a cap on how many of it may sound at once. A clip may be handed over while its samples are
/// still being made (<see cref="AudioClip(string, int, Task{float[]}, int)"/>): its length is known at once, and
/// only what reads the samples (mixing them into an output) waits for them.
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private readonly Task<float[]>? _making;

    /// <param name="name">What scene files call the clip.</param>
    /// <param name="samples">Mono samples at <see cref="AudioMixer.SampleRate"/>; the clip keeps the array.</param>
    /// <param name="maxVoices">At most this many voices of the clip sound at once; a new one takes over the oldest.</param>
    public AudioClip(string name, float[] samples, int maxVoices = 4)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        Check(name, samples.Length, maxVoices, nameof(samples));
        CheckSamples(name, samples, samples.Length);
        Name = name;
        _samples = samples;
        Length = samples.Length;
        MaxVoices = maxVoices;
    }

    /// <summary>A clip whose samples are still being made; <paramref name="length"/> is how many there will be.</summary>
    /// <param name="name">What scene files call the clip.</param>
    /// <param name="length">The number of samples <paramref name="samples"/> gives.</param>
    /// <param name="samples">Makes the samples; reading <see cref="Samples"/> waits for it, and fails if it gives another number of samples or one that is not a number.</param>
    /// <param name="maxVoices">At most this many voices of the clip sound at once; a new one takes over the oldest.</param>
    public AudioClip(string name, int length, Task<float[]> samples, int maxVoices = 4)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        Check(name, length, maxVoices, nameof(length));
        Name = name;
        Length = length;
        MaxVoices = maxVoices;
        _making = samples;
    }

    public string Name { get; }

    /// <summary>The samples (waiting for them if they are still being made).</summary>
    public float[] Samples
    {
        get
        {
            if (_samples is { } ready) return ready;
            var made = _making!.GetAwaiter().GetResult();
            CheckSamples(Name, made, Length);
            return _samples = made;
        }
    }

    /// <summary>The number of samples, known before they are made.</summary>
    public int Length { get; }

    public int MaxVoices { get; }

    public double Seconds => (double)Length / AudioMixer.SampleRate;

    public override string ToString() => $"{Name} ({Seconds:0.###} s)";

    private static void Check(string name, int length, int maxVoices, string lengthParameter)
    {
        if (length <= 0) throw new ArgumentException($"The clip '{name}' has no samples.", lengthParameter);
        if (maxVoices < 1) throw new ArgumentOutOfRangeException(nameof(maxVoices), maxVoices, $"The clip '{name}' needs a voice cap of 1 or more.");
    }

    private static void CheckSamples(string name, float[] samples, int length)
    {
        if (samples.Length != length) throw new InvalidOperationException($"The clip '{name}' was to have {length} samples and was made with {samples.Length}.");
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i])) throw new ArgumentException($"The clip '{name}' has a sample that is not a number at {i}.", nameof(samples));
        }
    }
}
