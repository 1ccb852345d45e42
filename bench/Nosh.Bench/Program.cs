using BenchmarkDotNet.Running;
using Nosh.Bench;

// "window [FRAMES]" runs the game in a real window, "spikes" times a level's first frames;
// anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "window") return WindowBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "spikes") return FrameSpikes.Run();
BenchmarkSwitcher.FromAssembly(typeof(LevelBenchmarks).Assembly).Run(args);
return 0;
