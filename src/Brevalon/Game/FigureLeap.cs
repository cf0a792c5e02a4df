using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// A walking figure's leap into a throw's flight: <see cref="Leap"/> (called by the figure's jump volume,
/// <see cref="NPCJumpSys"/>, when the character flies through it) lifts the whole figure <see cref="height"/>
/// above where it walks and lets it fall back under the world's gravity, while it keeps walking. A figure
/// that meets the flying character in the air fails the level as one on the ground does.
/// </summary>
public class FigureLeap : Behaviour
{
    /// <summary>Height of the leap's top above the figure's walking height, in world units.</summary>
    [AuthoredRange(0, 50)]
    public float height;

    private float _baseY;
    private float _speed;
    private double _time = -1;

    /// <summary>True while the figure is in the air.</summary>
    public bool IsLeaping => _time >= 0;

    /// <summary>How high above its walking height the figure has been, at most.</summary>
    public float HighestSoFar { get; private set; }

    /// <summary>Starts the leap (once at a time; a leap in the air is not restarted).</summary>
    public void Leap()
    {
        if (IsLeaping || height <= 0f) return;
        _baseY = Transform.Position.Y;
        _speed = MathF.Sqrt(2f * Gravity * height);
        _time = 0;
        WakePhase(LifecyclePhase.Update);
        // The frame lets a screenshot of the leap be taken a few frames later (--frames with --autoplay).
        Log.Info($"{SceneObject.Name} leaps {height:0.##} high at frame {World.Time.FrameCount}.", this);
    }

    private float Gravity => MathF.Max(0.01f, -Physics.Gravity.Y);

    protected override void Update()
    {
        // A figure on the ground sleeps in Update until its next leap.
        if (!IsLeaping)
        {
            SleepPhase(LifecyclePhase.Update);
            return;
        }
        _time += World.Time.DeltaTime;
        float t = (float)_time;
        float up = _speed * t - 0.5f * Gravity * t * t;
        var p = Transform.Position;
        if (up <= 0f)
        {
            Transform.Position = p with { Y = _baseY };
            _time = -1;
            return;
        }
        HighestSoFar = MathF.Max(HighestSoFar, up);
        Transform.Position = p with { Y = _baseY + up };
    }
}
