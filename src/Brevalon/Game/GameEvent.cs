using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// An in-level game event without payload: listeners run synchronously in the order they were added; a
/// listener added twice runs twice; removing takes away one registration; a listener whose component has
/// been destroyed is skipped.
/// </summary>
public sealed class GameEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the most recent registration of <paramref name="listener"/>; nothing if it has none.</summary>
    public void RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        // A copy, so that listeners may add or remove registrations while the event runs.
        foreach (var listener in _listeners.ToArray())
        {
            if (listener.Target is EngineObject owner && !owner.IsAlive) continue;
            listener();
        }
    }
}
