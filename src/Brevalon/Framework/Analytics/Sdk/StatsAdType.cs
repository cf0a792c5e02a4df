namespace Brevalon.Framework.Analytics.Sdk;

/// <summary>The analytics SDK's ad type codes. Only the codes the framework maps to are declared.</summary>
public enum StatsAdType
{
    Undefined = 0,
    Video = 1,
    RewardedVideo = 2,
    Interstitial = 4,
    Banner = 6,
}
