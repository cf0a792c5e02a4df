namespace Brevalon.Engine;

/// <summary>One declared parameter of an <see cref="AnimationController"/> (authored in scenes).</summary>
public sealed class AnimatorParameter
{
    public string name = string.Empty;
    public AnimatorParameterType type;

    /// <summary>Starting value: 0/1 for bools and triggers, the number for floats and ints.</summary>
    public float defaultValue;
}
