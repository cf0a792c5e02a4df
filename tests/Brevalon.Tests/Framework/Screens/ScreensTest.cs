using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Framework.Screens;

/// <summary>Screens on small hand-built UI objects: authored fields set by name, bus events recorded.</summary>
public abstract class ScreensTest : GameTest
{
    /// <summary>Frames of one 0.25 s fade at the headless host's 1/60 s.</summary>
    protected const int FadeFrames = 15;

    private readonly List<IDisposable> _subscriptions = new();

    /// <summary>
    /// An object carrying <typeparamref name="T"/> whose authored fields are set (by their authored names, as a
    /// scene file would) before its Awake and OnEnable run. Inactive objects stay inactive.
    /// </summary>
    protected T View<T>(string name, bool active = true, params (string Field, object? Value)[] fields) where T : Component, new()
    {
        T view;
        using (World.BeginLifecycleBatch())
        {
            var o = new SceneObject(World, name);
            o.SetActive(active);
            view = o.AddComponent<T>();
            foreach (var (field, value) in fields) Author(view, field, value);
        }
        return view;
    }

    protected static void Author(object component, string field, object? value)
    {
        var f = AuthoredFields.Of(component.GetType()).SingleOrDefault(x => x.Name == field)
            ?? throw new ArgumentException($"{component.GetType().Name} has no authored field '{field}'.");
        f.SetValue(component, value);
    }

    /// <summary>Every <typeparamref name="T"/> published on the bus from now on.</summary>
    protected List<T> Record<T>()
    {
        var list = new List<T>();
        _subscriptions.Add(KorMessageBus.OnEvent<T>().Subscribe(list.Add));
        return list;
    }

    protected Button MakeButton(string name) => Make(name, typeof(Button)).GetComponent<Button>()!;

    protected override void TearDown()
    {
        foreach (var s in _subscriptions) s.Dispose();
    }
}
