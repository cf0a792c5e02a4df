/*
 * Builds the stats command, whose action checks the data folder and prints what AnalyticsStats
 * reads from the two files in it.
 */
using System.CommandLine;
using Brevalon.Framework.Analytics.Sdk;

namespace Brevalon.App;

/// <summary><c>stats [--data-dir DIR]</c>: what the analytics and publisher files of a data folder say about the levels.</summary>
public static class StatsCommand
{
    /// <summary>
    /// The folder comes as a function because it can be worked out only from the parse result, when
    /// the action runs.
    /// </summary>
    public static Command Create(Func<ParseResult, string> dataDir, TextWriter stdout, TextWriter stderr)
    {
        var command = new Command("stats", "Print, per level progression, the starts (publisher.jsonl), successes and fails (analytics.jsonl), and the overall success rate.");
        command.SetAction(parse =>
        {
            var folder = dataDir(parse);
            // A folder that does not exist yet passes; a blank name, or a file standing in the
            // way, ends as a usage error before any reading.
            if (PathChecks.ReadableDataFolder(folder) is { } problem)
            {
                stderr.WriteLine(problem);
                return ExitCodes.Usage;
            }
            var path = Path.Combine(folder, LocalSdkSettings.AnalyticsFileName);
            var publisher = Path.Combine(folder, LocalSdkSettings.PublisherFileName);
            try
            {
                AnalyticsStats.Read(path, publisher).WriteTo(stdout);
                return ExitCodes.Ok;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"Could not read {path}: {e.Message}");
                return ExitCodes.Failed;
            }
        });
        return command;
    }
}
