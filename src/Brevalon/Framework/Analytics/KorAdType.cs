namespace Brevalon.Framework.Analytics;

/// <summary>The kind of advertisement an ad event is about.</summary>
public enum KorAdType
{
    Undefined = 0,
    Video = 1,
    RewardedVideo = 2,
    Interstitial = 3,
    Banner = 4,
}
