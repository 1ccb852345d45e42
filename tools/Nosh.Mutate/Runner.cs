using System.Collections.Concurrent;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Nosh.Mutate;

/// <summary>
/// One bad input: files it writes into its own folder, then the runs of the program that
/// read them. In arguments, {dir} stands for the case's folder.
/// </summary>
internal sealed record Case(string Name, Action<string> Setup, IReadOnlyList<Run> Runs);

/// <param name="Args">The program's arguments.</param>
/// <param name="Exits">The exit codes that are right for this input; null allows 0, 1 and 2.</param>
/// <param name="Check">A further rule on the result; returns what is wrong, or null.</param>
/// <param name="AsOtherUser">Run as an unprivileged user (permissions mean nothing to root); skipped when that cannot be done.</param>
/// <param name="Validate">A validate run, whose faults (exit 1) are lines on stdout.</param>
/// <param name="MaySave">The run plays before it fails (a trace that cannot be written), so it saves as any run does.</param>
internal sealed record Run(string[] Args, int[]? Exits = null, Func<string, Result, string?>? Check = null, bool AsOtherUser = false, bool Validate = false, bool MaySave = false);

internal sealed record Result(int ExitCode, bool TimedOut, string Stdout, string Stderr, TimeSpan Took);

/// <summary>Runs cases and judges every run by the rules for bad input.</summary>
internal sealed partial class Runner(string app, string work, TimeSpan limit)
{
    private const int LongestLine = 300;
    private int _next;

    public Tally RunAll(IReadOnlyList<Case> cases, int jobs)
    {
        var tally = new Tally();
        var bag = new ConcurrentBag<Tally>();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = jobs }, c =>
        {
            var one = new Tally();
            RunCase(c, one);
            bag.Add(one);
        });
        foreach (var t in bag) tally.Add(t);
        tally.Cases = cases.Count;
        return tally;
    }

    private void RunCase(Case c, Tally tally)
    {
        var dir = Path.Combine(work, Interlocked.Increment(ref _next).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        try
        {
            c.Setup(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            tally.Problem($"{c.Name}: setup failed: {e.Message}");
            return;
        }
        foreach (var run in c.Runs)
        {
            if (run.AsOtherUser && OtherUser.IsRoot && !OtherUser.CanSwitch)
            {
                tally.Skipped++;
                continue;
            }
            var args = run.Args.Select(a => a.Replace("{dir}", dir, StringComparison.Ordinal)).ToArray();
            var saved = Snapshot(Path.Combine(dir, "data"));
            var result = Execute(args, dir, run.AsOtherUser && OtherUser.IsRoot);
            tally.Runs++;
            if (result.Took > tally.Slowest) tally.Slowest = result.Took;
            Judge(c.Name, run, args, result, tally);
            // Bad input must leave the saved files alone; a run that played may save.
            if (result.ExitCode != 0 && !result.TimedOut && !run.MaySave && !SameFiles(saved, Snapshot(Path.Combine(dir, "data"))))
            {
                tally.SavedChanged++;
                tally.Problem($"{c.Name}: exit {result.ExitCode} but the saved files changed");
            }
            if (run.Check?.Invoke(dir, result) is { } wrong)
            {
                tally.Problem($"{c.Name}: {wrong}");
            }
        }
        OtherUser.Release(dir);
    }

    private void Judge(string name, Run run, string[] args, Result r, Tally tally)
    {
        var label = $"{name} [{Shown(args)}]";
        if (r.TimedOut)
        {
            tally.Timeouts++;
            tally.Problem($"{label}: still running after {limit.TotalSeconds:0} s");
            return;
        }
        var all = r.Stdout + "\n" + r.Stderr;
        if (all.Contains("Unhandled exception", StringComparison.Ordinal) || StackLine().IsMatch(all))
        {
            tally.StackTraces++;
            tally.Problem($"{label}: stack trace: {FirstLines(r.Stderr)}");
        }
        if (r.ExitCode is not (0 or 1 or 2))
        {
            tally.Crashes++;
            tally.Problem($"{label}: crashed with exit {r.ExitCode}: {FirstLines(r.Stderr)}");
            return;
        }
        if (run.Exits != null && !run.Exits.Contains(r.ExitCode))
        {
            tally.WrongExit++;
            tally.Problem($"{label}: exit {r.ExitCode}, expected {string.Join(" or ", run.Exits)}: {FirstLines(r.Stderr)}");
        }
        if (r.ExitCode == 0) return;

        // The error lines: one "nosh:" line on stderr, or validate's faults on stdout.
        var errors = Lines(r.Stderr).Where(l => l.StartsWith("nosh:", StringComparison.Ordinal)).ToList();
        if (run.Validate && r.ExitCode == 1) errors.AddRange(Lines(r.Stdout));
        else if (errors.Count != 1)
        {
            tally.NotOneLine++;
            tally.Problem($"{label}: exit {r.ExitCode} with {errors.Count} error lines: {FirstLines(r.Stderr)}");
        }
        foreach (var line in errors)
        {
            tally.ErrorLines++;
            if (line.Length > tally.LongestError.Length) tally.LongestError = line;
            if (line.Length > LongestLine)
            {
                tally.TooLong++;
                tally.Problem($"{label}: an error line of {line.Length} characters");
            }
        }
    }

    private Result Execute(string[] args, string dir, bool asOtherUser)
    {
        var start = new ProcessStartInfo
        {
            FileName = asOtherUser ? OtherUser.Wrapper : app,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
            UseShellExecute = false,
        };
        if (asOtherUser)
        {
            foreach (var a in OtherUser.WrapperArgs) start.ArgumentList.Add(a);
            start.ArgumentList.Add(app);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        // Headless runs need no display; runs that open the window must find none.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["HOME"] = dir;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "xdg");
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var done = process.WaitForExit(limit);
        if (!done)
        {
            try { process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            process.WaitForExit();
        }
        return new Result(done ? process.ExitCode : -1, !done, stdout.Result, stderr.Result, clock.Elapsed);
    }

    private static Dictionary<string, string> Snapshot(string folder)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return files;
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            try { files[Path.GetRelativePath(folder, f)] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { files[Path.GetRelativePath(folder, f)] = "unreadable"; }
        }
        return files;
    }

    private static bool SameFiles(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var h) && h == p.Value);

    private static IEnumerable<string> Lines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0);

    private static string FirstLines(string text) => Shown([string.Join(" | ", Lines(text).Take(3))]);

    private static string Shown(string[] args)
    {
        var joined = string.Join(' ', args.Select(a => a.Length > 60 ? a[..57] + "..." : a));
        return joined.Length > 240 ? joined[..237] + "..." : joined;
    }

    [GeneratedRegex(@"^\s+at \S.*\)( in .*)?$", RegexOptions.Multiline)]
    private static partial Regex StackLine();
}

/// <summary>The figures of a set of cases.</summary>
internal sealed class Tally
{
    private readonly object _lock = new();
    public int Cases { get; set; }
    public int Runs { get; set; }
    public int Skipped { get; set; }
    public int StackTraces { get; set; }
    public int Crashes { get; set; }
    public int Timeouts { get; set; }
    public int WrongExit { get; set; }
    public int NotOneLine { get; set; }
    public int TooLong { get; set; }
    public int SavedChanged { get; set; }
    public int ErrorLines { get; set; }
    public string LongestError { get; set; } = "";
    public TimeSpan Slowest { get; set; }
    public List<string> Problems { get; } = new();

    public void Problem(string text)
    {
        lock (_lock) Problems.Add(text);
    }

    public void Add(Tally t)
    {
        Cases += t.Cases;
        Runs += t.Runs;
        Skipped += t.Skipped;
        StackTraces += t.StackTraces;
        Crashes += t.Crashes;
        Timeouts += t.Timeouts;
        WrongExit += t.WrongExit;
        NotOneLine += t.NotOneLine;
        TooLong += t.TooLong;
        SavedChanged += t.SavedChanged;
        ErrorLines += t.ErrorLines;
        if (t.LongestError.Length > LongestError.Length) LongestError = t.LongestError;
        if (t.Slowest > Slowest) Slowest = t.Slowest;
        Problems.AddRange(t.Problems);
    }

    public string Summary(int cases) =>
        $"{cases} cases, {Runs} runs ({Skipped} skipped), {StackTraces} stack traces, {Crashes} crashes, {Timeouts} past the limit, " +
        $"{WrongExit} wrong exit codes, {NotOneLine} errors not one line, {SavedChanged} with saved files changed, " +
        $"{ErrorLines} error lines, longest {LongestError.Length} characters; slowest run {Slowest.TotalSeconds:0.0} s";
}

/// <summary>
/// An unprivileged user to run permission cases as when this tool runs as root (for whom
/// no file is unreadable): "nobody", through setpriv. Any other user runs them as itself.
/// </summary>
internal static class OtherUser
{
    public const string Wrapper = "/usr/bin/setpriv";
    public static readonly string[] WrapperArgs = ["--reuid=65534", "--regid=65534", "--clear-groups", "--"];

    public static bool IsRoot { get; } = !OperatingSystem.IsWindows() && Environment.UserName == "root";
    public static bool CanSwitch { get; } = File.Exists(Wrapper);

    /// <summary>Gives a case folder back to whoever runs the tool, so that it can be deleted.</summary>
    public static void Release(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var f in Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories))
        {
            try { File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
