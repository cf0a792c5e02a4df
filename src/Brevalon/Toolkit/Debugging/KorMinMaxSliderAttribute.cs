namespace Brevalon.Toolkit.Debugging;

/// <summary>Marks a range field edited with a two-handled slider between <see cref="min"/> and <see cref="max"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KorMinMaxSliderAttribute : Attribute
{
    public float min;
    public float max;

    public KorMinMaxSliderAttribute(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}
