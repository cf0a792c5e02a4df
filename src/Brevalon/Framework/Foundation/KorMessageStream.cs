namespace Brevalon.Framework.Foundation;

/// <summary>
/// The events of one class on a <see cref="KorMessageBroker"/>. Each subscription returns a handle; the
/// handler is called for every later publish until the handle is disposed. Handles go into the usual
/// subscription bags (<c>AddTo(ref bag)</c>, <c>CompositeDisposable</c>).
/// </summary>
public sealed class KorMessageStream<T> : IObservable<T>
{
    private readonly KorMessageChannel<T> _channel;

    internal KorMessageStream(KorMessageChannel<T> channel) => _channel = channel;

    /// <summary>Calls <paramref name="handler"/> for each later event; its exceptions reach the publisher.</summary>
    public IDisposable Subscribe(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return _channel.Add(handler);
    }

    /// <summary>Calls the observer's OnNext for each later event. The bus never completes nor errors.</summary>
    public IDisposable Subscribe(IObserver<T> observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        return _channel.Add(observer.OnNext);
    }
}
