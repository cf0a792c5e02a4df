using System.Globalization;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;

namespace Brevalon.Framework.Analytics;

/// <summary>
/// What every ads manager shares: the platform's ad-unit id file, loaded from the resources on demand, and
/// the switch to the fake manager on platforms without ads.
/// </summary>
public abstract class KorAdsManagerBase<TInstance, TConcrete> : KorGlobalSingletonBase<TInstance, TConcrete>, IKorAdsManager
    where TConcrete : KorAdsManagerBase<TInstance, TConcrete>, new()
{
    /// <summary>The platform the program is built for; it names the ad-unit id file.</summary>
    public const string PlatformName = "Android";

    public const string MissingAdUnitIdsErrorStart = "Could not find any 'KorAdUnitIds' file under '";
    public const string UnsupportedPlatformWarningFormat = "{0} is unsupported platform for 'Korvane Ads'. Using fake one.";

    [Authored] private KorAdUnitIds? adUnitIds;
    [Authored] private string adUnitIdsDirectory = "Monetization/Ads/AdUnitIds/";

    public virtual bool IsSupportedPlatform => true;

    public virtual bool IsTestAdsEnabled => false;

    /// <summary>
    /// The ids: the authored or loaded asset when there is one; else null on an unsupported platform; else the
    /// asset at <see cref="AdUnitIdsDirectory"/> + "Kor" + platform + ("Test" when test ads are on) +
    /// "AdUnitIds", kept once found. A lookup that finds nothing logs an error and is tried again on the next read.
    /// </summary>
    public virtual KorAdUnitIds? AdUnitIds
    {
        get
        {
            if (adUnitIds.IsAlive()) return adUnitIds;
            if (!IsSupportedPlatform) return null;
            if (!string.IsNullOrEmpty(PlatformName))
                adUnitIds = Resources.Load<KorAdUnitIds>(AdUnitIdsPath);
            if (!adUnitIds.IsAlive())
            {
                Log.Error(MissingAdUnitIdsErrorStart + AdUnitIdsDirectory + "' path", this);
                return null;
            }
            return adUnitIds;
        }
        set => adUnitIds = value;
    }

    public virtual string AdUnitIdsDirectory
    {
        get => adUnitIdsDirectory;
        set => adUnitIdsDirectory = value;
    }

    /// <summary>The resources path the ids are read from, as <see cref="AdUnitIds"/> builds it.</summary>
    public string AdUnitIdsPath => AdUnitIdsDirectory + "Kor" + PlatformName + (IsTestAdsEnabled ? "Test" : string.Empty) + "AdUnitIds";

    /// <summary>Set on an unsupported platform: the manager the concrete one hands requests to.</summary>
    protected virtual IKorAdsManager? FakeAdsManager { get; set; }

    public abstract void HideBannerAd();

    public abstract Task<KorBannerAdShowResult> ShowBannerAdAsync();

    public abstract Task<KorInterstitialAdShowResult> ShowInterstitialAdAsync();

    public abstract Task<KorRewardedAdShowResult> ShowRewardedAdAsync();

    /// <summary>
    /// On a supported platform nothing (the concrete manager starts its network). Otherwise the fake manager
    /// takes over, the manager counts as initialised, and a warning names the running platform.
    /// </summary>
    public override void Initialize()
    {
        if (IsSupportedPlatform) return;
        FakeAdsManager = KorFakeAdsManager.Instance;
        IsInitialized = true;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, UnsupportedPlatformWarningFormat, KorRunningPlatform.Name), this);
    }
}
