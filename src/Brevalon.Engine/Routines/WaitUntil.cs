namespace Brevalon.Engine;

/// <summary>Yield from a routine to resume in the first frame (after Update) where the condition is true.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
