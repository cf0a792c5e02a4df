namespace Brevalon.Framework.Analytics;

/// <summary>What happened to an advertisement, as the framework reports it to analytics.</summary>
public enum KorAdAction
{
    Undefined = 0,
    Loaded = 1,
    Show = 2,
    Error = 3,
}
