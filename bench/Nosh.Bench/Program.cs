using BenchmarkDotNet.Running;
using Nosh.Bench;

// "window [FRAMES]" runs the game in a real window, "spikes" times a level's first frames,
// "agents [FRAMES]" prints where every agent walks, "smoke" runs every benchmark once, briefly,
// to show that each still runs; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "window") return WindowBenchmark.Run(args[1..]);
if (args.Length > 1 && args[0] == "spikes" && args[1] == "cold") return FrameSpikes.Cold(args.Length > 2 ? args[2] : "Level1");
if (args.Length > 0 && args[0] == "spikes") return FrameSpikes.Run();
if (args.Length > 0 && args[0] == "agents") return AgentDigest.Run(args[1..]);
if (args.Length > 0 && args[0] == "crowd") return CrowdTimer.Run(args[1..]);
if (args.Length > 0 && args[0] == "smoke") return Smoke.Run(args[1..]);
return Smoke.Measured(BenchmarkSwitcher.FromAssembly(typeof(LevelBenchmarks).Assembly).Run(args));
