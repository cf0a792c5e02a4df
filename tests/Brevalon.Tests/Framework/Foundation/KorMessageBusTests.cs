/*
 * Describes how KorMessageBus delivers level events: synchronously, in subscription order, and by
 * the event's exact class. The tests subscribe handlers that write to a shared journal, publish
 * events and compare the journal, so both missing and misplaced deliveries show up. Subscriptions
 * last until their handle is disposed or a new world replaces the current one.
 */
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Tests.Support;
using R3;

namespace Brevalon.Tests.Framework.Foundation;

public class KorMessageBusTests : GameTest
{
    private readonly List<string> _journal = new();

    [Fact]
    public void Publish_reaches_only_live_subscribers_of_the_exact_class_and_replays_nothing()
    {
        // Published while nobody listens. Had it been kept for later subscribers, "start" would
        // appear twice.
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        using var start = KorMessageBus.OnEvent<KhcLevelEvents.OnStart>().Subscribe(_ => _journal.Add("start"));
        using var onBase = KorMessageBus.OnEvent<KhcLevelEventBase>().Subscribe(_ => _journal.Add("base"));
        var fail = KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => _journal.Add("fail"));

        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        KorMessageBus.Publish(new KhcLevelEvents.OnFail());
        fail.Dispose();
        KorMessageBus.Publish(new KhcLevelEvents.OnFail());
        KorMessageBus.Publish(new KhcLevelEvents.OnEnd());

        // The publish before subscribing is gone, the base-class subscriber hears nothing, and nothing reaches a disposed handle.
        Assert.Equal(["start", "fail"], _journal);
    }

    /// <summary>
    /// Delivery is nested, not queued: handler a publishes OnEnd, both end handlers run, and then a
    /// finishes before b hears the fail. Code after a Publish call can rely on the handlers having
    /// run.
    /// </summary>
    [Fact]
    public void A_publish_from_inside_a_handler_is_delivered_in_full_before_the_outer_delivery_goes_on()
    {
        using var a = KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ =>
        {
            _journal.Add("fail:a");
            KorMessageBus.Publish(new KhcLevelEvents.OnEnd());
            _journal.Add("fail:a done");
        });
        using var end1 = KorMessageBus.OnEvent<KhcLevelEvents.OnEnd>().Subscribe(_ => _journal.Add("end:1"));
        using var end2 = KorMessageBus.OnEvent<KhcLevelEvents.OnEnd>().Subscribe(_ => _journal.Add("end:2"));
        using var b = KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => _journal.Add("fail:b"));

        KorMessageBus.Publish(new KhcLevelEvents.OnFail());

        Assert.Equal(["fail:a", "end:1", "end:2", "fail:a done", "fail:b"], _journal);
    }

    [Fact]
    public void A_handler_exception_reaches_the_publisher()
    {
        using var s = KorMessageBus.OnEvent<KhcLevelEvents.OnLoadNext>().Subscribe(_ => throw new InvalidOperationException("boom"));

        var e = Assert.Throws<InvalidOperationException>(() => KorMessageBus.Publish(new KhcLevelEvents.OnLoadNext()));
        Assert.Equal("boom", e.Message);
        // The exception goes to whoever published and is not logged as an error on the way.
        Assert.Empty(Errors);
    }

    [Fact]
    public void Subscribing_and_disposing_during_a_delivery_affect_only_later_deliveries()
    {
        // Declared before the first handler because that handler captures the variable, which is
        // assigned after it.
        IDisposable? second = null;
        IDisposable? late = null;
        using var first = KorMessageBus.OnEvent<KhcLevelEvents.OnRestart>().Subscribe(_ =>
        {
            _journal.Add("first");
            second?.Dispose();
            // The null check keeps the second delivery from subscribing another handler.
            late ??= KorMessageBus.OnEvent<KhcLevelEvents.OnRestart>().Subscribe(_ => _journal.Add("late"));
        });
        second = KorMessageBus.OnEvent<KhcLevelEvents.OnRestart>().Subscribe(_ => _journal.Add("second"));

        KorMessageBus.Publish(new KhcLevelEvents.OnRestart());
        KorMessageBus.Publish(new KhcLevelEvents.OnRestart());
        late!.Dispose();

        // The second handler is disposed before its turn in the first delivery and hears nothing
        // at all. The late one joins during that delivery and is first called in the next.
        Assert.Equal(["first", "first", "late"], _journal);
        // The one left is the first handler, whose handle is held until the method ends.
        Assert.Equal(1, KorMessageBroker.Default.SubscriberCount<KhcLevelEvents.OnRestart>());
    }

    [Fact]
    public void Handles_in_subscription_bags_end_when_the_bag_is_disposed()
    {
        var composite = new CompositeDisposable();
        var bag = new DisposableBag();
        KorMessageBus.OnEvent<KhcLevelEvents.OnStart>().Subscribe(_ => _journal.Add("composite")).AddTo(composite);
        // DisposableBag is a struct, so it is passed by reference; adding to a copy would leave
        // this bag without the handle.
        KorMessageBus.OnEvent<KhcLevelEvents.OnStart>().Subscribe(_ => _journal.Add("bag")).AddTo(ref bag);
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());

        composite.Dispose();
        bag.Dispose();
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());

        Assert.Equal(["composite", "bag"], _journal);
        Assert.Equal(0, KorMessageBroker.Default.SubscriberCount<KhcLevelEvents.OnStart>());
    }

    [Fact]
    public void A_new_world_starts_with_no_subscribers_of_the_previous_one()
    {
        // The handle is dropped on purpose: the new world, not a dispose call, has to end this
        // subscription.
        KorMessageBus.OnEvent<KhcLevelEvents.OnStart>().Subscribe(_ => _journal.Add("old world"));

        using var next = new HeadlessHost();
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());

        Assert.Empty(_journal);
    }

    [Fact]
    public void Events_leave_their_optional_fields_absent()
    {
        KhcLevelEvents.OnSuccess? seen = null;
        using var s = KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(e => seen = e);
        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());

        Assert.NotNull(seen);
        // Absent means null, which a subscriber can tell apart from a real position or a delay of
        // zero.
        Assert.Null(seen.EffectsPlayerPosition);
        Assert.Null(seen.ShowViewDelaySeconds);
        Assert.Null(new KhcLevelEvents.OnLoad().LevelScene);
    }
}
