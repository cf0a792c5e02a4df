using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Brevalon.Bench.FrameLoopBench).Assembly).Run(args);
