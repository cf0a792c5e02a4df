using Brevalon.Engine;
using Brevalon.Toolkit.Extensions;

namespace Brevalon.Toolkit.Effects;

/// <summary>
/// Bobs its object up and back down, over and over, while it is enabled: every <see cref="BounceTime"/>
/// seconds the world Y rises by <see cref="BounceHeight"/> over half that time (quadratic ease-out) and falls
/// back over the other half (quadratic ease-in). Game time: the bounce stops while the time scale is 0.
/// </summary>
/// <remarks>
/// Disabling stops further bounces only; a rise already under way finishes and its fall follows, so the
/// object comes back to its resting height. Each bounce starts from where the object is; a fall still
/// running when the next bounce is due (a frame's rounding, or a shortened <see cref="BounceTime"/>) is
/// first finished, so the resting height never creeps. The two tweens are made once and replayed, so a
/// bouncing object allocates nothing from frame to frame.
/// </remarks>
public class KorBounceEffect : Behaviour
{
    /// <summary>The shortest bounce: a period of 0 or less would ask for a call every frame without end.</summary>
    public const float MinBounceTime = 0.05f;

    [AuthoredRange(0, 3600)]
    [Authored]
    private float bounceTime = 0.5f;

    [Authored]
    private float bounceHeight = 1f;

    private YTween? rise;
    private YTween? fall;
    private bool warnedAboutTime;

    /// <summary>Seconds of one bounce, rise and fall; values below <see cref="MinBounceTime"/> are raised to it with a warning.</summary>
    public virtual float BounceTime
    {
        get => bounceTime;
        set => bounceTime = value;
    }

    /// <summary>World units of the rise.</summary>
    public virtual float BounceHeight
    {
        get => bounceHeight;
        set => bounceHeight = value;
    }

    protected override void OnEnable() => StartBounce();

    protected override void OnDisable() => StopBounce();

    /// <summary>Bounces now and then every <see cref="BounceTime"/> seconds (the repeating call "WhenBounce").</summary>
    public virtual void StartBounce()
    {
        CancelInvoke(nameof(WhenBounce));
        InvokeRepeating(nameof(WhenBounce), 0f, Period());
    }

    /// <summary>Stops the repeating call; a bounce under way finishes.</summary>
    public virtual void StopBounce() => CancelInvoke(nameof(WhenBounce));

    /// <summary>One bounce: up by <see cref="BounceHeight"/>, then down by it, from the current world Y.</summary>
    protected virtual void WhenBounce()
    {
        float half = Period() * 0.5f;
        rise ??= new YTween(this, Ease.OutQuad, () => fall!.Play(-BounceHeight, Period() * 0.5f));
        fall ??= new YTween(this, Ease.InQuad, null);
        if (fall.IsActive) fall.Complete();
        if (rise.IsActive)
        {
            rise.Complete();
            fall.Complete();
        }
        rise.Play(BounceHeight, half);
    }

    private float Period()
    {
        if (bounceTime >= MinBounceTime) return bounceTime;
        if (!warnedAboutTime)
        {
            warnedAboutTime = true;
            Log.Warning($"{nameof(KorBounceEffect)} on '{SceneObject.GetPath()}': a bounce time of {bounceTime} s is too short; using {MinBounceTime} s.", this);
        }
        return MinBounceTime;
    }

    /// <summary>A move of the world Y by a fixed amount from where it is when the tween starts; replayed for each bounce.</summary>
    private sealed class YTween : Tween
    {
        private readonly Transform _transform;
        private float _from;
        private float _by;
        private bool _played;

        public YTween(KorBounceEffect owner, Ease ease, Action? then) : base(0f)
        {
            _transform = owner.Transform;
            SetEase(ease);
            SetTarget(owner.SceneObject);
            if (then is not null) OnComplete(then);
            // Made idle: it plays only when asked.
            Kill();
        }

        public void Play(float by, float duration)
        {
            _by = by;
            Duration = duration;
            _played = true;
            Replay();
        }

        protected override void Capture() => _from = _transform.Position.Y;

        protected override void Apply(float t)
        {
            if (_played) _transform.SetPositionY(_from + _by * t);
        }
    }
}
