namespace Brevalon.Engine;

/// <summary>The clock of one world, advanced by its frame loop.</summary>
public sealed class GameTime
{
    internal GameTime(EngineSettings settings) => Settings = settings;

    internal EngineSettings Settings { get; }

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame; inside FixedUpdate, the fixed step.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of the current frame, not scaled (clamped like the fixed-step input).</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Multiplies game time; 0 freezes game time, fixed steps and game-time waits, not real time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => Settings.FixedDeltaTime;
        set
        {
            if (value <= 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be positive.");
            Settings.FixedDeltaTime = value;
        }
    }

    /// <summary>Scaled seconds since the world started (at the start of this frame).</summary>
    public double TimeSinceStart { get; internal set; }

    /// <summary>Unscaled seconds since the world started.</summary>
    public double RealTimeSinceStart { get; internal set; }

    /// <summary>Scaled seconds of fixed steps run so far.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Frames stepped so far; 1 during the first frame.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while the loop is inside a fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Where rendering stands between the last two fixed steps, in [0, 1).</summary>
    public float FixedStepAlpha { get; internal set; }
}
