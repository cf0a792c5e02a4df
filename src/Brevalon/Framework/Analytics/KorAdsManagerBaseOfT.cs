namespace Brevalon.Framework.Analytics;

/// <summary>An ads manager reached through its own class.</summary>
public abstract class KorAdsManagerBase<T> : KorAdsManagerBase<T, T>
    where T : KorAdsManagerBase<T>, new()
{
}
