namespace Brevalon.Engine;

/// <summary>
/// Authored data that is not tied to a scene: a plain class whose authored fields (see
/// <see cref="AuthoredFields"/>) are read from a <c>.asset.json</c> file under <c>content/resources/</c>.
/// One file gives one shared instance per world, however often it is loaded or referenced.
/// </summary>
/// <remarks>Subclasses need a parameterless constructor; it sets the defaults that the file may leave out.</remarks>
public abstract class DataAsset : EngineObject
{
    /// <summary>The resources path it was loaded from ("Monetization/Ads/AdUnitIds"), or empty for one made in code.</summary>
    public string ResourcePath { get; internal set; } = string.Empty;
}
