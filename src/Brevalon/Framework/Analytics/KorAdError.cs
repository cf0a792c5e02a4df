namespace Brevalon.Framework.Analytics;

/// <summary>Why no advertisement could be shown.</summary>
public enum KorAdError
{
    Undefined = 0,
    Unknown = 1,
    Offline = 2,
    NoFill = 3,
    InternalError = 4,
    InvalidRequest = 5,
    UnableToPrecache = 6,
}
