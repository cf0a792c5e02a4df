namespace Brevalon.Engine;

/// <summary>Tunable numbers of the frame loop.</summary>
public sealed class EngineSettings
{
    /// <summary>Length of one fixed step in seconds (default 1/60; the physics wants no longer).</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Fixed steps run in one frame at the most; see <see cref="FixedStepPolicy"/>.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 4;

    /// <summary>A frame delta longer than this (a stall, a debugger break) is clamped to it.</summary>
    public float MaxFrameDelta { get; set; } = 0.1f;

    /// <summary>Seed of the world's random source (<see cref="World.Random"/>) when the world is created.</summary>
    public int RandomSeed { get; set; } = 1;
}
