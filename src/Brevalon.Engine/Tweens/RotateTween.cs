using System.Numerics;

namespace Brevalon.Engine;

/// <summary>Turns a transform to a rotation the shortest way, in world or local space.</summary>
public sealed class RotateTween : Tween
{
    private Transform _transform;
    private bool _local;
    private Quaternion _from;

    internal RotateTween(Transform transform, Quaternion to, float duration, bool local) : base(duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        To = Quaternion.Normalize(to);
        _local = local;
        SetTarget(transform);
    }

    public Quaternion To { get; private set; }

    /// <summary>
    /// Turns again, now to <paramref name="to"/>, from the rotation the transform has when it next runs (its
    /// duration, easing and other settings kept), exactly as a new tween to there would.
    /// </summary>
    public RotateTween Replay(Quaternion to)
    {
        To = Quaternion.Normalize(to);
        Replay();
        return this;
    }

    /// <summary>
    /// Made into a new world turn of <paramref name="transform"/>, as a new tween with default settings would be,
    /// and played: for a finished turn nobody holds (see <see cref="TweenRunner.PlayTurn"/>).
    /// </summary>
    internal void Reuse(Transform transform, Quaternion to, float duration)
    {
        CheckDuration(duration);
        _transform = transform;
        _local = false;
        To = Quaternion.Normalize(to);
        ResetSettings(duration);
        SetTarget(transform);
        Replay();
    }

    protected override void Capture() => _from = _local ? _transform.LocalRotation : _transform.Rotation;

    protected override void Apply(float t)
    {
        // Slerp takes the shorter arc (it flips the end when the dot product is negative); overshooting
        // eases extrapolate along the same arc.
        var q = Quaternion.Normalize(Quaternion.Slerp(_from, To, t));
        if (_local) _transform.LocalRotation = q;
        else _transform.Rotation = q;
    }
}
