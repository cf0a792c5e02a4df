namespace Brevalon.Engine;

/// <summary>How an <see cref="AnimationTransition"/> tests its parameter.</summary>
public enum AnimationCondition
{
    /// <summary>No parameter test.</summary>
    None,

    /// <summary>The bool parameter is set.</summary>
    IsTrue,

    /// <summary>The bool parameter is clear.</summary>
    IsFalse,

    /// <summary>The float (or int) parameter is above the threshold.</summary>
    Greater,

    /// <summary>The float (or int) parameter is below the threshold.</summary>
    Less,
}
