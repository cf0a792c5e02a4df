using R3;

namespace Brevalon.Engine;

/// <summary>
/// What both hosts do around the loop: a fresh world, process-wide game state reset, R3's providers pointed
/// at the world's loop, and the log's sinks (console, file under the data folder, the in-memory ring).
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
        if (Options.DataDirectory is { } data)
        {
            try
            {
                AddSink(new FileLogSink(Path.Combine(data, DataFolder.LogsFolder)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The log is not progress: without its file the run goes on, logging to the other sinks.
                Log.Warning($"The log file in '{Path.Combine(data, DataFolder.LogsFolder)}' cannot be written ({e.Message}); this run logs to standard error only.");
            }
        }
        InstallReactive(World);
    }

    public HostOptions Options { get; }

    public World World { get; }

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
