/*
 * Follows level outcomes from the message bus to the two local report files, with the real boot
 * scene loaded. The test publishes start, fail, restart, success and load-next itself, while the
 * game's own components react by loading levels and recording calls. After each message that
 * causes a load it waits for OnLoad before the next start, so the start is reported for the right
 * level. The recorded calls are compared at the end.
 */
using Brevalon.Engine;
using Brevalon.Framework.Analytics;
using Brevalon.Framework.Foundation;

namespace Brevalon.Tests.Framework.Analytics;

/// <summary>
/// The game's own boot scene, from the repository's content folder, with the level outcomes published on the
/// bus the way the screens and the gameplay publish them.
/// </summary>
public class BootSceneReportingTests : AnalyticsTest
{

    [Fact]
    public void A_fresh_install_reports_the_failed_first_level_and_the_next_level_starts_with_one_more()
    {
        var scenes = RepositoryContent.Attach(World);
        int loads = 0;
        using var s = KorMessageBus.OnEvent<KhcLevelEvents.OnLoad>().Subscribe(_ => loads++);
        scenes.LoadScene(0);
        Assert.True(Host.RunUntil(() => loads == 1, 60));

        // The reporting components must be in the persistent scene, or they would go away when a
        // level is replaced.
        Assert.All(new Component[] { World.FindFirst<KhcLevelAnalyticsService>()!, World.FindFirst<OmbrelAnalyticsEventsListener>()!, World.FindFirst<KorStatsAnalytics>()! },
            c => Assert.True(c.SceneObject.Scene.IsPersistent, c.GetType().Name));

        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        KorMessageBus.Publish(new KhcLevelEvents.OnFail());
        // A restart loads the same level again, so the next start is still reported as level 0.
        KorMessageBus.Publish(new KhcLevelEvents.OnRestart());
        Assert.True(Host.RunUntil(() => loads == 2, 60));
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());
        KorMessageBus.Publish(new KhcLevelEvents.OnLoadNext());
        Assert.True(Host.RunUntil(() => loads == 3, 60));
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());

        // The level number moves from 0 to 1 only after success and load-next, not after the fail.
        Assert.Equal(
        [
            """{"call":"gameStarted","levelNumber":"0"}""",
            """{"call":"gameFinished","levelComplete":false,"score":0,"levelNumber":"0"}""",
            """{"call":"gameStarted","levelNumber":"0"}""",
            """{"call":"gameFinished","levelComplete":true,"score":0,"levelNumber":"0"}""",
            """{"call":"gameStarted","levelNumber":"1"}""",
        ], PublisherCalls);
        // Outcomes alone appear here, a fail (3) then a success (2); the three starts are found
        // only in the publisher file.
        Assert.Equal(
        [
            """{"call":"progression","status":3,"progression01":"Level-0"}""",
            """{"call":"progression","status":2,"progression01":"Level-0"}""",
        ], AnalyticsCalls.Where(c => c.Contains("progression")));
        // Two initialize calls after three level loads: initialization does not repeat with each
        // load.
        Assert.Equal(2, AnalyticsCalls.Count(c => c == """{"call":"initialize"}"""));
        Assert.Empty(Errors);
        Assert.Empty(Warnings);
    }
}
