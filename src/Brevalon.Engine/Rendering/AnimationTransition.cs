namespace Brevalon.Engine;

/// <summary>
/// A way from one state of an <see cref="AnimationStateMachine"/> to another: on a trigger, on a parameter
/// test, or both (the trigger is then taken only while the test holds).
/// </summary>
public sealed class AnimationTransition
{
    /// <summary>The state it leaves; empty for any state.</summary>
    public string from = string.Empty;

    public string to = string.Empty;

    /// <summary>A trigger parameter that fires it; empty when the parameter test alone decides.</summary>
    public string trigger = string.Empty;

    /// <summary>The bool, float or int parameter tested by <see cref="condition"/>.</summary>
    public string parameter = string.Empty;

    public AnimationCondition condition;

    public float threshold;

    /// <summary>Seconds of the cross-fade into the new state; below 0 for the machine's own.</summary>
    public float blendSeconds = -1f;
}
