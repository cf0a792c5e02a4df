/*
 * Pins down the numbers that the ToSdk overloads of KorStatsCodes produce for ad actions, ad
 * types, ad errors and progression statuses. The theories pair the named framework values with
 * their SDK codes, then add values cast from numbers outside the enumeration, which must come out
 * as 0 (Undefined) and not raise.
 */
using Brevalon.Framework.Analytics;
using Brevalon.Framework.Analytics.Sdk;

namespace Brevalon.Tests.Framework.Analytics;

public class KorStatsCodesTests
{
    /// <summary>
    /// The translation is not a plain cast: Loaded becomes 6, yet an input of 6 becomes 0. An SDK
    /// code fed back in by mistake is therefore not passed through.
    /// </summary>
    [Theory]
    [InlineData(KorAdAction.Undefined, 0)]
    [InlineData(KorAdAction.Loaded, 6)]
    [InlineData(KorAdAction.Show, 2)]
    [InlineData(KorAdAction.Error, 3)]
    [InlineData((KorAdAction)4, 0)]
    [InlineData((KorAdAction)6, 0)]
    [InlineData((KorAdAction)(-1), 0)]
    public void Ad_actions_map_to_the_sdk_codes(KorAdAction action, int code) =>
        Assert.Equal(code, (int)KorStatsCodes.ToSdk(action));

    [Theory]
    [InlineData(KorAdType.Undefined, 0)]
    [InlineData(KorAdType.Video, 1)]
    [InlineData(KorAdType.RewardedVideo, 2)]
    [InlineData(KorAdType.Interstitial, 4)]
    [InlineData(KorAdType.Banner, 6)]
    [InlineData((KorAdType)5, 0)]
    [InlineData((KorAdType)6, 0)]
    [InlineData((KorAdType)int.MinValue, 0)]
    public void Ad_types_map_to_the_sdk_codes(KorAdType type, int code) =>
        Assert.Equal(code, (int)KorStatsCodes.ToSdk(type));

    /// <summary>
    /// Here the numbers do agree on both sides, from 0 to 6. The rows for 7 and -3 guard the two
    /// ends of that range.
    /// </summary>
    [Theory]
    [InlineData(KorAdError.Undefined, 0)]
    [InlineData(KorAdError.Unknown, 1)]
    [InlineData(KorAdError.Offline, 2)]
    [InlineData(KorAdError.NoFill, 3)]
    [InlineData(KorAdError.InternalError, 4)]
    [InlineData(KorAdError.InvalidRequest, 5)]
    [InlineData(KorAdError.UnableToPrecache, 6)]
    [InlineData((KorAdError)7, 0)]
    [InlineData((KorAdError)(-3), 0)]
    public void No_ad_reasons_keep_their_numbers_within_range(KorAdError error, int code) =>
        Assert.Equal(code, (int)KorStatsCodes.ToSdk(error));

    /// <summary>
    /// Compares enumeration members, not numbers, because the names differ: Success on the
    /// framework side is Complete in the SDK.
    /// </summary>
    [Theory]
    [InlineData(KorAnalyticsProgressionStatus.Undefined, StatsProgressionStatus.Undefined)]
    [InlineData(KorAnalyticsProgressionStatus.Start, StatsProgressionStatus.Start)]
    [InlineData(KorAnalyticsProgressionStatus.Success, StatsProgressionStatus.Complete)]
    [InlineData(KorAnalyticsProgressionStatus.Fail, StatsProgressionStatus.Fail)]
    [InlineData((KorAnalyticsProgressionStatus)4, StatsProgressionStatus.Undefined)]
    [InlineData((KorAnalyticsProgressionStatus)(-1), StatsProgressionStatus.Undefined)]
    public void Progression_statuses_map_to_start_complete_and_fail(KorAnalyticsProgressionStatus status, StatsProgressionStatus code) =>
        Assert.Equal(code, KorStatsCodes.ToSdk(status));
}
