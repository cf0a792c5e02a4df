namespace Brevalon.Engine;

/// <summary>The steps a virtual camera takes each frame, in this order; extensions are called after each.</summary>
public enum CameraStage
{
    /// <summary>Positions the camera (follow target, offset, damping).</summary>
    Body = 0,

    /// <summary>Turns the camera (look-at target, damping).</summary>
    Aim = 1,

    /// <summary>Shake and other small offsets.</summary>
    Noise = 2,

    /// <summary>Last chance to change the state before the brain reads it.</summary>
    Finalize = 3,
}
