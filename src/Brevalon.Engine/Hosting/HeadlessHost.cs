namespace Brevalon.Engine;

/// <summary>
/// Runs the loop with no window at a fixed 1/60 s per frame, as fast as the machine allows, with scripted
/// input. Tests, benchmarks and tools all use it. It overrides none of the loop's hooks: it opens nothing and
/// draws nothing.
/// </summary>
public sealed class HeadlessHost : GameHostBase
{
    /// <summary>The simulated length of one frame.</summary>
    public const float FrameSeconds = FixedFrameSeconds;

    public HeadlessHost(HostOptions? options = null) : base(options)
    {
        Script = new ScriptedInputSource();
        Input = Script;
    }

    /// <summary>The script the host started with; tests add events to it before or while stepping.</summary>
    public ScriptedInputSource Script { get; }

    /// <summary>Runs <paramref name="frames"/> frames (stops early if the world quits).</summary>
    public void Step(int frames = 1) => Run(frames);

    /// <summary>Runs simulated seconds, rounded to whole frames.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds / FrameSeconds));
}
