using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Character;

/// <summary>
/// Keeps its object (a camera) at a fixed world offset from a target, after every frame's updates: at once,
/// or smoothly with a critically damped spring of <see cref="SmoothTime"/> seconds. The offset does not turn
/// with the target.
/// </summary>
public class KhcSmoothCameraFollow : Behaviour
{
    [Authored] private bool smoothFollow;
    [Authored] private float smoothTime = 0.5f;
    [Authored] private Vector3 followOffset;
    [Authored] private Transform? target;

    private Vector3 velocity;

    public virtual bool SmoothFollow { get => smoothFollow; set => smoothFollow = value; }
    public virtual float SmoothTime { get => smoothTime; set => smoothTime = value; }
    public virtual Transform? Target { get => target; set => target = value; }
    public virtual Vector3 FollowOffset { get => followOffset; set => followOffset = value; }

    protected override void LateUpdate()
    {
        if (!Target.IsAlive()) return;
        var desired = Target!.Position + FollowOffset;
        Transform.Position = SmoothFollow
            ? SmoothDamp(Transform.Position, desired, ref velocity, SmoothTime, World.Time.DeltaTime)
            : desired;
    }

    /// <summary>
    /// One step of a critically damped spring from <paramref name="current"/> towards <paramref name="target"/>
    /// that would settle in about <paramref name="smoothTime"/> seconds, carrying <paramref name="velocity"/>
    /// from step to step. It never overshoots the target.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // The exponential decay, by its usual rational approximation.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Passing the target in one step would swing back: stop on it instead.
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = (result - target) / deltaTime;
        }
        return result;
    }
}
