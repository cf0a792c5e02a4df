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
            ? MathEx.SmoothDamp(Transform.Position, desired, ref velocity, SmoothTime, float.PositiveInfinity, World.Time.DeltaTime)
            : desired;
    }
}
