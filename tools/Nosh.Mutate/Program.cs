using System.Globalization;
using Nosh.Mutate;

// nosh-mutate: feeds the built program bad input as a hostile user would (mutated scene files,
// command lines, input scripts, preference files, analytics outboxes, collector files and traces) and checks that every one ends in a
// clear error: no stack trace, no crash, no run past the time limit, every error one line of
// at most 300 characters, and the saved files as they were.
//
//   dotnet run --project tools/Nosh.Mutate -- [--app PATH] [--sample N] [--seed N] [--limit SECONDS] [--jobs N] [--only KIND,...]
//
// KIND is scenes, args, scripts, prefs or analytics. --sample N runs N cases of each kind, picked by
// the seed; without it every case runs. Exit 1 when any case breaks a rule.

var options = Options.Parse(args);
if (options == null) return 2;

var repo = Repository.Root();
var app = options.App ?? Path.Combine(repo, "src", "Nosh.App", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "nosh.exe" : "nosh");
if (!File.Exists(app))
{
    Console.Error.WriteLine($"nosh-mutate: the program '{app}' does not exist; build it first (dotnet build Nosh.slnx -c Release)");
    return 2;
}
var scenes = Path.Combine(repo, "content", "scenes");
var work = Directory.CreateTempSubdirectory("nosh-mutate-").FullName;
// Cases run as another user must be able to reach their folders.
if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(work, (UnixFileMode)0b111_101_101);
try
{
    var kinds = new Dictionary<string, Func<IReadOnlyList<Case>>>
    {
        ["scenes"] = () => SceneMutations.All(scenes, options.Seed),
        ["args"] = CommandLineCases.All,
        ["scripts"] = () => ScriptCases.All(options.Seed),
        ["prefs"] = PreferenceCases.All,
        ["analytics"] = () => AnalyticsCases.All(options.Seed),
    };
    var runner = new Runner(app, work, TimeSpan.FromSeconds(options.LimitSeconds));
    var total = new Tally();
    foreach (var (kind, make) in kinds)
    {
        if (options.Only != null && !options.Only.Contains(kind)) continue;
        var cases = make();
        var chosen = options.Sample is { } n ? Pick(cases, n, options.Seed) : cases;
        var tally = runner.RunAll(chosen, options.Jobs);
        Console.WriteLine($"{kind}: {tally.Summary(chosen.Count)}");
        total.Add(tally);
    }
    Console.WriteLine($"all: {total.Summary(total.Cases)}");
    var longest = total.LongestError;
    Console.WriteLine($"longest error line ({longest.Length} characters): {(longest.Length > 300 ? longest[..297] + "..." : longest)}");
    foreach (var problem in total.Problems.Take(40)) Console.WriteLine($"  PROBLEM {(problem.Length > 400 ? problem[..397] + "..." : problem)}");
    return total.Problems.Count == 0 ? 0 : 1;
}
finally
{
    try { Directory.Delete(work, recursive: true); }
    catch (IOException) { }
    catch (UnauthorizedAccessException) { }
}

static IReadOnlyList<Case> Pick(IReadOnlyList<Case> cases, int n, int seed)
{
    var random = new Random(seed);
    return cases.OrderBy(_ => random.Next()).Take(n).ToList();
}

namespace Nosh.Mutate
{
    internal sealed record Options(string? App, int? Sample, int Seed, double LimitSeconds, int Jobs, HashSet<string>? Only)
    {
        public static Options? Parse(string[] args)
        {
            string? app = null;
            int? sample = null;
            var seed = 1;
            var limit = 30.0;
            var jobs = Math.Max(1, Environment.ProcessorCount - 1);
            HashSet<string>? only = null;
            for (var i = 0; i < args.Length; i++)
            {
                var value = i + 1 < args.Length ? args[i + 1] : null;
                switch (args[i])
                {
                    case "--app" when value != null: app = value; i++; break;
                    case "--sample" when int.TryParse(value, CultureInfo.InvariantCulture, out var n) && n > 0: sample = n; i++; break;
                    case "--seed" when int.TryParse(value, CultureInfo.InvariantCulture, out var s): seed = s; i++; break;
                    case "--limit" when double.TryParse(value, CultureInfo.InvariantCulture, out var l) && l > 0: limit = l; i++; break;
                    case "--jobs" when int.TryParse(value, CultureInfo.InvariantCulture, out var j) && j > 0: jobs = j; i++; break;
                    case "--only" when value != null: only = value.Split(',').ToHashSet(); i++; break;
                    default:
                        Console.Error.WriteLine($"nosh-mutate: unknown or incomplete option '{args[i]}'; see the comment at the top of tools/Nosh.Mutate/Program.cs");
                        return null;
                }
            }
            return new Options(app, sample, seed, limit, jobs, only);
        }
    }

    internal static class Repository
    {
        public static string Root()
        {
            for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Nosh.slnx"))) return dir.FullName;
            }
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Nosh.slnx"))) return dir.FullName;
            }
            throw new InvalidOperationException("run nosh-mutate inside the Nosh repository");
        }
    }
}
