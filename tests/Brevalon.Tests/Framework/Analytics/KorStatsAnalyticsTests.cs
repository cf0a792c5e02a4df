/*
 * Drives the KorStatsAnalytics adapter and compares the JSON lines recorded by its SDK, read
 * through AnalyticsCalls, with the expected lines in call order. A test gets the adapter in one of
 * two ways: reading Instance creates it on request, while Make places it on a scene object, where
 * IsAutoInitialized can be changed before the first frame. Host.Step advances frames, so whether
 * and when a test steps decides how many initialize lines it must expect.
 */
using Brevalon.Framework.Analytics;

namespace Brevalon.Tests.Framework.Analytics;

public class KorStatsAnalyticsTests : AnalyticsTest
{
    private const string Init = """{"call":"initialize"}""";

    [Fact]
    public void An_adapter_created_on_request_initialises_the_sdk_at_creation_and_again_on_its_first_frame()
    {
        var analytics = KorStatsAnalytics.Instance!;

        Assert.True(analytics.IsInitialized);
        Assert.Equal([Init], AnalyticsCalls);

        Host.Step();

        Assert.Equal([Init, Init], AnalyticsCalls);
        Assert.Same(analytics, KorStatsAnalytics.Instance);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_authored_adapter_initialises_once_on_its_first_frame_only_when_auto_initialisation_is_on(bool auto, int initialiseCalls)
    {
        var analytics = Make("Analytics", typeof(KorStatsAnalytics)).GetComponent<KorStatsAnalytics>()!;
        // Has to be set before the first Host.Step, because initialisation is decided on that
        // frame. Three frames are then stepped to show that it does not repeat.
        analytics.IsAutoInitialized = auto;

        Host.Step(3);

        Assert.Equal(Enumerable.Repeat(Init, initialiseCalls), AnalyticsCalls);
        Assert.Equal(auto, analytics.IsInitialized);
        Assert.Same(analytics, KorStatsAnalytics.Instance);
    }

    [Fact]
    public void Initialize_with_a_user_id_sets_it_first_and_an_empty_or_missing_id_leaves_it_as_it_was()
    {
        var analytics = Make("Analytics", typeof(KorStatsAnalytics)).GetComponent<KorStatsAnalytics>()!;
        analytics.IsAutoInitialized = false;
        Host.Step();

        analytics.Initialize("");
        Assert.Null(analytics.UserId);
        Assert.True(analytics.IsInitialized);

        // Records setCustomId and then initialize. The null and empty ids that follow add an
        // initialize line each but no setCustomId, so UserId stays as it is. Together with the
        // earlier empty id that makes four initialize lines around one setCustomId.
        analytics.Initialize("player-7");
        analytics.Initialize(null);
        analytics.Initialize("");

        Assert.Equal("player-7", analytics.UserId);
        Assert.Equal([Init, """{"call":"setCustomId","customId":"player-7"}""", Init, Init, Init], AnalyticsCalls);
    }

    [Fact]
    public void Level_shortcuts_send_progressions_named_after_the_number_as_passed()
    {
        // No frame is stepped in this test, so the single initialize line comes from creation.
        IKorAnalytics analytics = KorStatsAnalytics.Instance!;

        analytics.LevelFail(0);
        analytics.LevelSuccess(12);
        analytics.LevelStart(-3);
        // The largest int proves that the number goes into the name without an offset, since
        // adding one would overflow.
        analytics.LevelStart(2147483647);
        analytics.LevelFail("Bonus");
        analytics.NewProgressionEvent(KorAnalyticsProgressionStatus.Success, "Level-4", 90);
        // A status outside the enumeration is sent as 0, and a call without a score leaves the
        // field out instead of writing 0.
        analytics.NewProgressionEvent((KorAnalyticsProgressionStatus)7, "Level-4");

        Assert.Equal(
        [
            Init,
            """{"call":"progression","status":3,"progression01":"Level-0"}""",
            """{"call":"progression","status":2,"progression01":"Level-12"}""",
            """{"call":"progression","status":1,"progression01":"Level--3"}""",
            """{"call":"progression","status":1,"progression01":"Level-2147483647"}""",
            """{"call":"progression","status":3,"progression01":"Bonus"}""",
            """{"call":"progression","status":2,"progression01":"Level-4","score":90}""",
            """{"call":"progression","status":0,"progression01":"Level-4"}""",
        ], AnalyticsCalls);
    }

    [Fact]
    public void Ad_and_design_events_reach_the_sdk_with_mapped_codes_before_initialisation_too()
    {
        var analytics = Make("Analytics", typeof(KorStatsAnalytics)).GetComponent<KorStatsAnalytics>()!;
        analytics.IsAutoInitialized = false;

        analytics.NewAdEvent(KorAdAction.Loaded, KorAdType.Banner, "fake", "home");
        analytics.NewAdEvent((KorAdAction)9, KorAdType.Undefined, "fake", "home");
        analytics.NewAdEvent(KorAdAction.Error, KorAdType.Interstitial, "fake", "level_end", KorAdError.Offline);
        // The cast 3 is sent as 4, the code Interstitial gets, while the unknown reason 42 becomes
        // 0. A reason that was passed is still written, as noAdReason 0; calls without one have no
        // such field.
        analytics.NewAdEvent(KorAdAction.Show, (KorAdType)3, "fake", "level_end", (KorAdError)42);
        analytics.NewDesignEvent("shop:open");
        analytics.NewDesignEvent("coins", 12.25f);

        Assert.False(analytics.IsInitialized);
        Assert.Equal(
        [
            """{"call":"ad","action":6,"adType":6,"adSdkName":"fake","adPlacement":"home"}""",
            """{"call":"ad","action":0,"adType":0,"adSdkName":"fake","adPlacement":"home"}""",
            """{"call":"ad","action":3,"adType":4,"adSdkName":"fake","adPlacement":"level_end","noAdReason":2}""",
            """{"call":"ad","action":2,"adType":4,"adSdkName":"fake","adPlacement":"level_end","noAdReason":0}""",
            """{"call":"design","eventName":"shop:open"}""",
            """{"call":"design","eventName":"coins","eventValue":12.25}""",
        ], AnalyticsCalls);
    }
}
