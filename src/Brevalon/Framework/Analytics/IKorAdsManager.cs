using Brevalon.Framework.Foundation;

namespace Brevalon.Framework.Analytics;

/// <summary>
/// Banner, interstitial and rewarded ads for game code that awaits the outcome without knowing the ad
/// network. Nothing in this game asks for an ad; the manager is there for games that do.
/// </summary>
public interface IKorAdsManager : IKorInitializable
{
    bool IsSupportedPlatform { get; }

    bool IsTestAdsEnabled { get; }

    /// <summary>The platform's ad-unit ids, loaded from the resources on first read (null when there is no file).</summary>
    KorAdUnitIds? AdUnitIds { get; set; }

    /// <summary>The resources folder of the ad-unit id files, ending with '/'.</summary>
    string AdUnitIdsDirectory { get; set; }

    void HideBannerAd();

    Task<KorBannerAdShowResult> ShowBannerAdAsync();

    Task<KorInterstitialAdShowResult> ShowInterstitialAdAsync();

    Task<KorRewardedAdShowResult> ShowRewardedAdAsync();
}
