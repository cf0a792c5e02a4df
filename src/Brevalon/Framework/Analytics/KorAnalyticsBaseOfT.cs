namespace Brevalon.Framework.Analytics;

/// <summary>An analytics adapter reached through its own class.</summary>
public abstract class KorAnalyticsBase<T> : KorAnalyticsBase<T, T>
    where T : KorAnalyticsBase<T>, new()
{
}
