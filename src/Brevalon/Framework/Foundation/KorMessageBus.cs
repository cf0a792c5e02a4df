namespace Brevalon.Framework.Foundation;

/// <summary>
/// The process-wide bus of the level lifecycle: a thin facade over <see cref="KorMessageBroker.Default"/>.
/// It adds no checks and catches nothing; publishing with no subscribers does nothing.
/// </summary>
public static class KorMessageBus
{
    /// <summary>Hands <paramref name="evnt"/> to every live subscriber of <typeparamref name="T"/> before returning.</summary>
    public static void Publish<T>(T evnt) => KorMessageBroker.Default.Publish(evnt);

    /// <summary>The stream of events published as <typeparamref name="T"/> (the exact class, not its bases).</summary>
    public static KorMessageStream<T> OnEvent<T>() => KorMessageBroker.Default.Receive<T>();
}
