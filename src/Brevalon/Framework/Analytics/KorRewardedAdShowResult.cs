namespace Brevalon.Framework.Analytics;

/// <summary>The outcome of a rewarded ad request.</summary>
public class KorRewardedAdShowResult : KorAdShowResult
{
    /// <summary>The ad was opened on screen.</summary>
    public bool IsOpened { get; set; }
}
