using Brevalon.Engine;
using Brevalon.Framework.Analytics.Sdk;

namespace Brevalon.Tests.Framework.Analytics;

public class LocalSdkTests
{
    /// <summary>
    /// Passed to JsonLineFile as its clock. The milliseconds are not zero, so the expected text
    /// also proves that three decimals are written.
    /// </summary>
    private static readonly DateTime s_time = new(2026, 12, 22, 21, 50, 1, 234, DateTimeKind.Utc);

    [Fact]
    public void The_analytics_sdk_records_every_call_as_one_json_line_in_call_order()
    {
        using var folder = new TempFolder();
        var sdk = new StatsSdk(new JsonLineFile(folder.File("analytics.jsonl"), () => s_time));

        sdk.Initialize();
        // A repeated call is neither merged nor ignored: it gets its own line and raises
        // InitializeCount to 2.
        sdk.Initialize();
        sdk.SetCustomId("player-7");
        sdk.AddProgressionEvent(StatsProgressionStatus.Fail, "Level-0");
        sdk.AddProgressionEvent(StatsProgressionStatus.Complete, "Level-1", 250);
        // Covers escaping: the quotes come out with a backslash, while the accented letter stays
        // readable in the file.
        sdk.AddDesignEvent("tutoriel:fini+\"é\"");
        sdk.AddDesignEvent("coins", 2.5f);
        // JSON has no number for NaN, so the value is written as the text "NaN" and the line
        // remains valid JSON.
        sdk.AddDesignEvent("broken", float.NaN);
        sdk.AddAdEvent(StatsAdAction.Show, StatsAdType.Interstitial, "fake", "level_end");
        // A null placement is written as null, unlike an optional value that was not passed, whose
        // field is left out.
        sdk.AddAdEvent(StatsAdAction.FailedShow, StatsAdType.RewardedVideo, "fake", null, StatsAdError.NoFill);

        // In the interpolated strings below, the doubled braces give the literal braces of the
        // JSON object and the third opening brace starts the placeholder for this text.
        const string t = "\"time\":\"2026-12-22T21:50:01.234Z\"";
        Assert.Equal(
        [
            $"{{{t},\"call\":\"initialize\"}}",
            $"{{{t},\"call\":\"initialize\"}}",
            $"{{{t},\"call\":\"setCustomId\",\"customId\":\"player-7\"}}",
            $"{{{t},\"call\":\"progression\",\"status\":3,\"progression01\":\"Level-0\"}}",
            $"{{{t},\"call\":\"progression\",\"status\":2,\"progression01\":\"Level-1\",\"score\":250}}",
            $"{{{t},\"call\":\"design\",\"eventName\":\"tutoriel:fini+\\\"é\\\"\"}}",
            $"{{{t},\"call\":\"design\",\"eventName\":\"coins\",\"eventValue\":2.5}}",
            $"{{{t},\"call\":\"design\",\"eventName\":\"broken\",\"eventValue\":\"NaN\"}}",
            $"{{{t},\"call\":\"ad\",\"action\":2,\"adType\":4,\"adSdkName\":\"fake\",\"adPlacement\":\"level_end\"}}",
            $"{{{t},\"call\":\"ad\",\"action\":3,\"adType\":2,\"adSdkName\":\"fake\",\"adPlacement\":null,\"noAdReason\":3}}",
        ], folder.Lines("analytics.jsonl"));
        Assert.Equal(2, sdk.InitializeCount);
    }

    [Fact]
    public void The_publisher_sdk_records_started_and_finished_games()
    {
        using var folder = new TempFolder();
        var sdk = new OmbrelSdk(new JsonLineFile(folder.File("publisher.jsonl"), () => s_time));

        sdk.OnGameStarted("0");
        // The float score 0f appears as 0, without a decimal part.
        sdk.OnGameFinished(false, 0f, "0");
        sdk.OnGameFinished(true, 0f, "12");

        const string t = "\"time\":\"2026-12-22T21:50:01.234Z\"";
        Assert.Equal(
        [
            $"{{{t},\"call\":\"gameStarted\",\"levelNumber\":\"0\"}}",
            $"{{{t},\"call\":\"gameFinished\",\"levelComplete\":false,\"score\":0,\"levelNumber\":\"0\"}}",
            $"{{{t},\"call\":\"gameFinished\",\"levelComplete\":true,\"score\":0,\"levelNumber\":\"12\"}}",
        ], folder.Lines("publisher.jsonl"));
    }

    [Fact]
    public void Each_line_is_in_the_file_as_soon_as_the_call_returns_and_earlier_runs_are_kept()
    {
        using var folder = new TempFolder();
        var path = folder.File("nested/publisher.jsonl");
        // The parent folder does not exist yet, so the first write has to create it. This SDK is
        // not closed or flushed, yet its line must be there when the second one appends to the
        // same path.
        new OmbrelSdk(new JsonLineFile(path)).OnGameStarted("0");
        var second = new OmbrelSdk(new JsonLineFile(path));

        second.OnGameStarted("1");

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("\"levelNumber\":\"1\"}", lines[1]);
        // No clock was passed here, so the pattern checks the form of the real time: UTC with
        // three decimals. Doubled quotes stand for one quote in a verbatim string.
        Assert.Matches(@"^\{""time"":""\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z"",""call"":""gameStarted""", lines[0]);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_and_the_caller_carries_on()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        // A folder where the file should be: every open fails.
        Directory.CreateDirectory(folder.File("analytics.jsonl"));
        var sdk = new StatsSdk(new JsonLineFile(folder.File("analytics.jsonl")));

        sdk.AddProgressionEvent(StatsProgressionStatus.Fail, "Level-0");
        sdk.AddProgressionEvent(StatsProgressionStatus.Fail, "Level-0");

        // One error per failed call: the first failure does not stop the second attempt. The
        // message names the call and the path, so a lost line can be traced.
        var errors = host.LogRing.Messages(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith($"Could not record 'progression' in '{folder.File("analytics.jsonl")}':", errors[0]);
    }

    [Fact]
    public void The_settings_point_both_sdks_at_the_data_folder_and_a_new_world_forgets_it()
    {
        using var folder = new TempFolder();
        using (new HeadlessHost())
        {
            LocalSdkSettings.DataDirectory = folder.Path;
            LocalSdkSettings.Analytics.AddProgressionEvent(StatsProgressionStatus.Start, "Level-0");
            LocalSdkSettings.Publisher.OnGameStarted("0");
        }
        // Read after the host is disposed, when the lines must still be on disk.
        Assert.Single(folder.Lines("analytics.jsonl"));
        Assert.Single(folder.Lines("publisher.jsonl"));

        using (new HeadlessHost())
        {
            Assert.Null(LocalSdkSettings.DataDirectory);
            LocalSdkSettings.Publisher.OnGameStarted("1");
        }
        // Still one line: the game started in the second world did not reach the first world's
        // folder.
        Assert.Single(folder.Lines("publisher.jsonl"));
    }
}
