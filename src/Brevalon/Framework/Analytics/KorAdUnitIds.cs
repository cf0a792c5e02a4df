using Brevalon.Engine;

namespace Brevalon.Framework.Analytics;

/// <summary>
/// One platform's ad-unit ids, authored as a data asset under the resources (see
/// <see cref="IKorAdsManager.AdUnitIdsDirectory"/>). The defaults are the ad network's published sample ad
/// units, which only ever serve test ads: a file that leaves a field out can never show real ads by mistake.
/// </summary>
public class KorAdUnitIds : DataAsset
{
    public const string TestBannerAdUnitId = "ca-app-pub-3940256099942544/6300978111";
    public const string TestInterstitialAdUnitId = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedAdUnitId = "ca-app-pub-3940256099942544/5224354917";

    [Authored] private string bannerAdUnitId = TestBannerAdUnitId;
    [Authored] private string interstitialAdUnitId = TestInterstitialAdUnitId;
    [Authored] private string rewardedAdUnitId = TestRewardedAdUnitId;

    public string BannerAdUnitId => bannerAdUnitId;

    public string InterstitialAdUnitId => interstitialAdUnitId;

    public string RewardedAdUnitId => rewardedAdUnitId;
}
