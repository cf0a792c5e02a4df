namespace Brevalon.Framework.Analytics.Sdk;

/// <summary>The analytics SDK's no-ad reason codes.</summary>
public enum StatsAdError
{
    Undefined = 0,
    Unknown = 1,
    Offline = 2,
    NoFill = 3,
    InternalError = 4,
    InvalidRequest = 5,
    UnableToPrecache = 6,
}
