using System.Diagnostics;
using System.Globalization;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Game.Level;

namespace Nosh.Bench;

/// <summary>
/// A level's first headless frames: frame 0, which loads the scene, starts it and has every
/// patrol ask for its first path, and the longest frame of the two seconds after it. Each
/// scene is run five times, with a pause after each for the runtime's background compiling;
/// the first run, which also compiles, is left out.
/// </summary>
internal static class FrameSpikes
{
    /// <summary>
    /// In a fresh process, nothing compiled yet: the first half second of a level (30 frames)
    /// against the same frames once warm, as a ratio, and the start to the first frame.
    /// </summary>
    public static int Cold(string level)
    {
        var started = Stopwatch.GetTimestamp();
        var library = BenchHosts.BuiltIn();
        var times = new double[2];
        for (var run = 0; run < 2; run++)
        {
            var t = Stopwatch.GetTimestamp();
            using var host = BenchHosts.AtLevel(library, level);
            host.Step(30);
            times[run] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (run == 1) LevelRuns.Check(host, level);
            if (run == 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level}: process start to 30 frames played {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{level}: load and first 30 frames {times[0]:0.0} ms cold, {times[1]:0.0} ms warm ({times[0] / times[1]:0.0} times)"));
        return 0;
    }

    public static int Run()
    {
        var work = Path.Combine(Path.GetTempPath(), "nosh-spikes-" + Environment.ProcessId);
        Console.WriteLine("| scene | frame 0: load, start and first paths (ms) | longest of frames 1 to 119 (ms) |");
        Console.WriteLine("|---|---|---|");
        foreach (var guards in new[] { 0, 30, 100 })
        {
            var library = BenchHosts.BuiltIn();
            var name = "Level1";
            if (guards > 0)
            {
                var folder = Path.Combine(work, guards.ToString(CultureInfo.InvariantCulture));
                StaffScenes.Write(folder, guards);
                library.AddFolder(folder);
                name = $"{guards} guards";
            }
            foreach (var level in guards > 0 ? new[] { "Level1" } : new[] { "Level1", "Level2", "Level3" })
            {
                var first = double.MaxValue;
                var worst = double.MaxValue;
                for (var run = 0; run < 5; run++)
                {
                    using var host = BenchHosts.AtLevel(library, level);
                    var longest = 0.0;
                    for (var f = 0; f < 120; f++)
                    {
                        var t = Stopwatch.GetTimestamp();
                        var g0 = GC.CollectionCount(0); var g2 = GC.CollectionCount(2);
                        host.Step();
                        var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                        if (f == 0 && run > 0) first = Math.Min(first, ms);
                        else if (f > 0) longest = Math.Max(longest, ms);
                    }
                    if (run == 4) LevelRuns.Check(host, guards > 0 ? name : level);
                    // The first run also pays for compiling; the machine is shared, so the best later run counts.
                    if (run > 0) worst = Math.Min(worst, longest);
                    // Time for the runtime to finish compiling what the runs made hot, as a player's
                    // machine has while the menu shows: otherwise a run measures the compiler.
                    Thread.Sleep(300);
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {(guards > 0 ? name : level)} | {first:0.00} | {worst:0.00} |"));
            }
        }
        Directory.Delete(work, recursive: true);
        return 0;
    }
}
