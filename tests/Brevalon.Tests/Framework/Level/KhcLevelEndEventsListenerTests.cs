/*
 * Checks the listener that turns level messages into consequences: a success or failure is
 * followed by OnEnd, and a request for the next level or a restart becomes a call on the load
 * service of the same object. Boot puts the listener beside FakeLevelLoadService, then tests
 * publish on KorMessageBus and read the journal or the fake's Calls. Publish delivers before it
 * returns, so the results are checked without running a frame.
 */
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Framework.Level;

public class KhcLevelEndEventsListenerTests : GameTest
{
    private readonly List<string> _journal = new();
    private readonly List<IDisposable> _subscriptions = new();

    /// <summary>
    /// Runs a frame so that the listener is listening before a test publishes. A test that needs a
    /// subscriber placed behind the listener must subscribe after this call.
    /// </summary>
    private SceneObject Boot(bool withLoadService = true)
    {
        var boot = withLoadService
            ? Make("LevelLoad", typeof(FakeLevelLoadService), typeof(KhcLevelEndEventsListener))
            : Make("LevelLoad", typeof(KhcLevelEndEventsListener));
        Host.Step();
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnEnd>().Subscribe(_ => _journal.Add("end")));
        return boot;
    }

    [Fact]
    public void Every_success_and_failure_is_followed_by_one_end_within_its_own_delivery()
    {
        Boot();
        // Subscribed after the listener: by the time it runs, the listener's OnEnd has been delivered in full.
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => _journal.Add("fail, later subscriber")));
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => _journal.Add("success, later subscriber")));

        KorMessageBus.Publish(new KhcLevelEvents.OnFail());
        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());
        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());
        // A level start is not an end, so it adds nothing: the three ends expected below belong to
        // the one failure and the two successes.
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());

        Assert.Equal(["end", "fail, later subscriber", "end", "success, later subscriber", "end", "success, later subscriber"], _journal);
    }

    [Fact]
    public void Next_and_restart_become_calls_of_the_load_service_on_the_same_object()
    {
        var boot = Boot();
        var service = boot.GetComponent<FakeLevelLoadService>()!;

        KorMessageBus.Publish(new KhcLevelEvents.OnLoadNext());
        KorMessageBus.Publish(new KhcLevelEvents.OnRestart());

        Assert.Equal(["LoadNextLevel", "RestartLevel"], service.Calls);
        Assert.Empty(_journal);
    }

    [Fact]
    public void An_error_of_the_next_level_load_reaches_the_publisher()
    {
        var service = Boot().GetComponent<FakeLevelLoadService>()!;
        service.FailNextWith = new InvalidOperationException("All levels is tutorial and you're trying to skip.");

        // The exception passes from the fake through the listener and the bus to whoever
        // published.
        var e = Assert.Throws<InvalidOperationException>(() => KorMessageBus.Publish(new KhcLevelEvents.OnLoadNext()));
        Assert.Equal("All levels is tutorial and you're trying to skip.", e.Message);
    }

    [Fact]
    public void Once_destroyed_the_listener_hears_nothing()
    {
        var boot = Boot();
        var service = boot.GetComponent<FakeLevelLoadService>()!;
        EngineObject.Destroy(boot);
        // Lets the destruction finish before anything is published.
        Host.Step();

        KorMessageBus.Publish(new KhcLevelEvents.OnFail());
        KorMessageBus.Publish(new KhcLevelEvents.OnLoadNext());

        Assert.Empty(_journal);
        // The list is an ordinary object, so it can still be read after its component is gone.
        Assert.Empty(service.Calls);
    }

    [Fact]
    public void Without_a_load_service_ends_still_come_and_next_fails_with_a_clear_error()
    {
        // The missing service does not stop the listener from starting; it matters only when a
        // message needs it.
        Boot(withLoadService: false);

        KorMessageBus.Publish(new KhcLevelEvents.OnFail());
        var e = Assert.Throws<InvalidOperationException>(() => KorMessageBus.Publish(new KhcLevelEvents.OnLoadNext()));

        Assert.Equal(["end"], _journal);
        Assert.Contains("has no level load service", e.Message, StringComparison.Ordinal);
    }
}
