using System.Text.RegularExpressions;
using Brevalon.Framework.Analytics.Sdk;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Framework.Analytics;

/// <summary>
/// A game test whose local SDKs write into a fresh data folder, read back as the recorded calls with their
/// time stamps left out.
/// </summary>
public abstract partial class AnalyticsTest : GameTest, IDisposable
{
    protected AnalyticsTest() => LocalSdkSettings.DataDirectory = Folder.Path;

    protected TempFolder Folder { get; } = new();

    /// <summary>The analytics.jsonl lines without their "time" member.</summary>
    protected string[] AnalyticsCalls => Strip(Folder.Lines(LocalSdkSettings.AnalyticsFileName));

    /// <summary>The publisher.jsonl lines without their "time" member.</summary>
    protected string[] PublisherCalls => Strip(Folder.Lines(LocalSdkSettings.PublisherFileName));

    private static string[] Strip(string[] lines) => lines.Select(l => TimeMember().Replace(l, "{")).ToArray();

    [GeneratedRegex("""^\{"time":"[^"]*",""")]
    private static partial Regex TimeMember();

    // Re-implements IDisposable so the folder goes after the host (the base's Dispose is not virtual).
    public new void Dispose()
    {
        base.Dispose();
        Folder.Dispose();
    }
}
