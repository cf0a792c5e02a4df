using BenchmarkDotNet.Attributes;

namespace Brevalon.Bench;

/// <summary>
/// Whole frames of a shipped level, headless, in the three situations a session spends its time in: seated
/// with the projector drawing (countdown held), the character in the air after the first throw, and the end
/// screen up after the level is played through. The allocated column is the number to watch: the steady
/// frame should allocate nothing (the walking figures' turns at their bounds are part of the steady frames).
/// </summary>
[MemoryDiagnoser]
public class LevelFrameAllocBench
{
    private const float Dt = 1f / 60f;

    /// <summary>Frames measured per flight: the throw is five frames old at the start and still in the air at the end.</summary>
    private const int FlightFrames = 15;

    private GameSession? _host;

    [GlobalSetup(Target = nameof(Seated))]
    public void SetupSeated() => _host = LevelFrames.Seated();

    [GlobalSetup(Target = nameof(EndScreen))]
    public void SetupEnd() => _host = LevelFrames.EndScreen();

    // A flight lasts well under a second, so each measured flight is a new one.
    [IterationSetup(Target = nameof(InFlight))]
    public void SetupFlight() => _host = LevelFrames.InFlight();

    [IterationCleanup(Target = nameof(InFlight))]
    public void CleanupFlight()
    {
        _host?.Dispose();
        _host = null;
    }

    [Benchmark(Description = "frame, seated, projector drawing")]
    public void Seated() => _host!.World.Step(Dt);

    [Benchmark(Description = "frame, in flight", OperationsPerInvoke = FlightFrames)]
    public void InFlight()
    {
        for (int i = 0; i < FlightFrames; i++) _host!.World.Step(Dt);
    }

    [Benchmark(Description = "frame, end screen up")]
    public void EndScreen() => _host!.World.Step(Dt);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
