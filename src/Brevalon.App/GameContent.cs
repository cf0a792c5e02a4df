using System.Reflection;
using Brevalon.Audio;
using Brevalon.Engine;
using Brevalon.Framework.Analytics.Sdk;

namespace Brevalon.App;

/// <summary>What every host of the game sets up around its world: the content's scene manager, the preferences store, the game's sounds and the sound settings.</summary>
public sealed class GameContent : IDisposable
{
    public const string GameAssemblyName = "Brevalon";

    private readonly SqlitePreferencesStore _prefs;

    private GameContent(SceneManager scenes, SqlitePreferencesStore prefs)
    {
        Scenes = scenes;
        _prefs = prefs;
    }

    public SceneManager Scenes { get; }

    /// <summary>
    /// Opens <c>&lt;dataDir&gt;/prefs.db</c> as <see cref="Preferences.Store"/>, adds a scene manager for
    /// <paramref name="contentRoot"/> to <paramref name="world"/> and reads the build list (a
    /// <see cref="ContentException"/> when it is missing or malformed).
    /// </summary>
    public static GameContent Attach(World world, string contentRoot, string dataDir)
    {
        var prefs = new SqlitePreferencesStore(dataDir);
        try
        {
            var scenes = world.AddModule(new SceneManager(contentRoot, CreateRegistry()));
            _ = scenes.BuildList;
            Preferences.Store = prefs;
            LocalSdkSettings.DataDirectory = dataDir;
            // The sounds before any scene names one; the settings after the store, which keeps them.
            GameSounds.Install(world);
            world.AddModule(new SoundSettings());
            return new GameContent(scenes, prefs);
        }
        catch
        {
            prefs.Dispose();
            throw;
        }
    }

    /// <summary>The types scene files may create: the engine's components and the game's components and data assets.</summary>
    public static ComponentRegistry CreateRegistry()
    {
        var registry = new ComponentRegistry().RegisterAssembly(typeof(World).Assembly);
        registry.RegisterAssembly(Assembly.Load(new AssemblyName(GameAssemblyName)));
        return registry;
    }

    /// <summary>
    /// Quits the world first (its OnApplicationQuit calls still write to the store: the auto-save happens
    /// there), then closes the store.
    /// </summary>
    public void Dispose()
    {
        Scenes.World.Quit();
        if (ReferenceEquals(Preferences.Store, _prefs)) Preferences.Store = new MemoryPreferencesStore();
        _prefs.Dispose();
    }
}
