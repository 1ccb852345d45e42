using System.Diagnostics;
using System.Globalization;
using Nosh.Engine.Hosting;

namespace Nosh.Bench;

/// <summary>
/// "crowd GUARDS[,GUARDS...] [FRAMES] [ROUNDS]": a stopwatch over crowded copies of Level1, for
/// quick comparisons between builds run one after another. Prints each round's mean frame and
/// each crowd's best and median round. Several crowds take their rounds in turn in one process,
/// so that what each costs against the others is measured on the machine as it is at the time:
/// "crowd 100,300" gives the 300-guard crowd's cost against the 100's, round by round. A crowd
/// written GUARDSxROOMS is spread over that many copies of the room, each with its share:
/// "crowd 100,300x3" sets 300 guards at the density of 100 beside 100.
/// The rounds start at the same frame in every build (600), after a throwaway copy of the
/// first crowd has played for a few seconds: the runtime compiles its hot code in steps over
/// the first seconds, and a round timed before that would time the compiling too.
/// </summary>
internal static class CrowdTimer
{
    public static int Run(string[] args)
    {
        var crowds = (args.Length > 0 ? args[0].Split(',') : ["100"]).Select(Crowd).ToArray();
        var frames = args.Length > 1 ? Count(args[1]) : 600;
        var rounds = args.Length > 2 ? Count(args[2]) : 5;
        var folders = new List<string>();
        var hosts = new List<GameHost>();
        try
        {
            using (var warm = Host(crowds[0], folders))
            {
                for (var watch = Stopwatch.StartNew(); watch.Elapsed < WarmUp;) warm.Step(60);
            }
            foreach (var crowd in crowds) hosts.Add(Host(crowd, folders));
            var times = crowds.Select(_ => new List<double>()).ToArray();
            for (var r = 0; r < rounds; r++)
            {
                for (var c = 0; c < crowds.Length; c++)
                {
                    var watch = Stopwatch.StartNew();
                    hosts[c].Step(frames);
                    times[c].Add(watch.Elapsed.TotalMicroseconds / frames);
                    Console.WriteLine($"{crowds[c]} guards, round {r + 1}: {times[c][^1]:0.0} us a frame");
                }
                if (crowds.Length > 1)
                    Console.WriteLine($"round {r + 1}: " + string.Join(", ", crowds.Skip(1).Select((g, c) => $"{g}/{crowds[0]} {times[c + 1][^1] / times[0][^1]:0.00}")));
            }
            for (var c = 0; c < crowds.Length; c++)
            {
                var sorted = times[c].Order().ToList();
                Console.WriteLine($"{crowds[c]} guards: best {sorted[0]:0.0} us, median {sorted[sorted.Count / 2]:0.0} us a frame");
            }
            for (var c = 1; c < crowds.Length; c++)
            {
                var ratios = times[c].Zip(times[0], (a, b) => a / b).Order().ToList();
                Console.WriteLine($"{crowds[c]}/{crowds[0]} guards: median {ratios[ratios.Count / 2]:0.00} of {ratios.Count} rounds, from {ratios[0]:0.00} to {ratios[^1]:0.00}");
            }
            return 0;
        }
        finally
        {
            foreach (var host in hosts) host.Dispose();
            foreach (var folder in folders) Directory.Delete(folder, recursive: true);
        }
    }

    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);

    /// <summary>A crowd as asked for: so many guards, in so many copies of the room.</summary>
    private readonly record struct CrowdSize(int Guards, int Rooms)
    {
        public override string ToString() => Rooms == 1 ? $"{Guards}" : $"{Guards}x{Rooms}";
    }

    /// <summary>"300", or "300x3" for 300 guards over three rooms.</summary>
    private static CrowdSize Crowd(string text)
    {
        var parts = text.Split('x');
        // The scene's writer refuses guards that do not share out evenly over the rooms.
        return parts.Length switch
        {
            1 => new CrowdSize(Count(parts[0]), 1),
            2 => new CrowdSize(Count(parts[0]), Count(parts[1])),
            _ => throw new ArgumentException($"crowd: '{text}' is neither GUARDS nor GUARDSxROOMS"),
        };
    }

    /// <summary>Level1 with the crowd, at frame 600 and checked to run; its folder noted for removal.</summary>
    private static GameHost Host(CrowdSize crowd, List<string> folders)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"nosh-crowd-timer-{Environment.ProcessId}-{folders.Count}");
        folders.Add(folder);
        StaffScenes.Write(folder, crowd.Guards, crowd.Rooms);
        var host = BenchHosts.AtLevel(BenchHosts.BuiltIn().AddFolder(folder), "Level1");
        host.Step(600);
        LevelRuns.Check(host, "Level1");
        return host;
    }

    private static int Count(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new ArgumentException($"crowd: '{text}' is not a count above zero");
}
