namespace Brevalon.Framework.Analytics.Sdk;

/// <summary>
/// Our local analytics SDK: it sends nothing anywhere and records every call as one line of
/// <c>analytics.jsonl</c> (see <see cref="JsonLineFile"/>), so a designer can read what a session reported.
/// </summary>
/// <remarks>
/// Calls and their members, in this order after <c>time</c> and <c>call</c>:
/// <c>initialize</c> (none); <c>setCustomId</c> (<c>customId</c>); <c>progression</c> (<c>status</c>
/// code, <c>progression01</c>, and <c>score</c> when given); <c>design</c> (<c>eventName</c>, and
/// <c>eventValue</c> when given); <c>ad</c> (<c>action</c> code, <c>adType</c> code, <c>adSdkName</c>,
/// <c>adPlacement</c>, and <c>noAdReason</c> code when given). Codes are the numbers of
/// <see cref="StatsProgressionStatus"/>, <see cref="StatsAdAction"/>, <see cref="StatsAdType"/> and
/// <see cref="StatsAdError"/>.
/// </remarks>
public sealed class StatsSdk : IStatsSdk
{
    private readonly JsonLineFile _file;

    public StatsSdk(JsonLineFile file) => _file = file ?? throw new ArgumentNullException(nameof(file));

    /// <summary>How many times <see cref="Initialize"/> ran; a repeated call is normal, not an error.</summary>
    public int InitializeCount { get; private set; }

    public void Initialize()
    {
        InitializeCount++;
        _file.Append("initialize", 0, static (_, _) => { });
    }

    public void SetCustomId(string? customId) =>
        _file.Append("setCustomId", customId, static (j, id) => j.WriteString("customId", id));

    public void AddProgressionEvent(StatsProgressionStatus status, string? progression01) =>
        _file.Append("progression", (status, progression01), static (j, s) =>
        {
            j.WriteNumber("status", (int)s.status);
            j.WriteString("progression01", s.progression01);
        });

    public void AddProgressionEvent(StatsProgressionStatus status, string? progression01, int score) =>
        _file.Append("progression", (status, progression01, score), static (j, s) =>
        {
            j.WriteNumber("status", (int)s.status);
            j.WriteString("progression01", s.progression01);
            j.WriteNumber("score", s.score);
        });

    public void AddDesignEvent(string? eventName) =>
        _file.Append("design", eventName, static (j, name) => j.WriteString("eventName", name));

    public void AddDesignEvent(string? eventName, float eventValue) =>
        _file.Append("design", (eventName, eventValue), static (j, s) =>
        {
            j.WriteString("eventName", s.eventName);
            JsonLineFile.WriteFloat(j, "eventValue", s.eventValue);
        });

    public void AddAdEvent(StatsAdAction action, StatsAdType adType, string? adSdkName, string? adPlacement) =>
        _file.Append("ad", (action, adType, adSdkName, adPlacement), static (j, s) => WriteAd(j, s.action, s.adType, s.adSdkName, s.adPlacement));

    public void AddAdEvent(StatsAdAction action, StatsAdType adType, string? adSdkName, string? adPlacement, StatsAdError noAdReason) =>
        _file.Append("ad", (action, adType, adSdkName, adPlacement, noAdReason), static (j, s) =>
        {
            WriteAd(j, s.action, s.adType, s.adSdkName, s.adPlacement);
            j.WriteNumber("noAdReason", (int)s.noAdReason);
        });

    private static void WriteAd(System.Text.Json.Utf8JsonWriter j, StatsAdAction action, StatsAdType adType, string? sdkName, string? placement)
    {
        j.WriteNumber("action", (int)action);
        j.WriteNumber("adType", (int)adType);
        j.WriteString("adSdkName", sdkName);
        j.WriteString("adPlacement", placement);
    }
}
