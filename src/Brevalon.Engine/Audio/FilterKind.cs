namespace Brevalon.Engine;

/// <summary>What a filter of <see cref="SoundBuffer.Noise"/> lets through.</summary>
public enum FilterKind
{
    LowPass,
    BandPass,
    HighPass,
}
