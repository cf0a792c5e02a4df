using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>An in-level game event with one payload; the same rules as <see cref="GameEvent"/>.</summary>
public class GameEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the most recent registration of <paramref name="listener"/>; nothing if it has none.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T payload)
    {
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray())
        {
            if (listener.Target is EngineObject owner && !owner.IsAlive) continue;
            listener(payload);
        }
    }
}
