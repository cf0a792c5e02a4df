namespace Brevalon.Engine;

/// <summary>
/// How many fixed steps a frame runs. The one place this rule lives:
/// <list type="number">
/// <item>The frame's unscaled delta is clamped to [0, <see cref="EngineSettings.MaxFrameDelta"/>], then
///   multiplied by the time scale, and added to an accumulator.</item>
/// <item>While the accumulator holds a whole step and fewer than
///   <see cref="EngineSettings.MaxFixedStepsPerFrame"/> steps ran this frame, a step runs and the accumulator
///   drops by one step.</item>
/// <item>A remainder smaller than a step is carried to the next frame. Whole steps beyond the cap are
///   dropped, so a slow machine plays slower instead of falling further behind every frame.</item>
/// </list>
/// The accumulator is a double, so a 1/60 s frame against a 1/60 s step runs exactly one step per frame.
/// </summary>
public sealed class FixedStepPolicy
{
    private double _accumulator;

    /// <summary>Seconds of game time waiting for a step (always below one step after <see cref="Advance"/>).</summary>
    public double Accumulator => _accumulator;

    /// <summary>Fraction of a step carried, in [0, 1): where render interpolation stands between two steps.</summary>
    public float Alpha { get; private set; }

    /// <summary>Accumulates one frame and returns how many fixed steps to run now.</summary>
    public int Advance(float unscaledDelta, float timeScale, EngineSettings settings)
    {
        double step = settings.FixedDeltaTime;
        double delta = Math.Clamp(unscaledDelta, 0f, settings.MaxFrameDelta) * (double)Math.Max(timeScale, 0f);
        _accumulator += delta;
        int steps = 0;
        // A hair of tolerance so that float deltas that sum to a whole step are not carried by rounding.
        while (_accumulator + 1e-9 >= step && steps < settings.MaxFixedStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
        }
        if (_accumulator < 0) _accumulator = 0;
        if (_accumulator >= step) _accumulator %= step;
        Alpha = (float)(_accumulator / step);
        return steps;
    }

    public void Reset()
    {
        _accumulator = 0;
        Alpha = 0;
    }
}
