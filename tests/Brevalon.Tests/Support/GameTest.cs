using Brevalon.Engine;

namespace Brevalon.Tests.Support;

/// <summary>
/// Base of the game's tests: a fresh headless host per test (which resets the game's process-wide state),
/// an empty in-memory preferences store that records its writes, and small scene builders.
/// </summary>
public abstract class GameTest : IDisposable
{
    private readonly IPreferencesStore _previousStore;

    protected GameTest()
    {
        Host = new HeadlessHost();
        _previousStore = Preferences.Store;
        Store = new RecordingPreferencesStore();
        Preferences.Store = Store;
    }

    protected HeadlessHost Host { get; }

    protected World World => Host.World;

    protected RecordingPreferencesStore Store { get; }

    protected MemoryLogSink LogRing => Host.LogRing;

    protected IEnumerable<string> Errors => LogRing.Messages(LogLevel.Error);

    protected IEnumerable<string> Warnings => LogRing.Messages(LogLevel.Warning);

    /// <summary>A root object with components added in order.</summary>
    protected SceneObject Make(string name, params Type[] components)
    {
        var o = new SceneObject(World, name);
        foreach (var t in components) o.AddComponent(t);
        return o;
    }

    /// <summary>Runs first when the test ends, while the world still runs.</summary>
    protected virtual void TearDown()
    {
    }

    public void Dispose()
    {
        TearDown();
        Host.Dispose();
        Preferences.Store = _previousStore;
        GC.SuppressFinalize(this);
    }
}
