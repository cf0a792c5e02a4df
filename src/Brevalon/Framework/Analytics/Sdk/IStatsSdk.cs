namespace Brevalon.Framework.Analytics.Sdk;

/// <summary>
/// The analytics SDK as the game sees it: initialise, the custom user id, progression, design and ad
/// events. What these calls receive is all the SDK learns; no custom fields go with any event.
/// </summary>
public interface IStatsSdk
{
    /// <summary>Starts the SDK. It may be called more than once; later calls are accepted and recorded.</summary>
    void Initialize();

    void SetCustomId(string? customId);

    void AddProgressionEvent(StatsProgressionStatus status, string? progression01);

    void AddProgressionEvent(StatsProgressionStatus status, string? progression01, int score);

    void AddDesignEvent(string? eventName);

    void AddDesignEvent(string? eventName, float eventValue);

    void AddAdEvent(StatsAdAction action, StatsAdType adType, string? adSdkName, string? adPlacement);

    void AddAdEvent(StatsAdAction action, StatsAdType adType, string? adSdkName, string? adPlacement, StatsAdError noAdReason);
}
