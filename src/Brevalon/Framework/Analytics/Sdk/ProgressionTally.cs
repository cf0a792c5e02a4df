namespace Brevalon.Framework.Analytics.Sdk;

/// <summary>The progression events recorded for one progression text (such as Level-3).</summary>
public sealed class ProgressionTally
{
    internal ProgressionTally(string progression) => Progression = progression;

    public string Progression { get; }

    public int Starts { get; internal set; }

    public int Successes { get; internal set; }

    public int Fails { get; internal set; }
}
