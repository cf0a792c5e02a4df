using Brevalon.Engine;
using Brevalon.Framework.Analytics.Sdk;

namespace Brevalon;

/// <summary>What a <see cref="GameSession"/> is started with.</summary>
public sealed record GameSessionOptions
{
    /// <summary>The content folder (the one holding build.json).</summary>
    public required string ContentRoot { get; init; }

    /// <summary>
    /// The data folder: progress in <c>prefs.db</c>, the analytics files, and <c>logs/latest.log</c>. Null: progress
    /// in memory, no files at all (validate, tests, benchmarks).
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>Log to standard error from this level up; null: no console log.</summary>
    public LogLevel? ConsoleLogLevel { get; init; } = LogLevel.Warning;

    public EngineSettings? Settings { get; init; }

    /// <summary>Makes the host from the options the session chose; null: a <see cref="HeadlessHost"/>.</summary>
    public Func<HostOptions, IGameHost>? CreateHost { get; init; }
}

/// <summary>
/// A started game: the host and its world, the log, the preferences store, the analytics files' folder, the
/// component registry, the content's scene manager, the game's sounds and the sound settings, set up in the one order that works (a new world
/// resets the process-wide settings, so the analytics folder is set after it). The program, validate, the
/// tests and the benchmarks all start the game through it. Disposing quits the world (whose quit calls still
/// save), then closes the store and the host.
/// </summary>
public sealed class GameSession : IDisposable
{
    private static readonly Lazy<ComponentRegistry> s_registry = new(
        () => new ComponentRegistry().RegisterAssembly(typeof(World).Assembly).RegisterAssembly(typeof(GameSession).Assembly));

    private readonly IPreferencesStore _previousStore;
    private readonly SqlitePreferencesStore? _ownedStore;
    private bool _disposed;

    private GameSession(IGameHost host, SceneManager scenes, IPreferencesStore store, IPreferencesStore previousStore, string? dataDirectory)
    {
        Host = host;
        Scenes = scenes;
        Store = store;
        _ownedStore = store as SqlitePreferencesStore;
        _previousStore = previousStore;
        DataDirectory = dataDirectory;
    }

    /// <summary>The types scene files may create: the engine's components and the game's components and data assets. Built once.</summary>
    public static ComponentRegistry Registry => s_registry.Value;

    public IGameHost Host { get; }

    public World World => Host.World;

    public SceneManager Scenes { get; }

    /// <summary>The preferences store the game reads and writes (also <see cref="Preferences.Store"/> while the session runs).</summary>
    public IPreferencesStore Store { get; }

    public string? DataDirectory { get; }

    /// <summary>
    /// Set by <see cref="Dispose"/>: the preferences whose last change could not be written to the data folder's
    /// store even at the last try, and are lost (empty when everything was saved, and for a store in memory).
    /// </summary>
    public IReadOnlyList<string> UnsavedPreferences { get; private set; } = [];

    /// <summary>Why the last of <see cref="UnsavedPreferences"/> could not be written (null when nothing is unsaved).</summary>
    public string? UnsavedReason { get; private set; }

    /// <summary>
    /// Starts a session: the host (with the log's file under the data folder), the store, the analytics folder,
    /// and a scene manager for the content whose build list has been read.
    /// </summary>
    /// <exception cref="ContentException">The build list is missing or malformed; nothing is left open.</exception>
    public static GameSession Start(GameSessionOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Made on workers while the host and the store start; installed below.
        Audio.GameSounds.MakeInBackground();
        var hostOptions = new HostOptions { DataDirectory = options.DataDirectory, ConsoleLogLevel = options.ConsoleLogLevel, Settings = options.Settings };
        var host = options.CreateHost is { } create ? create(hostOptions) : new HeadlessHost(hostOptions);
        var previous = Preferences.Store;
        IPreferencesStore? store = null;
        try
        {
            store = options.DataDirectory is { } data ? new SqlitePreferencesStore(data) : new MemoryPreferencesStore();
            var scenes = host.World.AddModule(new SceneManager(options.ContentRoot, Registry));
            _ = scenes.BuildList;
            Preferences.Store = store;
            // After the host: starting a world resets the SDK settings.
            LocalSdkSettings.DataDirectory = options.DataDirectory;
            // The sounds before any scene names one; the settings after the store, which keeps them.
            Audio.GameSounds.Install(host.World);
            host.World.AddModule(new Audio.SoundSettings());
            return new GameSession(host, scenes, store, previous, options.DataDirectory);
        }
        catch
        {
            (store as IDisposable)?.Dispose();
            Preferences.Store = previous;
            host.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.Quit();
        if (ReferenceEquals(Preferences.Store, Store)) Preferences.Store = _previousStore;
        if (_ownedStore is not null)
        {
            _ownedStore.Dispose();
            UnsavedPreferences = _ownedStore.PendingKeys;
            if (UnsavedPreferences.Count > 0) UnsavedReason = _ownedStore.LastWriteProblem;
        }
        Host.Dispose();
    }
}
