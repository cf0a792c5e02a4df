/*
 * Picks a tool by the first argument and returns its result as the exit code; anything else goes
 * to BenchmarkDotNet. Each tool receives the whole argument array, so its own parameters start at
 * index 1.
 */
using BenchmarkDotNet.Running;

// The length test must come first, as an empty command line has no element 0. Names match exactly,
// including case.
if (args.Length > 0 && args[0] == "window-fps") return Brevalon.Bench.WindowFps.Run(args);
if (args.Length > 0 && args[0] == "alloc-probe") return Brevalon.Bench.AllocProbe.Run(args);
if (args.Length > 0 && args[0] == "frames") return Brevalon.Bench.FrameStats.Run(args);
if (args.Length > 0 && args[0] == "projector") return Brevalon.Bench.ProjectorCost.Run(args);
if (args.Length > 0 && args[0] == "loads") return Brevalon.Bench.LoadTimes.Run(args);
if (args.Length > 0 && args[0] == "version-probe") return Brevalon.Bench.VersionProbe.Run(args);
if (args.Length > 0 && args[0] == "figure-paths") return Brevalon.Bench.FigurePaths.Run(args);
if (args.Length > 0 && args[0] == "figure-physics") return Brevalon.Bench.FigurePhysicsCost.Run(args);
if (args.Length > 0 && args[0] == "warmup") return Brevalon.Bench.LevelWarmup.Run(args);
if (args.Length > 0 && args[0] == "physics-probe") return Brevalon.Bench.PhysicsProbe.Run(args);
if (args.Length > 0 && args[0] == "trace") return Brevalon.Bench.PoseTrace.Run(args);
if (args.Length > 0 && args[0] == "event-frames") return Brevalon.Bench.EventFrames.Run(args);
if (args.Length > 0 && args[0] == "phase-census") return Brevalon.Bench.PhaseCensus.Run(args);
if (args.Length > 0 && args[0] == "ui-census") return Brevalon.Bench.UiCensus.Run(args);
if (args.Length > 0 && args[0] == "harness-heap") return Brevalon.Bench.HarnessHeap.Run(args);
// FrameLoopBench only identifies the assembly to search for benchmarks. The arguments pass through
// unchanged, so BenchmarkDotNet's own options work here.
BenchmarkSwitcher.FromAssembly(typeof(Brevalon.Bench.FrameLoopBench).Assembly).Run(args);
return 0;
