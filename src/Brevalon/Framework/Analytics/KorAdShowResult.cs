namespace Brevalon.Framework.Analytics;

/// <summary>The outcome of one ad request. Every flag starts false.</summary>
public class KorAdShowResult
{
    /// <summary>What went wrong, when the request failed with a reason; null otherwise.</summary>
    public KorAdLoadException? Exception { get; set; }

    /// <summary>The request has finished (whatever its outcome).</summary>
    public bool IsCompleted { get; set; }

    /// <summary>The ad could not be shown.</summary>
    public bool IsFailed { get; set; }

    /// <summary>The ad was loaded.</summary>
    public bool IsLoaded { get; set; }
}
