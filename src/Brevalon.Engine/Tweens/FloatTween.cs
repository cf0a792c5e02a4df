/*
 * Interpolates from a start value to To and hands each result to the setter. Capture refreshes the
 * start from the getter; without a getter, the value given to the constructor stands.
 */
namespace Brevalon.Engine;

/// <summary>Drives any float (a UI alpha, a fill, a volume) through a setter.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float>? _getter;
    private readonly Action<float> _setter;
    private float _from;

    internal FloatTween(Func<float>? getter, float from, Action<float> setter, float to, float duration) : base(duration)
    {
        _getter = getter;
        _from = from;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        To = to;
    }

    public float To { get; }

    protected override void Capture()
    {
        if (_getter is not null) _from = _getter();
    }

    /// <summary>
    /// Not clamped: from 0 to 10, t = 1.1 sets 11.
    /// </summary>
    protected override void Apply(float t) => _setter(_from + (To - _from) * t);
}
