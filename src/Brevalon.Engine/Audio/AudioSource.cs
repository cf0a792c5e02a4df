namespace Brevalon.Engine;

/// <summary>
/// Plays a clip named in the scene: <see cref="Play"/> starts it (a looped source keeps one voice going until
/// <see cref="Stop"/> or until it is disabled), <see cref="PlayOneShot"/> starts one more voice over whatever
/// is sounding. With <see cref="playOnEnable"/> it starts each time it has been enabled, at the end of that
/// frame's updates (LateUpdate), so an object authored active and switched off during its first frame (a
/// pose shown only at the finish) stays silent until it is shown. One-shots ring out when the source goes away; loops stop with it.
/// </summary>
/// <remarks>
/// In a world without an <see cref="AudioModule"/>, or whose module knows no clips at all (a tool or a test
/// that loads scenes without setting up the game's sounds), it is silent. A clip name that a world with
/// sounds does not know is logged once (naming the object and the sounds there are) and the source stays
/// silent.
/// </remarks>
public class AudioSource : Behaviour
{
    /// <summary>The clip's name in the world's <see cref="AudioModule.Clips"/>.</summary>
    public string clip = "";

    public AudioBus bus = AudioBus.Effects;

    /// <summary>In [0, 1].</summary>
    public float volume = 1f;

    /// <summary>Playback rate: 1 as made, 2 an octave up and twice as fast.</summary>
    public float pitch = 1f;

    public bool loop;

    public bool playOnEnable;

    private AudioVoice _voice;
    private AudioClip? _resolved;
    private string? _resolvedName;
    private bool _reported;
    private bool _playPending;

    /// <summary>The last voice started by <see cref="Play"/> is still sounding.</summary>
    public bool IsPlaying => Module is { } m && m.Mixer.IsPlaying(_voice);

    private AudioModule? Module => World.GetModule<AudioModule>();

    /// <summary>Starts the clip; a looped source that is already playing goes on as it is.</summary>
    public void Play()
    {
        if (loop && IsPlaying) return;
        _voice = Start(1f, 1f, loop);
    }

    /// <summary>One more voice of the clip, not looped, with its volume and pitch scaled by these.</summary>
    public AudioVoice PlayOneShot(float volumeScale = 1f, float pitchScale = 1f)
        => Start(Math.Clamp(volumeScale, 0f, 1f), pitchScale, looped: false);

    public void Stop()
    {
        if (Module is { } m) m.Mixer.Stop(_voice);
        _voice = AudioVoice.None;
    }

    protected override void OnEnable() => _playPending = playOnEnable;

    protected override void LateUpdate()
    {
        if (!_playPending) return;
        _playPending = false;
        Play();
    }

    protected override void OnDisable()
    {
        _playPending = false;
        if (loop) Stop();
    }

    private AudioVoice Start(float volumeScale, float pitchScale, bool looped)
    {
        if (Module is not { } m || Resolve(m) is not { } c) return AudioVoice.None;
        return m.Mixer.Play(c, bus, Math.Clamp(volume * volumeScale, 0f, 1f), pitch * pitchScale, looped);
    }

    private AudioClip? Resolve(AudioModule m)
    {
        if (_resolved is not null && ReferenceEquals(_resolvedName, clip)) return _resolved;
        _resolved = m.Clips.Find(clip);
        _resolvedName = clip;
        if (_resolved is null && !_reported && m.Clips.Count > 0)
        {
            _reported = true;
            Log.Error($"The sound source on '{SceneObject.GetPath()}' plays '{clip}', which is not a known sound; it stays silent. Known sounds: {string.Join(", ", m.Clips.All.Select(c => c.Name).Order(StringComparer.Ordinal))}.", this);
        }
        return _resolved;
    }
}
