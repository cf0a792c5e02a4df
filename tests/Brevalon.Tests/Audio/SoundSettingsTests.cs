/*
 * Checks that mute and volume survive a restart by playing several short runs over one data
 * folder. Each call to Run opens a new host and a new store on that folder, so a setting can reach
 * the next run only through the database. Preferences.Store is shared by the whole process, so Run
 * and Dispose both put it back in order.
 */
using Brevalon.Audio;
using Brevalon.Engine;

namespace Brevalon.Tests.Audio;

/// <summary>Mute (the M key) and the volumes are kept in the preferences database between runs.</summary>
public sealed class SoundSettingsTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "brevalon-sound-" + Guid.NewGuid().ToString("N"));
    private readonly IPreferencesStore _previous = Preferences.Store;

    // One run of the game as far as sound settings go: a host, the data folder's store, the settings, some frames.
    private static (bool Muted, float Music, MemoryLogSink Log) Run(string data, Action<HeadlessHost, SoundSettings>? act = null)
    {
        using var host = new HeadlessHost();
        using var store = new SqlitePreferencesStore(data);
        // Set before the settings module is added, so that the module works with this folder's
        // store.
        Preferences.Store = store;
        var settings = host.World.AddModule(new SoundSettings());
        act?.Invoke(host, settings);
        // Enough frames to get past the key press that tests script at 0.05 s.
        host.Step(10);
        var result = (host.Audio.Mixer.Muted, host.Audio.Mixer.GetBusVolume(AudioBus.Music), host.LogRing);
        host.Quit();
        // Replaced before the method ends, since the database store is disposed on return and must
        // not stay the shared one.
        Preferences.Store = new MemoryPreferencesStore();
        return result;
    }

    [Fact]
    public void Mute_by_key_and_the_volumes_hold_across_runs_and_m_again_unmutes()
    {
        var first = Run(_data, (host, settings) =>
        {
            host.Script.Key(0.05, Key.M);
            settings.SetBusVolume(AudioBus.Music, 0.25f);
        });
        Assert.True(first.Muted);

        var second = Run(_data, (host, _) => host.Script.Key(0.05, Key.M));
        Assert.False(second.Muted);
        Assert.Equal(0.25f, second.Music);

        // No key is pressed here, so this shows that the unmuting was stored as well.
        var third = Run(_data);
        Assert.False(third.Muted);
        using var store = new SqlitePreferencesStore(_data);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, store.GetInt(SoundSettings.MutedKey, -1));
    }

    [Fact]
    public void A_stored_volume_out_of_range_is_not_trusted_and_says_so()
    {
        Directory.CreateDirectory(_data);
        // The store is closed before Run opens the same folder.
        using (var store = new SqlitePreferencesStore(_data)) store.SetFloat(SoundSettings.MusicVolumeKey, 7f);
        var run = Run(_data);
        Assert.Equal(SoundSettings.DefaultMusicVolume, run.Music);
        Assert.Contains(run.Log.Messages(LogLevel.Warning), m => m.Contains(SoundSettings.MusicVolumeKey) && m.Contains('7'));
    }

    public void Dispose()
    {
        Preferences.Store = _previous;
        try { Directory.Delete(_data, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
