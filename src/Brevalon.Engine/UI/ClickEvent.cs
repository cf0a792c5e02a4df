using System.Reflection;

namespace Brevalon.Engine;

/// <summary>
/// A button's click listeners, in two lists kept apart: the ones authored in the scene
/// (<see cref="persistent"/>) and the ones code adds at run time (<see cref="AddListener"/>). Removing run-time
/// listeners never touches authored ones. Invoking calls the authored listeners first, then the run-time
/// ones in the order they were added; one listener throwing is logged and the others still run.
/// </summary>
public sealed class ClickEvent
{
    public List<PersistentListener> persistent = new();

    private readonly List<Action> _runtime = new();
    private Action[] _snapshot = Array.Empty<Action>();

    public int RuntimeListenerCount => _runtime.Count;

    public int PersistentListenerCount => persistent.Count;

    public void AddListener(Action listener) => _runtime.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the last-added run-time registration of <paramref name="listener"/> (if any).</summary>
    public void RemoveListener(Action listener)
    {
        if (listener is null) return;
        int i = _runtime.LastIndexOf(listener);
        if (i >= 0) _runtime.RemoveAt(i);
    }

    /// <summary>Removes every run-time listener; authored ones stay.</summary>
    public void RemoveAllListeners() => _runtime.Clear();

    public void Invoke(Component? owner = null)
    {
        foreach (var p in persistent)
        {
            if (!p.target.IsAlive() || string.IsNullOrEmpty(p.method)) continue;
            var m = FindMethod(p.target!.GetType(), p.method);
            if (m is null)
            {
                Log.Warning($"Click listener '{p.method}' is not a parameterless method of {p.target.GetType().Name} on '{p.target.SceneObject.Name}'.", owner);
                continue;
            }
            try
            {
                m.Invoke(p.target, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                World.ReportException(e.InnerException, p.target, $"click listener {p.method}");
            }
        }
        if (_runtime.Count == 0) return;
        // A listener may add or remove listeners: run the list as it was when the click happened.
        if (_snapshot.Length < _runtime.Count) _snapshot = new Action[Math.Max(_runtime.Count, _snapshot.Length * 2)];
        int n = _runtime.Count;
        _runtime.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var a = _snapshot[i];
            _snapshot[i] = null!;
            try
            {
                a();
            }
            catch (Exception e)
            {
                World.ReportException(e, owner, "click listener");
            }
        }
    }

    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            s_methods[(type, name)] = m;
            return m;
        }
    }
}
