/*
 * Calls handlers in subscription order, synchronously; a handler that throws ends the delivery.
 * Adding and disposing replace the array, never edit it.
 */
namespace Brevalon.Framework.Foundation;

/// <summary>The subscriptions of one event class. Copy on write, so a delivery walks a stable snapshot.</summary>
internal sealed class KorMessageChannel<T>
{
    private Subscription[] _subscriptions = [];

    public KorMessageChannel() => Stream = new KorMessageStream<T>(this);

    public KorMessageStream<T> Stream { get; }

    public int Count => _subscriptions.Length;

    public void Publish(T message)
    {
        var snapshot = _subscriptions;
        for (int i = 0; i < snapshot.Length; i++)
        {
            var s = snapshot[i];
            // The snapshot may still hold a subscription that an earlier handler disposed; the
            // flag skips it.
            if (!s.IsDisposed) s.Handler(message);
        }
    }

    public IDisposable Add(Action<T> handler)
    {
        // Adding one handler twice makes two subscriptions, each disposed separately.
        var s = new Subscription(this, handler);
        _subscriptions = [.. _subscriptions, s];
        return s;
    }

    private void Remove(Subscription s)
    {
        int index = Array.IndexOf(_subscriptions, s);
        if (index < 0) return;
        var next = new Subscription[_subscriptions.Length - 1];
        // From [a, b, c] with index 1, the first copy takes a and the second c, giving [a, c].
        Array.Copy(_subscriptions, 0, next, 0, index);
        Array.Copy(_subscriptions, index + 1, next, index, next.Length - index);
        _subscriptions = next;
    }

    private sealed class Subscription(KorMessageChannel<T> owner, Action<T> handler) : IDisposable
    {
        public Action<T> Handler { get; } = handler;

        public bool IsDisposed { get; private set; }

        public void Dispose()
        {
            if (IsDisposed) return;
            // Set besides the removal, because a running delivery's snapshot keeps this entry.
            IsDisposed = true;
            owner.Remove(this);
        }
    }
}
