namespace Brevalon.Toolkit.AI;

/// <summary>The target strategies of the library.</summary>
public enum KorAITargetMode
{
    MoveTargetWithoutNotice = 0,
    RandomTarget = 1,
    SequentialRandomTarget = 2,
}
