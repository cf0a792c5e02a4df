namespace Brevalon.Engine;

/// <summary>
/// The world's sound: the clips it knows, the mixer, and the outputs the mix goes to (the window's sound
/// device, a WAV file, or none). The mix runs on the world's clock, not the device's: at the start of each
/// frame it mixes up to the real time the loop has reached, so a sound played during frame N begins at that
/// frame's time in every output, and a headless run makes exactly the samples a window run would play.
/// </summary>
/// <remarks>
/// Outputs belong to whoever added them (they are not disposed here). An output that fails to write is
/// logged once and dropped; the game carries on.
/// </remarks>
public sealed class AudioModule : WorldModule
{
    private readonly List<IAudioOutput> _outputs = new();
    private readonly float[] _block = new float[2048];

    public AudioMixer Mixer { get; } = new();

    public AudioClipLibrary Clips { get; } = new();

    public IReadOnlyList<IAudioOutput> Outputs => _outputs;

    public void AddOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!_outputs.Contains(output)) _outputs.Add(output);
    }

    public bool RemoveOutput(IAudioOutput output) => _outputs.Remove(output);

    protected internal override void OnAttached() => Mixer.VoiceStarted += CueOutputs;

    protected internal override void OnFrameStart() => MixUntil(World.Time.RealTimeSinceStart);

    // The last frame's sounds began at its start: mix that frame too, so that they are in the outputs.
    protected internal override void OnQuit() => MixUntil(World.Time.RealTimeSinceStart + World.Time.UnscaledDeltaTime);

    /// <summary>Mixes up to <paramref name="seconds"/> of real time since the world started, and hands the samples to every output.</summary>
    public void MixUntil(double seconds)
    {
        long target = (long)Math.Round(seconds * AudioMixer.SampleRate);
        while (Mixer.SamplesMixed < target)
        {
            int n = (int)Math.Min(target - Mixer.SamplesMixed, _block.Length);
            if (_outputs.Count == 0)
            {
                // Nobody hears this mix (a headless run without --audio-out): the voices move on all the same.
                Mixer.Advance(n);
                continue;
            }
            var block = _block.AsSpan(0, n);
            Mixer.Mix(block);
            for (int i = _outputs.Count - 1; i >= 0; i--)
            {
                var output = _outputs[i];
                try
                {
                    output.Write(block);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    Log.Error($"Sound output {output.GetType().Name} failed and was dropped: {e.Message}");
                    _outputs.RemoveAt(i);
                }
            }
        }
    }

    private void CueOutputs(VoiceStart start)
    {
        for (int i = 0; i < _outputs.Count; i++) _outputs[i].Cue(start);
    }
}
