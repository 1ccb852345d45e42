using System.Diagnostics;
using Nosh.Engine.Hosting;

namespace Nosh.Bench;

/// <summary>
/// "crowd GUARDS [FRAMES] [ROUNDS]": a stopwatch over a crowded Level1, for quick comparisons
/// between builds run one after another. Prints each round's mean frame and the best round.
/// </summary>
internal static class CrowdTimer
{
    public static int Run(string[] args)
    {
        var guards = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 100;
        var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600;
        var rounds = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5;
        var folder = Path.Combine(Path.GetTempPath(), "nosh-crowd-timer-" + Environment.ProcessId);
        StaffScenes.Write(folder, guards);
        try
        {
            using GameHost host = BenchHosts.AtLevel(BenchHosts.BuiltIn().AddFolder(folder), "Level1");
            host.Step(600);
            LevelRuns.Check(host, "Level1");
            var times = new List<double>();
            for (var r = 0; r < rounds; r++)
            {
                var watch = Stopwatch.StartNew();
                host.Step(frames);
                times.Add(watch.Elapsed.TotalMicroseconds / frames);
                Console.WriteLine($"{guards} guards, round {r + 1}: {times[^1]:0.0} us a frame");
            }
            times.Sort();
            Console.WriteLine($"{guards} guards: best {times[0]:0.0} us, median {times[times.Count / 2]:0.0} us a frame");
            return 0;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
