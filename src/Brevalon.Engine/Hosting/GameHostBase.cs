using R3;

namespace Brevalon.Engine;

/// <summary>
/// What both hosts do around the loop: a fresh world, process-wide game state reset, R3's providers pointed
/// at the world's loop, the log's sinks (console, file under the data folder, the in-memory ring), and the
/// world's sound mixer.
/// </summary>
public abstract class GameHostBase : IGameHost
{
    private readonly List<ILogSink> _sinks = new();
    private bool _disposed;

    protected GameHostBase(HostOptions? options)
    {
        Options = options ?? new HostOptions();
        ProcessState.ResetAll();
        World = new World(Options.Settings);
        LogRing = new MemoryLogSink(Options.LogRingCapacity);
        AddSink(LogRing);
        if (Options.ConsoleLogLevel is { } level) AddSink(new ConsoleLogSink(level));
        if (Options.DataDirectory is { } data) AddSink(new FileLogSink(Path.Combine(data, "logs")));
        InstallReactive(World);
        Audio = World.AddModule(new AudioModule());
    }

    public HostOptions Options { get; }

    public World World { get; }

    /// <summary>The world's sound: the mixer runs with or without a device (the window host adds one when it can).</summary>
    public AudioModule Audio { get; }

    /// <summary>The last log entries, for the in-game viewer and for tests.</summary>
    public MemoryLogSink LogRing { get; }

    /// <summary>Points R3's default frame and time providers at <paramref name="world"/>'s loop (game time).</summary>
    public static void InstallReactive(World world)
    {
        ObservableSystem.DefaultFrameProvider = world.FrameProvider;
        ObservableSystem.DefaultTimeProvider = world.GameTimeProvider;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e =>
            Log.Error($"Unhandled exception in a reactive subscriber: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}"));
    }

    public abstract long Run(long? maxFrames = null);

    public void Quit()
    {
        World.MakeCurrent();
        World.Quit();
    }

    private void AddSink(ILogSink sink)
    {
        _sinks.Add(sink);
        Log.AddSink(sink);
    }

    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Quit();
        foreach (var s in _sinks) Log.RemoveSink(s);
        GC.SuppressFinalize(this);
    }
}
