/*
 * Reports its platform as unsupported and hands the show calls to the base class's FakeAdsManager,
 * which must exist by then.
 */
using Brevalon.Framework.Analytics;

namespace Brevalon.Tests.Framework.Analytics;

/// <summary>A manager for a platform without ads.</summary>
public sealed class UnsupportedAdsManager : KorAdsManagerBase<UnsupportedAdsManager>
{
    public override bool IsSupportedPlatform => false;

    /// <summary>
    /// Exposes the inherited fake so that tests can check whether there is one; it may be null.
    /// </summary>
    public IKorAdsManager? Fake => FakeAdsManager;

    public override void HideBannerAd() { }

    public override Task<KorBannerAdShowResult> ShowBannerAdAsync() => FakeAdsManager!.ShowBannerAdAsync();

    public override Task<KorInterstitialAdShowResult> ShowInterstitialAdAsync() => FakeAdsManager!.ShowInterstitialAdAsync();

    public override Task<KorRewardedAdShowResult> ShowRewardedAdAsync() => FakeAdsManager!.ShowRewardedAdAsync();
}
