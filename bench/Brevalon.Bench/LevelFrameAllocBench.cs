using BenchmarkDotNet.Attributes;
using Brevalon.Autoplay;

namespace Brevalon.Bench;

/// <summary>
/// Whole frames of the lightest and the heaviest shipped level, headless, in the three situations a session
/// spends its time in: seated (the chair current, its countdown held, the projector drawing), in the air
/// after the first throw, and the end screen up. Each setup checks it reached the situation and each
/// iteration checks it is still there; a wrong situation fails the benchmark. The allocated column should
/// read zero. For mean, p99 and bytes per frame in one table, run the <c>frames</c> command.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameAllocBench
{
    private const float Dt = 1f / 60f;

    /// <summary>Frames measured per flight: the throw is five frames old at the start and still in the air at the end.</summary>
    private const int FlightFrames = 15;

    private GameSession? _session;
    private LevelState _state;

    [Params(LevelStates.Lightest, LevelStates.Heaviest)]
    public string Level { get; set; } = LevelStates.Heaviest;

    [GlobalSetup(Target = nameof(Seated))]
    public void SetupSeated() => Open(LevelState.Seated);

    [GlobalSetup(Target = nameof(EndScreen))]
    public void SetupEnd() => Open(LevelState.EndScreen);

    // A flight lasts well under a second, so each measured flight is a new one.
    [IterationSetup(Target = nameof(InFlight))]
    public void SetupFlight() => Open(LevelState.InFlight);

    [IterationCleanup(Target = nameof(InFlight))]
    public void CleanupFlight()
    {
        LevelStates.Require(_session!, _state);
        _session?.Dispose();
        _session = null;
    }

    [IterationCleanup(Targets = [nameof(Seated), nameof(EndScreen)])]
    public void StillThere() => LevelStates.Require(_session!, _state);

    [Benchmark(Description = "frame, seated, projector drawing")]
    public void Seated() => _session!.World.Step(Dt);

    [Benchmark(Description = "frame, in flight", OperationsPerInvoke = FlightFrames)]
    public void InFlight()
    {
        for (int i = 0; i < FlightFrames; i++) _session!.World.Step(Dt);
    }

    [Benchmark(Description = "frame, end screen up")]
    public void EndScreen() => _session!.World.Step(Dt);

    [GlobalCleanup]
    public void Cleanup() => _session?.Dispose();

    private void Open(LevelState state)
    {
        _state = state;
        _session = LevelFrames.Start(Level, state);
    }
}
