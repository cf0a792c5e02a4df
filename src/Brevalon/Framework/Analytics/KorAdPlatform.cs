namespace Brevalon.Framework.Analytics;

/// <summary>The platforms an ads manager knows about. Kept for games that pick ad-unit files themselves.</summary>
public enum KorAdPlatform
{
    Unsupported = 0,
    Android = 1,
    iOS = 2,
}
