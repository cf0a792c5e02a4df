using Brevalon.Framework.Analytics.Sdk;

namespace Brevalon.Framework.Analytics;

/// <summary>
/// How the framework's enumerations translate into the analytics SDK's codes. Anything the table does not
/// list (the framework's own Undefined, or a value cast from an integer out of range) becomes the SDK's
/// undefined code 0, so a bad value reaches the SDK as "unknown" instead of as some other real code.
/// </summary>
public static class KorStatsCodes
{
    public static StatsAdAction ToSdk(KorAdAction action) => action switch
    {
        KorAdAction.Loaded => StatsAdAction.Loaded,
        KorAdAction.Show => StatsAdAction.Show,
        KorAdAction.Error => StatsAdAction.FailedShow,
        _ => StatsAdAction.Undefined,
    };

    public static StatsAdType ToSdk(KorAdType type) => type switch
    {
        KorAdType.Video => StatsAdType.Video,
        KorAdType.RewardedVideo => StatsAdType.RewardedVideo,
        KorAdType.Interstitial => StatsAdType.Interstitial,
        KorAdType.Banner => StatsAdType.Banner,
        _ => StatsAdType.Undefined,
    };

    /// <summary>The no-ad reasons share their numbers with the SDK's; only the range is checked.</summary>
    public static StatsAdError ToSdk(KorAdError error) =>
        error is >= KorAdError.Unknown and <= KorAdError.UnableToPrecache ? (StatsAdError)(int)error : StatsAdError.Undefined;

    /// <summary>Start, success and fail are the SDK's start, complete and fail, with the same numbers.</summary>
    public static StatsProgressionStatus ToSdk(KorAnalyticsProgressionStatus status) =>
        status is >= KorAnalyticsProgressionStatus.Start and <= KorAnalyticsProgressionStatus.Fail
            ? (StatsProgressionStatus)(int)status
            : StatsProgressionStatus.Undefined;
}
