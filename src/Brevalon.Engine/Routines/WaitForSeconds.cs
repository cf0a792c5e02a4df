namespace Brevalon.Engine;

/// <summary>Yield from a routine to wait this many seconds of game time. Reusable.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
