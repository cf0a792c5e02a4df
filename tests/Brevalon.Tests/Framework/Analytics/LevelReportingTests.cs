/*
 * Checks what two level-event listeners send out: KhcLevelAnalyticsService reports outcomes as
 * progressions through the KorStatsAnalytics adapter, and OmbrelAnalyticsEventsListener reports
 * starts and outcomes to the publisher SDK. Boot creates both along with a level record, and the
 * tests then publish events on KorMessageBus and compare PublisherCalls and AnalyticsCalls. Both
 * listeners take the level number from the shared record's FakeLevelIndex, so raising it between
 * events changes later reports. A level that has been left must be started again before its
 * outcomes count.
 */
using Brevalon.Engine;
using Brevalon.Framework.Analytics;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;

namespace Brevalon.Tests.Framework.Analytics;

/// <summary>
/// The two boot-scene listeners on a tiny boot scene, driven by level events published on the bus the way
/// the screens and the gameplay publish them.
/// </summary>
public class LevelReportingTests : AnalyticsTest
{
    private const string Init = """{"call":"initialize"}""";

    /// <summary>The listeners authored as the boot scene authors them, and the level record constructed as the level load service does.</summary>
    private KhcLevelInfoEntity Boot()
    {
        // The listeners sit on separate scene objects, so a test can destroy them one at a time.
        Make("LevelAnalytics", typeof(KhcLevelAnalyticsService));
        Make("PublisherListener", typeof(OmbrelAnalyticsEventsListener));
        var info = KhcLevelInfoService.Instance!;
        // Without this call there is no level record and the listeners skip their reports, so it
        // comes before the first frame and before a test publishes anything. The returned record
        // is the live one: changing its index changes what is reported next.
        info.Construct([]);
        Host.Step();
        return info.LevelInfo!;
    }

    [Fact]
    public void Failing_the_first_level_of_a_fresh_install_reports_level_0_to_both_sdks()
    {
        Boot();

        // The start appears in the publisher's lines alone; the analytics side gets just the fail,
        // as status 3.
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        KorMessageBus.Publish(new KhcLevelEvents.OnFail());

        Assert.Equal(
        [
            """{"call":"gameStarted","levelNumber":"0"}""",
            """{"call":"gameFinished","levelComplete":false,"score":0,"levelNumber":"0"}""",
        ], PublisherCalls);
        // The adapter was created on the service's request: initialised at creation and on its first frame.
        Assert.Equal([Init, Init, """{"call":"progression","status":3,"progression01":"Level-0"}"""], AnalyticsCalls);
    }

    [Fact]
    public void The_number_is_read_at_each_event_so_a_restart_repeats_it_and_the_next_level_carries_one_more()
    {
        var record = Boot();

        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());
        // A second success in the same level is reported again, because repeated outcomes are not
        // filtered while the level is running.
        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());
        // The restart itself writes no line. The start after it repeats number 0, since the index
        // has not moved.
        KorMessageBus.Publish(new KhcLevelEvents.OnRestart());
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        record.FakeLevelIndex++; // what the level load service does on the next-level step
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        KorMessageBus.Publish(new KhcLevelEvents.OnFail());

        Assert.Equal(
        [
            """{"call":"gameStarted","levelNumber":"0"}""",
            """{"call":"gameFinished","levelComplete":true,"score":0,"levelNumber":"0"}""",
            """{"call":"gameFinished","levelComplete":true,"score":0,"levelNumber":"0"}""",
            """{"call":"gameStarted","levelNumber":"0"}""",
            """{"call":"gameStarted","levelNumber":"1"}""",
            """{"call":"gameFinished","levelComplete":false,"score":0,"levelNumber":"1"}""",
        ], PublisherCalls);
        // Six publisher lines face three progressions here: the three starts have no counterpart
        // on the analytics side.
        Assert.Equal(
        [
            Init, Init,
            """{"call":"progression","status":2,"progression01":"Level-0"}""",
            """{"call":"progression","status":2,"progression01":"Level-0"}""",
            """{"call":"progression","status":3,"progression01":"Level-1"}""",
        ], AnalyticsCalls);
    }

    // A finish routine of the old level that ends after the player chose next (or restart) must not be booked
    // under the next level's number; once the next level starts, outcomes count again.
    [Theory]
    [InlineData("next")]
    [InlineData("restart")]
    public void An_outcome_after_leaving_a_level_and_before_the_next_start_is_not_reported(string leave)
    {
        var record = Boot();
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());
        if (leave == "next")
        {
            KorMessageBus.Publish(new KhcLevelEvents.OnLoadNext());
            record.FakeLevelIndex++; // what the level load service does on the next-level step
        }
        else
        {
            KorMessageBus.Publish(new KhcLevelEvents.OnRestart());
        }
        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess()); // late
        KorMessageBus.Publish(new KhcLevelEvents.OnFail()); // late
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        KorMessageBus.Publish(new KhcLevelEvents.OnFail());

        // Moving on raises the index from 0 to 1, while a restart keeps 0, so the final start and
        // fail carry a different number in the two cases.
        string n = leave == "next" ? "1" : "0";
        Assert.Equal(
        [
            """{"call":"gameStarted","levelNumber":"0"}""",
            """{"call":"gameFinished","levelComplete":true,"score":0,"levelNumber":"0"}""",
            $$"""{"call":"gameStarted","levelNumber":"{{n}}"}""",
            $$"""{"call":"gameFinished","levelComplete":false,"score":0,"levelNumber":"{{n}}"}""",
        ], PublisherCalls);
        Assert.Equal(
        [
            Init, Init,
            """{"call":"progression","status":2,"progression01":"Level-0"}""",
            $$"""{"call":"progression","status":3,"progression01":"Level-{{n}}"}""",
        ], AnalyticsCalls);
        // Two late outcomes, each dropped by two listeners, give four info messages. Counting them
        // shows that the events did arrive and were turned away on purpose.
        Assert.Equal(4, LogRing.Messages(LogLevel.Info).Count(m => m.Contains("arrived after the level was left", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_outcome_before_any_level_record_is_skipped_with_a_warning_and_the_other_listeners_still_hear_it()
    {
        // Boot is not used here because it would construct the level record whose absence is being
        // tested.
        Make("LevelAnalytics", typeof(KhcLevelAnalyticsService));
        Make("PublisherListener", typeof(OmbrelAnalyticsEventsListener));
        Host.Step();
        int ends = 0;
        // Subscribed after the two listeners, so it would miss the fail if one of them threw: a
        // handler's exception travels up to the publisher and cuts the delivery short.
        using var end = KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => ends++);

        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        KorMessageBus.Publish(new KhcLevelEvents.OnFail());

        Assert.Equal(1, ends);
        Assert.Empty(PublisherCalls);
        // Checks for progressions and not for an empty list, because initialize lines may be
        // present without a level report.
        Assert.DoesNotContain(AnalyticsCalls, c => c.Contains("progression"));
        string[] expected =
        [
            "KhcLevelAnalyticsService: no level record yet; the level fail is not reported.",
            "OmbrelAnalyticsEventsListener: no level record yet; the game fail is not reported.",
            "OmbrelAnalyticsEventsListener: no level record yet; the game start is not reported.",
        ];
        // Sorted by ordinal value so that the test does not depend on which listener hears an
        // event first. The start yields one warning and the fail two, as the analytics service
        // does not report starts.
        Assert.Equal(expected, Warnings.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Destroyed_listeners_report_nothing_more()
    {
        Boot();
        Destroy<KhcLevelAnalyticsService>();
        Destroy<OmbrelAnalyticsEventsListener>();
        Host.Step();
        // Counted after the extra frame, so that nothing written during it is taken for a report.
        // Boot has already led to recorded lines, which is why the count is compared and not
        // expected to be zero.
        var before = AnalyticsCalls.Length;

        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());

        Assert.Empty(PublisherCalls);
        Assert.Equal(before, AnalyticsCalls.Length);
    }

    [Fact]
    public void Construct_takes_its_collaborators_by_position_and_refuses_the_wrong_kind()
    {
        var service = Make("LevelAnalytics", typeof(KhcLevelAnalyticsService)).GetComponent<KhcLevelAnalyticsService>()!;
        var listener = Make("PublisherListener", typeof(OmbrelAnalyticsEventsListener)).GetComponent<OmbrelAnalyticsEventsListener>()!;
        var info = KhcLevelInfoService.Instance;

        // Null is accepted in each position; a wrong type or a missing position is what raises.
        // The service needs two entries and the listener one.
        service.Construct([null, null]);
        listener.Construct([null]);
        Assert.Throws<InvalidCastException>(() => service.Construct([info, info]));
        // The adapter is accepted as an entry, and the call fails because the second position does
        // not exist. The listener refuses that same adapter by its type.
        Assert.Throws<IndexOutOfRangeException>(() => service.Construct([KorStatsAnalytics.Instance]));
        Assert.Throws<InvalidCastException>(() => listener.Construct([KorStatsAnalytics.Instance]));
        Assert.Throws<IndexOutOfRangeException>(() => listener.Construct([]));
    }

    /// <summary>
    /// Removes the whole scene object that carries the component, not just the component. One must
    /// exist, since the null-forgiving operator does no check at run time.
    /// </summary>
    private void Destroy<T>() where T : Component => World.Destroy(World.FindFirst<T>()!.SceneObject);
}
