namespace Brevalon.Framework.Analytics.Sdk;

/// <summary>The analytics SDK's progression status codes (what a progression line carries as <c>status</c>).</summary>
public enum StatsProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
