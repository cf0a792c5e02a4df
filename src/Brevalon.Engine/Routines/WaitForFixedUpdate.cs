namespace Brevalon.Engine;

/// <summary>Yield from a routine to resume after the next fixed step's physics.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
