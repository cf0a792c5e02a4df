namespace Brevalon.Engine;

/// <summary>
/// Mixes the voices that play clips into one mono stream: each voice on a bus (music or effects) with its
/// own volume and pitch, the buses' volumes, then the master volume and mute. Nothing here knows about
/// time or devices: whoever owns the mixer asks for the next samples (<see cref="Mix"/>), and that is what
/// every output gets.
/// </summary>
/// <remarks>
/// A clip sounds at most <see cref="AudioClip.MaxVoices"/> times at once: the voice that takes it over the
/// cap makes the oldest voice of that clip fade out in a few milliseconds (a cut would click). The mixer
/// has <see cref="MaxVoices"/> voices in all; when they are all busy, the oldest effects voice gives way.
/// Volume changes (bus, master, mute) ramp over one block, so they do not click either. The sum passes a
/// soft clip that is linear up to 0.9, so a pile of loud sounds bends instead of wrapping.
/// Playing, stopping and mixing allocate nothing.
/// </remarks>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;

    /// <summary>Voices that can sound at once, over every clip.</summary>
    public const int MaxVoices = 32;

    /// <summary>Samples a voice takes to fade out when stopped or taken over (5 ms).</summary>
    public const int FadeSamples = SampleRate / 200;

    private const int BlockSize = 1024;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[] _music = new float[BlockSize];
    private readonly float[] _effects = new float[BlockSize];
    private long _nextId = 1;
    private float _master = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private bool _muted;
    private float _musicGain = 1f;
    private float _duck = 1f;
    private long _duckUntil;
    private const int DuckReleaseSamples = SampleRate * 3 / 10;
    private float _effectsGain = 1f;

    private struct Voice
    {
        public long Id;
        public AudioClip? Clip;
        public AudioBus Bus;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public double Position;
        public long StartedAt;
        public int FadeLeft; // > 0: fading out, this many samples to go
    }

    /// <summary>Raised when a voice is started, with the sample of the mix where it begins.</summary>
    public event Action<VoiceStart>? VoiceStarted;

    /// <summary>Samples mixed so far; a voice started now begins at this sample.</summary>
    public long SamplesMixed { get; private set; }

    /// <summary>The volume over both buses, in [0, 1].</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = Volume01(value, nameof(MasterVolume));
    }

    /// <summary>Silences the mix without touching the volumes.</summary>
    public bool Muted
    {
        get => _muted;
        set => _muted = value;
    }

    public float GetBusVolume(AudioBus bus) => bus == AudioBus.Music ? _musicVolume : _effectsVolume;

    /// <summary>Sets a bus's volume, in [0, 1].</summary>
    public void SetBusVolume(AudioBus bus, float volume)
    {
        float v = Volume01(volume, bus + " volume");
        if (bus == AudioBus.Music) _musicVolume = v;
        else _effectsVolume = v;
    }

    /// <summary>
    /// Lowers the music bus to <paramref name="gain"/> (in [0, 1]) for <paramref name="seconds"/> from the next
    /// sample, so that a big moment (the miss, the fanfare) is heard over it; the music comes back over 0.3 s.
    /// A deeper or longer duck that is already running wins.
    /// </summary>
    public void DuckMusic(float gain, double seconds)
    {
        float g = Volume01(gain, nameof(gain));
        if (!(seconds >= 0) || !double.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A duck lasts 0 seconds or more.");
        long until = SamplesMixed + (long)(seconds * SampleRate);
        if (SamplesMixed >= _duckUntil + DuckReleaseSamples) _duck = g;
        else _duck = MathF.Min(_duck, g);
        _duckUntil = Math.Max(_duckUntil, until);
    }

    /// <summary>The music's duck factor at the next sample: 1 when not ducked.</summary>
    public float MusicDuck
    {
        get
        {
            if (SamplesMixed < _duckUntil) return _duck;
            long after = SamplesMixed - _duckUntil;
            return after >= DuckReleaseSamples ? 1f : _duck + (1f - _duck) * after / DuckReleaseSamples;
        }
    }

    /// <summary>Voices sounding now (those fading out after a stop included).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly var v in _voices.AsSpan())
            {
                if (v.Clip is not null) n++;
            }
            return n;
        }
    }

    /// <summary>Voices of <paramref name="clip"/> that still count against its cap (not fading out).</summary>
    public int VoicesOf(AudioClip clip)
    {
        int n = 0;
        foreach (ref readonly var v in _voices.AsSpan())
        {
            if (ReferenceEquals(v.Clip, clip) && v.FadeLeft == 0) n++;
        }
        return n;
    }

    /// <summary>
    /// Starts a voice of <paramref name="clip"/> at the next sample to be mixed. <paramref name="volume"/> in
    /// [0, 1] scales it; <paramref name="pitch"/> (positive) speeds it up and raises it (2 = an octave up).
    /// A looped voice plays until stopped.
    /// </summary>
    public AudioVoice Play(AudioClip clip, AudioBus bus = AudioBus.Effects, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float vol = Volume01(volume, nameof(volume));
        if (!(pitch > 0f) || !float.IsFinite(pitch)) throw new ArgumentOutOfRangeException(nameof(pitch), pitch, "Pitch must be a positive number.");

        // Over the clip's cap: the oldest of its voices gives way.
        int same = 0, oldestSame = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!ReferenceEquals(v.Clip, clip) || v.FadeLeft > 0) continue;
            same++;
            if (oldestSame < 0 || v.StartedAt < _voices[oldestSame].StartedAt || (v.StartedAt == _voices[oldestSame].StartedAt && v.Id < _voices[oldestSame].Id)) oldestSame = i;
        }
        if (same >= clip.MaxVoices && oldestSame >= 0) _voices[oldestSame].FadeLeft = FadeSamples;

        int slot = FreeSlot();
        if (slot < 0) return AudioVoice.None;
        long id = _nextId++;
        _voices[slot] = new Voice
        {
            Id = id, Clip = clip, Bus = bus, Volume = vol, Pitch = pitch, Loop = loop, Position = 0, StartedAt = SamplesMixed, FadeLeft = 0,
        };
        VoiceStarted?.Invoke(new VoiceStart(clip, SamplesMixed, bus, vol, pitch));
        return new AudioVoice(id);
    }

    /// <summary>True while the voice sounds (a stopped voice is false at once, though it fades for a few ms).</summary>
    public bool IsPlaying(AudioVoice voice)
    {
        int i = Find(voice);
        return i >= 0 && _voices[i].FadeLeft == 0;
    }

    /// <summary>Fades the voice out; nothing if it already ended.</summary>
    public void Stop(AudioVoice voice)
    {
        int i = Find(voice);
        if (i >= 0 && _voices[i].FadeLeft == 0) _voices[i].FadeLeft = FadeSamples;
    }

    /// <summary>Changes a playing voice's volume (in [0, 1]).</summary>
    public void SetVoiceVolume(AudioVoice voice, float volume)
    {
        float v = Volume01(volume, nameof(volume));
        int i = Find(voice);
        if (i >= 0) _voices[i].Volume = v;
    }

    /// <summary>Fades out every voice, or every voice of one bus.</summary>
    public void StopAll(AudioBus? bus = null)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip is not null && v.FadeLeft == 0 && (bus is null || v.Bus == bus)) v.FadeLeft = FadeSamples;
        }
    }

    /// <summary>Mixes the next <c>output.Length</c> samples into <paramref name="output"/> (overwriting it) and moves the voices on.</summary>
    public void Mix(Span<float> output)
    {
        while (output.Length > 0)
        {
            int n = Math.Min(output.Length, BlockSize);
            MixBlock(output[..n]);
            output = output[n..];
        }
    }

    /// <summary>
    /// Moves the voices on by <paramref name="count"/> samples exactly as <see cref="Mix"/> would (the same
    /// positions, fades, ends and gains, block by block) without making the samples: for a mix that no output
    /// hears.
    /// </summary>
    public void Advance(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        while (count > 0)
        {
            int n = Math.Min(count, BlockSize);
            for (int i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Clip is null) continue;
                AdvanceVoice(ref _voices[i], n);
            }
            float master = _muted ? 0f : _master;
            SamplesMixed += n;
            float duck = MusicDuck;
            SamplesMixed -= n;
            _musicGain = master * _musicVolume * duck;
            _effectsGain = master * _effectsVolume;
            SamplesMixed += n;
            count -= n;
        }
    }

    // RenderVoice without the samples: the same steps in the same order.
    private static void AdvanceVoice(ref Voice v, int n)
    {
        int len = v.Clip!.Length;
        double pos = v.Position;
        double step = v.Pitch;
        if (step == 1.0 && pos >= 0 && pos <= len && pos == Math.Floor(pos))
        {
            AdvanceWholeSteps(ref v, n, len, pos);
            return;
        }
        for (int s = 0; s < n; s++)
        {
            if (pos >= len)
            {
                if (!v.Loop)
                {
                    v.Clip = null;
                    return;
                }
                pos -= len;
            }
            if (v.FadeLeft > 0 && --v.FadeLeft == 0)
            {
                v.Clip = null;
                return;
            }
            pos += step;
        }
        v.Position = pos;
    }

    // A voice at its own pitch on a whole sample (most of them: they start at 0 and step by 1) counts in whole
    // numbers, which doubles hold exactly: the sample loop above is then the same as taking the run up to the
    // clip's end, the fade's end or the block's end at once.
    private static void AdvanceWholeSteps(ref Voice v, int n, int len, double pos)
    {
        while (n > 0)
        {
            if (pos >= len)
            {
                if (!v.Loop)
                {
                    v.Clip = null;
                    return;
                }
                pos -= len;
            }
            int run = (int)Math.Min(n, len - pos);
            if (v.FadeLeft > 0)
            {
                if (v.FadeLeft <= run)
                {
                    v.FadeLeft = 0;
                    v.Clip = null;
                    return;
                }
                v.FadeLeft -= run;
            }
            pos += run;
            n -= run;
        }
        v.Position = pos;
    }

    private void MixBlock(Span<float> output)
    {
        int n = output.Length;
        var music = _music.AsSpan(0, n);
        var effects = _effects.AsSpan(0, n);
        music.Clear();
        effects.Clear();
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip is null) continue;
            RenderVoice(ref _voices[i], _voices[i].Bus == AudioBus.Music ? music : effects);
        }

        float master = _muted ? 0f : _master;
        // The duck is read at the block's end, so it ramps over the block like every other gain change.
        SamplesMixed += n;
        float duck = MusicDuck;
        SamplesMixed -= n;
        float musicTarget = master * _musicVolume * duck, effectsTarget = master * _effectsVolume;
        float musicStep = (musicTarget - _musicGain) / n, effectsStep = (effectsTarget - _effectsGain) / n;
        float gm = _musicGain, ge = _effectsGain;
        for (int s = 0; s < n; s++)
        {
            gm += musicStep;
            ge += effectsStep;
            output[s] = SoftClip(music[s] * gm + effects[s] * ge);
        }
        _musicGain = musicTarget;
        _effectsGain = effectsTarget;
        SamplesMixed += n;
    }

    private static void RenderVoice(ref Voice v, Span<float> into)
    {
        var data = v.Clip!.Samples;
        int len = data.Length;
        double pos = v.Position;
        double step = v.Pitch;
        float vol = v.Volume;
        for (int s = 0; s < into.Length; s++)
        {
            if (pos >= len)
            {
                if (!v.Loop)
                {
                    v.Clip = null;
                    return;
                }
                pos -= len;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float a = data[i0];
            float b = i0 + 1 < len ? data[i0 + 1] : (v.Loop ? data[0] : 0f);
            float gain = vol;
            if (v.FadeLeft > 0)
            {
                gain *= (float)v.FadeLeft / FadeSamples;
                if (--v.FadeLeft == 0)
                {
                    v.Clip = null;
                    return;
                }
            }
            into[s] += (a + (b - a) * frac) * gain;
            pos += step;
        }
        v.Position = pos;
    }

    private static float SoftClip(float x)
    {
        const float knee = 0.9f;
        float ax = MathF.Abs(x);
        if (ax <= knee) return x;
        float bent = knee + (1f - knee) * MathF.Tanh((ax - knee) / (1f - knee));
        return MathF.CopySign(bent, x);
    }

    private int FreeSlot()
    {
        int oldestEffect = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip is null) return i;
            if (v.Bus == AudioBus.Effects && (oldestEffect < 0 || v.StartedAt < _voices[oldestEffect].StartedAt)) oldestEffect = i;
        }
        // Every voice is busy: the oldest effect is cut (a 32nd sound at once is already a wall of sound).
        return oldestEffect;
    }

    private int Find(AudioVoice voice)
    {
        if (voice.IsNone) return -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Id == voice.Id && _voices[i].Clip is not null) return i;
        }
        return -1;
    }

    private static float Volume01(float value, string what)
    {
        if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(what, value, $"{what} must be between 0 and 1.");
        return value;
    }
}
