/*
 * Blends a transform's local scale from the value Capture reads at the first run to To, as the
 * base class supplies eased progress.
 */
using System.Numerics;

namespace Brevalon.Engine;

/// <summary>Scales a transform to a local scale.</summary>
public sealed class ScaleTween : Tween
{
    private readonly Transform _transform;
    private Vector3 _from;

    internal ScaleTween(Transform transform, Vector3 to, float duration) : base(duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        To = to;
        SetTarget(transform);
    }

    public Vector3 To { get; }

    protected override void Capture() => _from = _transform.LocalScale;

    /// <summary>
    /// Lerp does not clamp t: going from 1 to 2, an eased 1.1 shows 2.1.
    /// </summary>
    protected override void Apply(float t) => _transform.LocalScale = Vector3.Lerp(_from, To, t);
}
