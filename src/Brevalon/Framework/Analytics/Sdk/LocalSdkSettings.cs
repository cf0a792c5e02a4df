using Brevalon.Engine;

namespace Brevalon.Framework.Analytics.Sdk;

/// <summary>
/// Where the local SDKs write, set by the host before the boot scene loads:
/// <c>LocalSdkSettings.DataDirectory = dataDir;</c>. The analytics SDK then records into
/// <c>&lt;data-dir&gt;/analytics.jsonl</c> and the publisher SDK into <c>&lt;data-dir&gt;/publisher.jsonl</c>.
/// </summary>
/// <remarks>
/// With no data folder (tests that do not care, tools) the SDKs accept every call and write nothing.
/// A host (or a test) can also put its own <see cref="IStatsSdk"/> or <see cref="IOmbrelSdk"/> in place.
/// Starting a new world resets all of this, so one run's folder never leaks into the next.
/// </remarks>
public static class LocalSdkSettings
{
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string PublisherFileName = "publisher.jsonl";

    private static string? s_dataDirectory;
    private static IStatsSdk? s_analytics;
    private static IOmbrelSdk? s_publisher;

    static LocalSdkSettings() => ProcessState.RegisterReset(Reset);

    /// <summary>The data folder; setting it drops SDKs made for the previous folder (not ones put in place).</summary>
    public static string? DataDirectory
    {
        get => s_dataDirectory;
        set
        {
            s_dataDirectory = value;
            if (s_analytics is StatsSdk) s_analytics = null;
            if (s_publisher is OmbrelSdk) s_publisher = null;
        }
    }

    /// <summary>The analytics SDK's file under <see cref="DataDirectory"/>, or null without a folder.</summary>
    public static string? AnalyticsPath => s_dataDirectory is null ? null : Path.Combine(s_dataDirectory, AnalyticsFileName);

    /// <summary>The publisher SDK's file under <see cref="DataDirectory"/>, or null without a folder.</summary>
    public static string? PublisherPath => s_dataDirectory is null ? null : Path.Combine(s_dataDirectory, PublisherFileName);

    /// <summary>The analytics SDK the adapter talks to; made on first use for the current folder.</summary>
    public static IStatsSdk Analytics
    {
        get => s_analytics ??= new StatsSdk(new JsonLineFile(AnalyticsPath));
        set => s_analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The publisher SDK the session listener talks to; made on first use for the current folder.</summary>
    public static IOmbrelSdk Publisher
    {
        get => s_publisher ??= new OmbrelSdk(new JsonLineFile(PublisherPath));
        set => s_publisher = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Reset()
    {
        s_dataDirectory = null;
        s_analytics = null;
        s_publisher = null;
    }
}
