using System.Numerics;

namespace Brevalon.Engine;

/// <summary>Creates tweens in the current world. Each plays at once; see <see cref="Tween"/>.</summary>
public static class Tweening
{
    /// <summary>Drives a value from what <paramref name="getter"/> reads when the tween starts to <paramref name="to"/>.</summary>
    public static FloatTween To(Func<float> getter, Action<float> setter, float to, float duration)
        => new(getter ?? throw new ArgumentNullException(nameof(getter)), 0f, setter, to, duration);

    /// <summary>Drives a value from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static FloatTween Float(float from, float to, float duration, Action<float> setter)
        => new(null, from, setter, to, duration);

    public static Sequence Sequence() => new();

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>.</summary>
    public static int Kill(EngineObject target, bool complete = false) => World.RequireCurrent().Tweens.Kill(target, complete);

    public static MoveTween TweenMove(this Transform transform, Vector3 to, float duration) => new(transform, to, duration, local: false);

    public static MoveTween TweenLocalMove(this Transform transform, Vector3 to, float duration) => new(transform, to, duration, local: true);

    /// <summary>Turns to world Euler angles in degrees, the shortest way.</summary>
    public static RotateTween TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration) => new(transform, MathEx.Euler(eulerDegrees), duration, local: false);

    public static RotateTween TweenRotate(this Transform transform, Quaternion to, float duration) => new(transform, to, duration, local: false);

    /// <summary>Turns to world Euler angles in degrees, the shortest way, with a tween nobody keeps (see <see cref="TweenRunner.PlayTurn"/>).</summary>
    public static void PlayTurn(this Transform transform, Vector3 eulerDegrees, float duration) => World.RequireCurrent().Tweens.PlayTurn(transform, MathEx.Euler(eulerDegrees), duration);

    /// <summary>Turns to local Euler angles in degrees, the shortest way.</summary>
    public static RotateTween TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) => new(transform, MathEx.Euler(eulerDegrees), duration, local: true);

    public static RotateTween TweenLocalRotate(this Transform transform, Quaternion to, float duration) => new(transform, to, duration, local: true);

    public static ScaleTween TweenScale(this Transform transform, Vector3 to, float duration) => new(transform, to, duration);

    public static ScaleTween TweenScale(this Transform transform, float uniform, float duration) => new(transform, new Vector3(uniform), duration);
}
