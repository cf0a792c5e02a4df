namespace Brevalon.Framework.Analytics;

/// <summary>
/// The ads manager of platforms without an ad network: every request completes at once, as if the ad had
/// been loaded and shown (never opened, never failed). Its tasks are finished when returned.
/// </summary>
public class KorFakeAdsManager : KorAdsManagerBase<IKorAdsManager, KorFakeAdsManager>
{
    /// <summary>Ready at once; the base's platform switch is not run (the fake is where it leads).</summary>
    public override void Initialize() => IsInitialized = true;

    public override void HideBannerAd()
    {
    }

    public override Task<KorBannerAdShowResult> ShowBannerAdAsync() =>
        Task.FromResult(new KorBannerAdShowResult { Exception = null, IsLoaded = true, IsCompleted = true, IsFailed = false });

    public override Task<KorInterstitialAdShowResult> ShowInterstitialAdAsync() =>
        Task.FromResult(new KorInterstitialAdShowResult { Exception = null, IsCompleted = true, IsFailed = false, IsLoaded = true, IsOpened = false });

    public override Task<KorRewardedAdShowResult> ShowRewardedAdAsync() =>
        Task.FromResult(new KorRewardedAdShowResult { Exception = null, IsCompleted = true, IsFailed = false, IsLoaded = true, IsOpened = false });
}
