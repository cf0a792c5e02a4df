using System.Buffers;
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
        int count = _listeners.Count;
        if (count == 0) return;
        // A copy, so that listeners may add or remove registrations while the event runs; the copy's array is
        // borrowed from the shared pool, so that an event allocates nothing (an event raised from one of its own
        // listeners borrows another).
        var copy = ArrayPool<Action>.Shared.Rent(count);
        _listeners.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var listener = copy[i];
                if (listener.Target is EngineObject owner && !owner.IsAlive) continue;
                listener();
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<Action>.Shared.Return(copy);
        }
    }
}
