using Brevalon.Framework.Analytics.Sdk;

namespace Brevalon.Framework.Analytics;

/// <summary>
/// The adapter for the game's analytics SDK: forwards every event with the framework's enumerations
/// turned into the SDK's codes (<see cref="KorStatsCodes"/>). It checks nothing; the SDK decides what to
/// do with an event sent before it was initialised.
/// </summary>
public class KorStatsAnalytics : KorAnalyticsBase<IKorAnalytics, KorStatsAnalytics>
{
    /// <summary>The SDK calls go to: the one the host configured (see <see cref="LocalSdkSettings"/>).</summary>
    protected virtual IStatsSdk Sdk => LocalSdkSettings.Analytics;

    /// <summary>Stores the id, then hands it to the SDK as the custom user id.</summary>
    public override string? UserId
    {
        get => base.UserId;
        set
        {
            base.UserId = value;
            Sdk.SetCustomId(value);
        }
    }

    /// <summary>Initialises the SDK (again, if it already was) and marks the adapter initialised.</summary>
    public override void Initialize()
    {
        Sdk.Initialize();
        IsInitialized = true;
    }

    public override void NewAdEvent(KorAdAction adAction, KorAdType adType, string? adProviderName, string? adPlacement) =>
        Sdk.AddAdEvent(KorStatsCodes.ToSdk(adAction), KorStatsCodes.ToSdk(adType), adProviderName, adPlacement);

    public override void NewAdEvent(KorAdAction adAction, KorAdType adType, string? adProviderName, string? adPlacement, KorAdError noAdReason) =>
        Sdk.AddAdEvent(KorStatsCodes.ToSdk(adAction), KorStatsCodes.ToSdk(adType), adProviderName, adPlacement, KorStatsCodes.ToSdk(noAdReason));

    public override void NewDesignEvent(string? eventName) => Sdk.AddDesignEvent(eventName);

    public override void NewDesignEvent(string? eventName, float eventValue) => Sdk.AddDesignEvent(eventName, eventValue);

    public override void NewProgressionEvent(KorAnalyticsProgressionStatus progressionStatus, string? progression) =>
        Sdk.AddProgressionEvent(KorStatsCodes.ToSdk(progressionStatus), progression);

    public override void NewProgressionEvent(KorAnalyticsProgressionStatus progressionStatus, string? progression, int score) =>
        Sdk.AddProgressionEvent(KorStatsCodes.ToSdk(progressionStatus), progression, score);
}
