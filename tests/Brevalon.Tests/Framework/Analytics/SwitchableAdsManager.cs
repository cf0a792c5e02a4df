/*
 * Gives tests an ads manager whose IsTestAdsEnabled follows a public field. Hiding a banner does
 * nothing, and the show methods throw at the call itself, not through the returned task, so an
 * unexpected show fails at once.
 */
using Brevalon.Framework.Analytics;

namespace Brevalon.Tests.Framework.Analytics;

/// <summary>A manager whose test-ads switch a test can flip.</summary>
public sealed class SwitchableAdsManager : KorAdsManagerBase<SwitchableAdsManager>
{
    public bool TestAds;

    public override bool IsTestAdsEnabled => TestAds;

    public override void HideBannerAd() { }

    public override Task<KorBannerAdShowResult> ShowBannerAdAsync() => throw new NotSupportedException();

    public override Task<KorInterstitialAdShowResult> ShowInterstitialAdAsync() => throw new NotSupportedException();

    public override Task<KorRewardedAdShowResult> ShowRewardedAdAsync() => throw new NotSupportedException();
}
