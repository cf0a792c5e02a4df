namespace Brevalon.Framework.Analytics;

/// <summary>The outcome of a banner request.</summary>
public class KorBannerAdShowResult : KorAdShowResult
{
}
