namespace Brevalon.Framework.Analytics.Sdk;

/// <summary>The analytics SDK's ad action codes. Only the codes the framework maps to are declared.</summary>
public enum StatsAdAction
{
    Undefined = 0,
    Show = 2,
    FailedShow = 3,
    Loaded = 6,
}
