using Brevalon.Engine;

namespace Brevalon.Framework.Foundation;

/// <summary>
/// Publish/subscribe keyed by the exact event class. Delivery is synchronous, on the publishing thread,
/// to the subscriptions alive when the publish starts; nothing is queued or replayed.
/// </summary>
/// <remarks>
/// A handler's exception goes straight back to the publisher and the rest of that delivery is skipped.
/// That is deliberate: callers such as the next-level button must see a failed load, so this broker does
/// not route calls through reactive subjects, which hand subscriber exceptions to a global handler instead.
/// A handler may publish again; the inner event is delivered in full before the outer delivery goes on.
/// Subscribing or disposing during a delivery never disturbs it: a subscription made during a delivery
/// gets only later events, and one disposed during it is not called again.
/// </remarks>
public sealed class KorMessageBroker
{
    private static KorMessageBroker s_default = new();

    private readonly Dictionary<Type, object> _channels = new();

    static KorMessageBroker()
    {
        // The default broker is process-wide; a new world must not inherit a previous world's subscribers.
        ProcessState.RegisterReset(ResetDefault);
    }

    /// <summary>The process-wide broker behind <see cref="KorMessageBus"/>.</summary>
    public static KorMessageBroker Default => s_default;

    private static void ResetDefault() => s_default = new KorMessageBroker();

    /// <summary>Delivers <paramref name="message"/> to every live subscription for exactly <typeparamref name="T"/>.</summary>
    public void Publish<T>(T message)
    {
        if (_channels.TryGetValue(typeof(T), out var channel)) ((KorMessageChannel<T>)channel).Publish(message);
    }

    /// <summary>The stream of events of type <typeparamref name="T"/>.</summary>
    public KorMessageStream<T> Receive<T>() => GetChannel<T>().Stream;

    /// <summary>Number of live subscriptions for <typeparamref name="T"/> (for diagnostics and tests).</summary>
    public int SubscriberCount<T>() => _channels.TryGetValue(typeof(T), out var c) ? ((KorMessageChannel<T>)c).Count : 0;

    private KorMessageChannel<T> GetChannel<T>()
    {
        if (!_channels.TryGetValue(typeof(T), out var channel))
        {
            channel = new KorMessageChannel<T>();
            _channels.Add(typeof(T), channel);
        }
        return (KorMessageChannel<T>)channel;
    }
}
