namespace Brevalon.Framework.Analytics;

/// <summary>The step of a progression (a level) that a progression event reports.</summary>
public enum KorAnalyticsProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Success = 2,
    Fail = 3,
}
