using R3;

namespace Brevalon.Engine;

/// <summary>
/// What every host does around the loop: a fresh world, process-wide game state reset, R3's providers pointed
/// at the world's loop, the log's sinks (console, file under the data folder, the in-memory ring), the
/// world's sound mixer, and the loop itself. A host differs only in its hooks: <see cref="BeginFrame"/> (a window reads its size and keys,
/// and stops once closed), <see cref="NextFrameSeconds"/> (a window measures it) and <see cref="RunEnded"/>.
/// </summary>
public abstract class GameHostBase : IGameHost
{
    /// <summary>The fixed length of a frame for hosts that do not measure it.</summary>
    public const float FixedFrameSeconds = 1f / 60f;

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
        Audio = World.AddModule(new AudioModule());
    }

    public HostOptions Options { get; }

    public World World { get; }

    /// <summary>The world's sound: the mixer runs with or without a device (the window host adds one when it can).</summary>
    public AudioModule Audio { get; }

    public IInputSource? Input
    {
        get => World.InputSource;
        set => World.InputSource = value;
    }

    public MemoryLogSink LogRing { get; }

    /// <summary>Frames run so far, by every <see cref="Run"/> and <see cref="RunUntil"/>.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Points R3's default frame and time providers at <paramref name="world"/>'s loop (game time).</summary>
    public static void InstallReactive(World world)
    {
        ObservableSystem.DefaultFrameProvider = world.FrameProvider;
        ObservableSystem.DefaultTimeProvider = world.GameTimeProvider;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e =>
            Log.Error($"Unhandled exception in a reactive subscriber: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}"));
    }

    public long Run(long? maxFrames = null)
    {
        long n = 0;
        while (!World.QuitRequested && (maxFrames is null || n < maxFrames))
        {
            if (!Frame(last: maxFrames is not null && n == maxFrames - 1)) break;
            n++;
        }
        RunEnded(n);
        return n;
    }

    public bool RunUntil(Func<bool> condition, long maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (long i = 0; i < maxFrames; i++)
        {
            if (World.QuitRequested || !Frame(last: false)) return condition();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Runs one frame: the host's hook, then the world's step; false when the host can run no more.</summary>
    public bool Frame(bool last = false)
    {
        if (!BeginFrame(last)) return false;
        World.Step(MathF.Max(0f, NextFrameSeconds()));
        FramesRun++;
        return true;
    }

    /// <summary>Before each frame; false ends the run (a closed window). <paramref name="last"/>: the last frame of a bounded run.</summary>
    protected virtual bool BeginFrame(bool last) => true;

    /// <summary>The length of the coming frame in seconds.</summary>
    protected virtual float NextFrameSeconds() => FixedFrameSeconds;

    /// <summary>After <see cref="Run"/> has run its <paramref name="frames"/> frames.</summary>
    protected virtual void RunEnded(long frames)
    {
    }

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
        foreach (var s in _sinks)
        {
            Log.RemoveSink(s);
            (s as IDisposable)?.Dispose();
        }
        GC.SuppressFinalize(this);
    }
}
