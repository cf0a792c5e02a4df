using System.CommandLine;
using Brevalon.Engine;
using Brevalon.Framework.Analytics.Sdk;

namespace Brevalon.App;

/// <summary><c>stats [--data-dir DIR]</c>: what the analytics and publisher files of a data folder say about the levels.</summary>
public static class StatsCommand
{
    public const int ExitUnreadable = 1;

    public static Command Create(Option<string?> dataDir, TextWriter stdout, TextWriter stderr)
    {
        var command = new Command("stats", "Print, per level progression, the starts (publisher.jsonl), successes and fails (analytics.jsonl), and the overall success rate.");
        command.SetAction(parse =>
        {
            var folder = parse.GetValue(dataDir) ?? DataFolder.Default();
            if (PathChecks.ReadableDataFolder(folder) is { } problem)
            {
                stderr.WriteLine(problem);
                return AppCommandLine.ExitUsage;
            }
            var path = Path.Combine(folder, LocalSdkSettings.AnalyticsFileName);
            var publisher = Path.Combine(folder, LocalSdkSettings.PublisherFileName);
            try
            {
                AnalyticsStats.Read(path, publisher).WriteTo(stdout);
                return AppCommandLine.ExitOk;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"Could not read {path}: {e.Message}");
                return ExitUnreadable;
            }
        });
        return command;
    }
}
