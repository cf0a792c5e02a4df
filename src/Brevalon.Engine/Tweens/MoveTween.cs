/*
 * Moves a transform along a straight line from the position read in Capture to To. The local flag
 * picks the space for both reading and writing, so To must be given in that same space.
 */
using System.Numerics;

namespace Brevalon.Engine;

/// <summary>Moves a transform to a position, in world or local space.</summary>
public sealed class MoveTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _local;
    private Vector3 _from;

    internal MoveTween(Transform transform, Vector3 to, float duration, bool local) : base(duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        To = to;
        _local = local;
        SetTarget(transform);
    }

    public Vector3 To { get; }

    protected override void Capture() => _from = _local ? _transform.LocalPosition : _transform.Position;

    protected override void Apply(float t)
    {
        // Lerp does not clamp t, so an overshooting ease carries the transform past To.
        var p = Vector3.Lerp(_from, To, t);
        if (_local) _transform.LocalPosition = p;
        else _transform.Position = p;
    }
}
