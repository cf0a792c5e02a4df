namespace Brevalon.Engine;

/// <summary>Yield from a routine to resume at the end of this frame, after rendering, before deferred destroys.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
