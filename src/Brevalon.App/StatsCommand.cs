using System.CommandLine;
using Brevalon.Framework.Analytics.Sdk;

namespace Brevalon.App;

/// <summary><c>stats [--data-dir DIR]</c>: what the analytics file of a data folder says about the levels.</summary>
public static class StatsCommand
{
    public static Command Create(Func<ParseResult, string> dataDir, TextWriter stdout, TextWriter stderr)
    {
        var command = new Command("stats", "Print, per level progression, the starts, successes and fails recorded in analytics.jsonl, and the overall success rate.");
        command.SetAction(parse =>
        {
            var folder = dataDir(parse);
            if (PathChecks.ReadableDataFolder(folder) is { } problem)
            {
                stderr.WriteLine(problem);
                return ExitCodes.Usage;
            }
            var path = Path.Combine(folder, LocalSdkSettings.AnalyticsFileName);
            try
            {
                AnalyticsStats.Read(path).WriteTo(stdout);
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
