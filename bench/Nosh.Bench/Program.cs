using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Nosh.Bench.LevelBenchmarks).Assembly).Run(args);
