/*
 * Checks the level statistics that AnalyticsStats builds from two JSON-lines files, and the text
 * report it prints. The tests write the files through the local SDKs, or by hand where broken
 * lines are needed, then read them back and compare counts and text. Starts are taken from the
 * publisher file, successes and fails from the analytics file, and the two are joined by
 * progression name, publisher level "0" becoming "Level-0". Each test has its own temporary
 * folder, so no counts carry over.
 */
using Brevalon.Framework.Analytics.Sdk;

namespace Brevalon.Tests.Framework.Analytics;

public class AnalyticsStatsTests
{
    /// <summary>
    /// The newline is fixed so that the expected texts match on Windows as well.
    /// </summary>
    private static string Report(AnalyticsStats stats)
    {
        var w = new StringWriter { NewLine = "\n" };
        stats.WriteTo(w);
        return w.ToString();
    }

    [Fact]
    public void Counts_starts_successes_and_fails_per_progression_in_order_of_first_appearance()
    {
        using var folder = new TempFolder();
        // Starts come from the publisher's game starts; analytics progression starts (the game sends none) do not count.
        var publisher = new OmbrelSdk(new JsonLineFile(folder.File("publisher.jsonl")));
        publisher.OnGameStarted("0");
        publisher.OnGameStarted("0");
        publisher.OnGameFinished(false, 0f, "0");
        publisher.OnGameStarted("0");
        publisher.OnGameStarted("1");
        publisher.OnGameStarted("2");
        var sdk = new StatsSdk(new JsonLineFile(folder.File("analytics.jsonl")));
        sdk.Initialize();
        sdk.AddProgressionEvent(StatsProgressionStatus.Fail, "Level-0");
        sdk.AddProgressionEvent(StatsProgressionStatus.Fail, "Level-0");
        sdk.AddProgressionEvent(StatsProgressionStatus.Complete, "Level-0");
        // This start must not count: Level-1 ends with one start, the one from the publisher.
        sdk.AddProgressionEvent(StatsProgressionStatus.Start, "Level-1");
        sdk.AddProgressionEvent(StatsProgressionStatus.Complete, "Level-1", 40);
        // An undefined status and a design event add neither a count nor a row; Level-9 is missing
        // from the result.
        sdk.AddProgressionEvent(StatsProgressionStatus.Undefined, "Level-1");
        sdk.AddDesignEvent("Level-9");
        sdk.AddProgressionEvent(StatsProgressionStatus.Fail, "Bonus-Level-10");

        var stats = AnalyticsStats.Read(folder.File("analytics.jsonl"), folder.File("publisher.jsonl"));

        // Level-2 has a start but no outcome and Bonus-Level-10 an outcome but no start; both
        // still get a row, with zeros for the rest.
        Assert.Equal(
            [("Level-0", 3, 1, 2), ("Level-1", 1, 1, 0), ("Level-2", 1, 0, 0), ("Bonus-Level-10", 0, 0, 1)],
            stats.Progressions.Select(p => (p.Progression, p.Starts, p.Successes, p.Fails)));
        // Successes over finished levels: 2 / (2 + 3) = 0.4.
        Assert.Equal(2.0 / 5.0, stats.SuccessRate);
        // The name column is as wide as the longest name, here the 14 characters of
        // Bonus-Level-10.
        Assert.Equal(
            $"Analytics from {folder.File("analytics.jsonl")}\n" +
            "Progression     Starts  Successes  Fails\n" +
            "Level-0              3          1      2\n" +
            "Level-1              1          1      0\n" +
            "Level-2              1          0      0\n" +
            "Bonus-Level-10       0          0      1\n" +
            "Total                5          2      3\n" +
            "Overall success rate: 40.0% (2 of 5 finished)\n",
            Report(stats));
    }

    [Fact]
    public void Names_from_the_file_are_cut_and_their_control_characters_shown_escaped()
    {
        using var folder = new TempFolder();
        var sdk = new StatsSdk(new JsonLineFile(folder.File("analytics.jsonl")));
        // Printed raw, the newline would start a second line that looks like the report's own
        // total.
        var forged = "Level-1\nTotal                9          9      0";
        sdk.AddProgressionEvent(StatsProgressionStatus.Fail, forged);
        sdk.AddProgressionEvent(StatsProgressionStatus.Fail, "\u001b[2J\u001b[31mred");
        sdk.AddProgressionEvent(StatsProgressionStatus.Complete, new string('x', 2_000_000));

        // Seven lines are the title, the header, three progressions, the total and the success
        // rate.
        var lines = Report(AnalyticsStats.Read(folder.File("analytics.jsonl"))).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        // One line per progression, no forged row, no escape reaching the terminal, no padding to two million.
        Assert.Equal(7, lines.Length);
        Assert.Single(lines, l => l.StartsWith("Total", StringComparison.Ordinal));
        Assert.StartsWith("Level-1\\nTotal ", lines[2]);
        // A cut name has MaxNameLength characters including the ellipsis, which therefore sits at
        // index MaxNameLength - 1.
        Assert.Equal(AnalyticsStats.MaxNameLength - 1, lines[2].IndexOf('…'));
        Assert.StartsWith("\\u001b[2J\\u001b[31mred ", lines[3]);
        Assert.StartsWith(new string('x', AnalyticsStats.MaxNameLength - 1) + "…  ", lines[4]);
        Assert.All(lines, l => Assert.DoesNotContain('\u001b', l));
        // The title is left out because it holds the folder's path, whose length varies. The count
        // columns add 26 characters to the name, within the 30 allowed.
        Assert.All(lines.Skip(1), l => Assert.InRange(l.Length, 1, AnalyticsStats.MaxNameLength + 30));
    }

    [Fact]
    public void Says_plainly_when_there_is_nothing_yet()
    {
        using var folder = new TempFolder();
        var path = folder.File("analytics.jsonl");

        Assert.Equal($"No analytics recorded yet: {path} does not exist. Play a level first.\n", Report(AnalyticsStats.Read(path)));

        var sdk = new StatsSdk(new JsonLineFile(path));
        sdk.Initialize();
        // The file now exists but holds only the initialize call, so the message changes from a
        // missing file to missing progressions.
        Assert.Equal($"No level progressions recorded yet in {path}.\n", Report(AnalyticsStats.Read(path)));

        sdk.AddProgressionEvent(StatsProgressionStatus.Start, "Level-0");
        // A start in the analytics file creates no row, so the message stays the same.
        Assert.Equal($"No level progressions recorded yet in {path}.\n", Report(AnalyticsStats.Read(path)));

        new OmbrelSdk(new JsonLineFile(folder.File("publisher.jsonl"))).OnGameStarted("0");
        // One start and no finish gives a row but a zero divisor, so the rate is n/a instead of a
        // number.
        Assert.EndsWith("Overall success rate: n/a (no level finished yet)\n", Report(AnalyticsStats.Read(path, folder.File("publisher.jsonl"))));
    }

    [Fact]
    public void Unreadable_lines_are_skipped_and_counted_without_hiding_the_rest()
    {
        using var folder = new TempFolder();
        var path = folder.File("analytics.jsonl");
        // Status 3 is a fail and 2 a success. The status given as a string, the array, the plain
        // text and the line cut off in mid-write are the unreadable ones.
        File.WriteAllLines(path,
        [
            """{"time":"t","call":"progression","status":3,"progression01":"Level-0"}""",
            "not json",
            """{"time":"t","call":"progression","status":"3","progression01":"Level-0"}""",
            "[1,2]",
            "",
            """{"time":"t","call":"progression","status":2,"progression01":"Level-0"}""",
            """{"time":"t","call":"progression","status":2,"progre""",
        ]);

        var stats = AnalyticsStats.Read(path);

        var level = Assert.Single(stats.Progressions);
        Assert.Equal((1, 1), (level.Successes, level.Fails));
        // Seven lines minus two good ones leaves five, but the blank line is not counted.
        Assert.Equal(4, stats.UnreadableLines);
        Assert.EndsWith("Overall success rate: 50.0% (1 of 2 finished)\nSkipped 4 unreadable line(s).\n", Report(stats));
    }
}
