using System.Globalization;
using Brevalon.Engine;

namespace Brevalon.Audio;

/// <summary>
/// The player's sound settings, kept in the preferences store so that they hold across runs: mute and the
/// master, music and effects volumes. M toggles mute at any time; the start screen's speaker button does
/// the same. Every change is written at once (one committed entry), so a crash loses none.
/// </summary>
public sealed class SoundSettings : WorldModule
{
    public const string MutedKey = "SoundMuted";
    public const string MasterVolumeKey = "MasterVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";

    public const float DefaultMusicVolume = 0.6f;

    /// <summary>The key that toggles mute.</summary>
    public const Key MuteKey = Key.M;

    private AudioMixer? mixer;

    /// <summary>Raised after mute or a volume changed.</summary>
    public event Action? Changed;

    public bool Muted => mixer?.Muted ?? false;

    /// <summary>The settings of <paramref name="world"/>, or null in a world that has none.</summary>
    public static SoundSettings? Of(World world) => world.GetModule<SoundSettings>();

    protected override void OnAttached()
    {
        mixer = World.GetModule<AudioModule>()?.Mixer;
        if (mixer is null) return;
        mixer.Muted = Preferences.GetInt(MutedKey, 0) != 0;
        mixer.MasterVolume = Stored(MasterVolumeKey, 1f);
        mixer.SetBusVolume(AudioBus.Music, Stored(MusicVolumeKey, DefaultMusicVolume));
        mixer.SetBusVolume(AudioBus.Effects, Stored(EffectsVolumeKey, 1f));
    }

    protected override void OnFrameStart()
    {
        if (World.Input.GetKeyDown(MuteKey)) ToggleMute();
    }

    public void ToggleMute() => SetMuted(!Muted);

    public void SetMuted(bool muted)
    {
        if (mixer is null) return;
        mixer.Muted = muted;
        Preferences.SetInt(MutedKey, muted ? 1 : 0);
        Log.Info(muted ? "Sound muted." : "Sound on.");
        Changed?.Invoke();
    }

    /// <summary>Sets and keeps the master volume, in [0, 1].</summary>
    public void SetMasterVolume(float volume)
    {
        if (mixer is null) return;
        mixer.MasterVolume = volume;
        Preferences.SetFloat(MasterVolumeKey, volume);
        Changed?.Invoke();
    }

    /// <summary>Sets and keeps a bus's volume, in [0, 1].</summary>
    public void SetBusVolume(AudioBus bus, float volume)
    {
        if (mixer is null) return;
        mixer.SetBusVolume(bus, volume);
        Preferences.SetFloat(bus == AudioBus.Music ? MusicVolumeKey : EffectsVolumeKey, volume);
        Changed?.Invoke();
    }

    // A stored volume outside [0, 1] (edited by hand, or from a broken write) is not trusted: the default is used and said.
    private static float Stored(string key, float fallback)
    {
        if (!Preferences.HasKey(key)) return fallback;
        float v = Preferences.GetFloat(key, float.NaN);
        if (v >= 0f && v <= 1f) return v;
        Log.Warning($"The stored {key} '{Preferences.GetString(key, v.ToString(CultureInfo.InvariantCulture))}' is not a volume between 0 and 1; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }
}
