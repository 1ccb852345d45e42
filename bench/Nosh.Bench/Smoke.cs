using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Nosh.Bench;

/// <summary>
/// Every benchmark once, in a few seconds: the timed ones for a single call each, in this
/// process, and the window, first-frames, agent and crowd runs for a few frames. What it measures
/// means nothing; it shows that none of the benchmarks has broken (each checks that its level
/// runs before it measures). "smoke --no-window" leaves out the one that needs a display.
/// </summary>
internal static class Smoke
{
    public static int Run(string[] args)
    {
        var failed = 0;
        failed += Measured(BenchmarkSwitcher.FromAssembly(typeof(LevelBenchmarks).Assembly)
            .Run(["--filter", "*", "--job", "Dry", "--inProcess"]));
        failed += FrameSpikes.Run();
        failed += FrameSpikes.Cold("Level1");
        // Where the agents walk is printed a line a frame: only its check is wanted here.
        var output = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            failed += AgentDigest.Run(["30"]);
            // A crowd in one room and one spread over three, a round of ten frames each.
            failed += CrowdTimer.Run(["30,30x3", "10", "1"]);
        }
        finally
        {
            Console.SetOut(output);
        }
        if (!args.Contains("--no-window")) failed += WindowBenchmark.Run(["5", "--smoke"]);
        Console.WriteLine(failed == 0 ? "every benchmark ran" : "a benchmark failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>1 when a benchmark failed (its setup threw, or it gave no figure) or none matched, else 0.</summary>
    public static int Measured(IEnumerable<Summary> summaries)
    {
        var all = summaries.ToList();
        var reports = all.SelectMany(s => s.Reports).ToList();
        var bad = all.Any(s => s.HasCriticalValidationErrors) || reports.Count == 0 || reports.Any(r => !r.Success);
        if (bad) Console.Error.WriteLine("nosh bench: a benchmark failed or none ran");
        return bad ? 1 : 0;
    }
}
