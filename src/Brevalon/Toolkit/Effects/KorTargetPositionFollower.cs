using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Effects;

/// <summary>
/// Follows a target's world position plus an offset after every frame's updates, by critically damped
/// smoothing (0.3 s smooth time, no speed limit); without a target it stays put. <see cref="SetCamera"/> and
/// <see cref="ResetCamera"/> are the two camera presets.
/// </summary>
public class KorTargetPositionFollower : Behaviour
{
    /// <summary>Smooth time of the follow, in seconds.</summary>
    public const float SmoothTime = 0.3f;

    [Authored]
    private Vector3 offset;

    [Authored]
    private Transform? target;

    private Vector3 velocity;

    public Transform? Target { get => target; set => target = value; }

    public Vector3 Offset { get => offset; set => offset = value; }

    protected override void LateUpdate() => Follow();

    protected virtual void Follow()
    {
        if (!target.IsAlive()) return;
        Transform.Position = MathEx.SmoothDamp(Transform.Position, target!.Position + offset, ref velocity, SmoothTime, float.PositiveInfinity, World.Time.DeltaTime);
    }

    /// <summary>Moves the offset by (1, 0, -5) and tilts the view to (40, -10, 0) degrees.</summary>
    public void SetCamera()
    {
        offset += new Vector3(1f, 0f, -5f);
        Transform.LocalEulerAngles = new Vector3(40f, -10f, 0f);
    }

    /// <summary>Puts the offset back to (0, 9.1, -7.5) and the view to (60, 0, 0) degrees.</summary>
    public void ResetCamera()
    {
        offset = new Vector3(0f, 9.1f, -7.5f);
        Transform.LocalEulerAngles = new Vector3(60f, 0f, 0f);
    }
}
