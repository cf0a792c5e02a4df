using BenchmarkDotNet.Attributes;
using Brevalon.Framework.Foundation;

namespace Brevalon.Bench;

/// <summary>One level event published to the number of subscribers a level has (screens, analytics, gameplay).</summary>
[MemoryDiagnoser]
public class MessageBusBench
{
    private readonly KhcLevelEvents.OnStart _event = new();
    private readonly List<IDisposable> _subscriptions = new();
    private int _calls;

    [Params(1, 8)]
    public int Subscribers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Subscribers; i++) _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnStart>().Subscribe(_ => _calls++));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var s in _subscriptions) s.Dispose();
        _subscriptions.Clear();
    }

    /// <summary>A publish reuses the event here, so only the bus's own cost (and any allocation of it) shows.</summary>
    [Benchmark]
    public int Publish()
    {
        KorMessageBus.Publish(_event);
        return _calls;
    }
}
