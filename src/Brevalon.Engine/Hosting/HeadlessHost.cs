namespace Brevalon.Engine;

/// <summary>
/// Runs the loop with no window at a fixed 1/60 s per frame, as fast as the machine allows, with scripted
/// input. Tests, benchmarks and tools all use it.
/// </summary>
public sealed class HeadlessHost : GameHostBase
{
    /// <summary>The simulated length of one frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(HostOptions? options = null) : base(options)
    {
        Script = new ScriptedInputSource();
        World.InputSource = Script;
    }

    /// <summary>The input played into the world; add events before or while stepping.</summary>
    public ScriptedInputSource Script { get; private set; }

    /// <summary>Replaces the input script (for a recorded replay).</summary>
    public void UseScript(ScriptedInputSource script)
    {
        Script = script ?? throw new ArgumentNullException(nameof(script));
        World.InputSource = script;
    }

    /// <summary>Runs <paramref name="frames"/> frames (stops early if the world quits).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !World.QuitRequested; i++) World.Step(FrameSeconds);
    }

    /// <summary>Runs simulated seconds, rounded to whole frames.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds / FrameSeconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (World.QuitRequested) return condition();
            World.Step(FrameSeconds);
            if (condition()) return true;
        }
        return false;
    }

    public override long Run(long? maxFrames = null)
    {
        long n = 0;
        while (!World.QuitRequested && (maxFrames is null || n < maxFrames))
        {
            World.Step(FrameSeconds);
            n++;
        }
        return n;
    }
}
