namespace Brevalon.Framework.Analytics;

/// <summary>The outcome of an interstitial request.</summary>
public class KorInterstitialAdShowResult : KorAdShowResult
{
    /// <summary>The ad was opened on screen.</summary>
    public bool IsOpened { get; set; }
}
