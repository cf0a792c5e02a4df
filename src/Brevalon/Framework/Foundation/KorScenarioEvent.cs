namespace Brevalon.Framework.Foundation;

/// <summary>A scenario step that names the scene to go to next.</summary>
public abstract class KorScenarioEvent : KorBaseEvent
{
    /// <summary>Build index of the scene to load next.</summary>
    public int NextScene { get; set; }
}
