namespace Brevalon.Engine;

/// <summary>The mixer's two buses under the master volume: the music loop, and every other sound.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
