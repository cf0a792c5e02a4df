
namespace Brevalon.Engine.Tests.Support;

/// <summary>Base of engine tests: a fresh headless host per test, its log ring, and small scene builders.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    protected World World => Host.World;

    protected MemoryLogSink LogRing => Host.LogRing;

    protected IEnumerable<string> Errors => LogRing.Messages(LogLevel.Error);

    /// <summary>A root object with components added in order.</summary>
    protected SceneObject Make(string name, params Type[] components)
    {
        var o = new SceneObject(World, name);
        foreach (var t in components) o.AddComponent(t);
        return o;
    }

    /// <summary>A child object under <paramref name="parent"/>.</summary>
    protected SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(World, name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
