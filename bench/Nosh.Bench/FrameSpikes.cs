using System.Diagnostics;
using System.Globalization;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Game.Level;

namespace Nosh.Bench;

/// <summary>
/// The longest headless frames of a level's first seconds, when every patrol asks for its
/// first path, and the average after that: each scene run several times, worst case kept.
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
        var library = new SceneLibrary().AddFolder(Path.Combine(AppContext.BaseDirectory, "content", "scenes"));
        var times = new double[2];
        for (var run = 0; run < 2; run++)
        {
            using var host = new GameHost(new HostOptions
            {
                Library = library,
                ComponentAssemblies = new[] { typeof(GameController).Assembly },
                Pointer = new NoPointer(),
            });
            host.Services.Prefs.SetInt("FirstTime", 1);
            host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, level);
            var t = Stopwatch.GetTimestamp();
            host.Start(level);
            host.Step(30);
            times[run] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (run == 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level}: process start to 30 frames played {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{level}: load and first 30 frames {times[0]:0.0} ms cold, {times[1]:0.0} ms warm ({times[0] / times[1]:0.0} times)"));
        return 0;
    }

    public static int Run()
    {
        var work = Path.Combine(Path.GetTempPath(), "nosh-spikes-" + Environment.ProcessId);
        Console.WriteLine("| scene | longest frame of the first 2 s (ms) | its frame | mean frame after (µs) |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var guards in new[] { 0, 30, 100 })
        {
            var library = new SceneLibrary().AddFolder(Path.Combine(AppContext.BaseDirectory, "content", "scenes"));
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
                var worst = 0.0;
                var worstFrame = 0L;
                var after = double.MaxValue;
                for (var run = 0; run < 5; run++)
                {
                    using var host = new GameHost(new HostOptions
                    {
                        Library = library,
                        ComponentAssemblies = new[] { typeof(GameController).Assembly },
                        Pointer = new NoPointer(),
                    });
                    host.Services.Prefs.SetInt("FirstTime", 1);
                    host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, level);
                    host.Start(level);
                    for (var f = 0; f < 120; f++)
                    {
                        var t = Stopwatch.GetTimestamp();
                        host.Step();
                        var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                        // The first run also pays for compiling; the worst of the later runs counts.
                        if (run > 0 && ms > worst) (worst, worstFrame) = (ms, host.Clock.Frame);
                    }
                    var start = Stopwatch.GetTimestamp();
                    host.Step(600);
                    after = Math.Min(after, Stopwatch.GetElapsedTime(start).TotalMicroseconds / 600);
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {(guards > 0 ? name : level)} | {worst:0.00} | {worstFrame} | {after:0.0} |"));
            }
        }
        Directory.Delete(work, recursive: true);
        return 0;
    }
}
