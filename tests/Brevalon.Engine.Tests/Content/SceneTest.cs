using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Content;

/// <summary>Engine test with a content folder of its own and a scene manager over it.</summary>
public abstract class SceneTest : EngineTest, IDisposable
{
    protected SceneTest()
    {
        Content = new ContentFolder(singleQuotes: true);
        Registry = new ComponentRegistry().Register<Seat>().Register<Spinner>().Register<Settings>().Register<Recorder>();
        Manager = World.AddModule(new SceneManager(Content.Root, Registry));
        Seat.Journal.Clear();
        Recorder.Journal.Clear();
    }

    protected ContentFolder Content { get; }

    protected ComponentRegistry Registry { get; }

    protected SceneManager Manager { get; }

    /// <summary>A scene with one root object per name, each carrying a Recorder.</summary>
    protected static string RecorderScene(params string[] names)
        => "{ 'objects': [" + string.Join(", ", names.Select(n => $"{{ 'name': '{n}', 'components': [ {{ 'type': 'Recorder' }} ] }}")) + "] }";

    protected static SceneObject Find(Scene scene, string path)
    {
        var parts = path.Split('/');
        var o = scene.GetRootObjects().First(r => r.Name == parts[0]);
        foreach (var p in parts.Skip(1)) o = o.Transform.Children.First(c => c.Name == p).SceneObject;
        return o;
    }

    public new void Dispose()
    {
        base.Dispose();
        Content.Dispose();
    }
}
