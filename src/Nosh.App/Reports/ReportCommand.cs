/*
 * Turns a collector's file into a per-level report. Build declares the command and passes Run to
 * the guard; Run reads the events, tallies them by client, picks one client and writes its levels
 * as text, CSV and two charts. Bad input, an unusable folder and failed writes leave as a
 * UsageException. The input is checked and the text table built before the first file is written,
 * and the table reaches the output only after all four files are.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using Nosh.App.Collector;
using Nosh.App.CommandLine;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Preferences;

namespace Nosh.App.Reports;

/// <summary>
/// nosh report FILE --out DIR: reads a collector's out file and writes, for each level, the
/// starts, wins, losses, the win rate and the median time to win, as a text table, a CSV
/// table and two charts (the funnel of the round, the win rate per level).
/// </summary>
internal static class ReportCommand
{
    public static Command Build(Func<Func<int>, int> guarded)
    {
        var file = new Argument<string>("FILE") { Description = "a collector's out file (JSON Lines, from nosh collector --out)" };
        var output = new Option<string?>("--out") { Description = "the folder the tables and charts are written to (made if missing)", HelpName = "DIR", Required = true };
        var command = new Command("report", "per level: starts, wins, losses, win rate and median time to win, from a collector's file, as tables and PNG charts")
        {
            file, output,
        };
        // Run is handed over as a delegate, so the guard surrounds the whole run; both values are
        // required, so the parser stops a call without them before this action.
        command.SetAction(result => guarded(() => Run(result.GetValue(file)!, result.GetValue(output)!, Console.Out)));
        return command;
    }

    public static int Run(string file, string folder, TextWriter output)
    {
        if (Directory.Exists(file)) throw new UsageException($"report: '{file}' is a folder, not a collector's file");
        CollectedFile read;
        try
        {
            read = CollectedFile.Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"report: cannot read '{file}': {e.Message}");
        }
        if (File.Exists(folder)) throw new UsageException($"report: --out '{folder}' is a file, not a folder");

        var tallies = LevelTally.ByClient(read.Events);
        // Both clients report every start, win and loss; the first one's are the table's.
        var (client, tally) = tallies.OrderBy(t => t.Key, StringComparer.Ordinal).FirstOrDefault();
        // With no tallies FirstOrDefault gives a default pair, whose tally is null. Past this
        // check there is at least one level, which the funnel needs: it takes the maximum and the
        // first of its steps.
        if (tally == null || tally.IsEmpty)
            throw new UsageException($"report: '{file}' holds no level starts, wins or losses ({read.Events.Count} event(s) read)");
        var levels = tally.Levels.ToList();

        if (read.Torn > 0 || read.Damaged > 0)
            output.WriteLine($"report: skipped {read.Torn} torn last line(s) and {read.Damaged} damaged line(s) of {file}");
        var text = Table(levels, client, tally, tallies, read.Events.Count);
        try
        {
            // CreateDirectory does nothing when the folder exists. The files are written one after
            // another, so a failure part way leaves the earlier ones in place.
            Directory.CreateDirectory(folder);
            AtomicFile.Write(Path.Combine(folder, "report.txt"), Encoding.UTF8.GetBytes(text));
            AtomicFile.Write(Path.Combine(folder, "report.csv"), Encoding.UTF8.GetBytes(Csv(levels)));
            AtomicFile.Write(Path.Combine(folder, "funnel.png"), ReportCharts.Funnel(levels).ToPng());
            AtomicFile.Write(Path.Combine(folder, "win-rate.png"), ReportCharts.WinRate(levels).ToPng());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"report: cannot write to '{folder}': {e.Message}");
        }
        output.Write(text);
        output.WriteLine($"report: wrote report.txt, report.csv, funnel.png and win-rate.png to {folder}");
        return ExitCodes.Ok;
    }

    /// <summary>
    /// A null is a level where no win found a start to close; a median of 90 frames gives "1.5 s".
    /// </summary>
    private static string Seconds(double? s) => s is { } v ? string.Create(CultureInfo.InvariantCulture, $"{v:0.0} s") : "-";

    private static string Percent(double? p) => p is { } v ? string.Create(CultureInfo.InvariantCulture, $"{v:0.0}%") : "-";

    private static string Table(List<LevelTally.Level> levels, string client, LevelTally tally, Dictionary<string, LevelTally> all, int events)
    {
        var b = new StringBuilder();
        // A negative width aligns left, a positive one right; the rows below repeat these widths,
        // and the two must change together.
        b.AppendLine(CultureInfo.InvariantCulture, $"{"level",-10} {"starts",7} {"wins",6} {"losses",7} {"unfinished",11} {"win rate",9} {"median time to win",19}");
        foreach (var l in levels)
        {
            b.AppendLine(CultureInfo.InvariantCulture,
                $"{Excerpt.Of(l.Name, 10),-10} {l.Starts,7} {l.Wins,6} {l.Losses,7} {l.Unfinished,11} {Percent(l.WinRate),9} {Seconds(l.MedianSecondsToWin),19}");
        }
        b.AppendLine(CultureInfo.InvariantCulture, $"from {events} event(s), as {client} reported them; win rate: wins in percent of starts; time: from the level's start to its win, in game time");
        if (tally.Unnamed > 0) b.AppendLine(CultureInfo.InvariantCulture, $"{tally.Unnamed} start(s) carried no level (a first run, before any level was passed): counted as Level1");
        foreach (var (other, theirs) in all)
        {
            if (other == client) continue;
            // Levels come sorted by name, so SequenceEqual compares like with like: a level
            // missing on one side or one differing count is enough for the line. Names and counts
            // are compared, times are not.
            var mine = levels.Select(l => (l.Name, l.Starts, l.Wins, l.Losses));
            var seen = theirs.Levels.Select(l => (l.Name, l.Starts, l.Wins, l.Losses));
            if (!mine.SequenceEqual(seen)) b.AppendLine(CultureInfo.InvariantCulture, $"{other} counted otherwise: {string.Join(", ", seen.Select(s => $"{s.Name} {s.Starts}/{s.Wins}/{s.Losses}"))} (starts/wins/losses)");
        }
        return b.ToString();
    }

    private static string Csv(List<LevelTally.Level> levels)
    {
        var b = new StringBuilder("level,starts,wins,losses,unfinished,win_rate_percent,median_seconds_to_win\n");
        foreach (var l in levels)
        {
            // Invariant culture keeps the decimal point a point, since a comma would split the
            // field. A null rate or median leaves its field empty where the text table shows a
            // dash.
            b.Append(CultureInfo.InvariantCulture,
                $"{Quoted(l.Name)},{l.Starts},{l.Wins},{l.Losses},{l.Unfinished},{l.WinRate?.ToString("0.0", CultureInfo.InvariantCulture)},{l.MedianSecondsToWin?.ToString("0.00", CultureInfo.InvariantCulture)}\n");
        }
        return b.ToString();
    }

    /// <summary>A CSV field: quoted when it holds a separator, a quote or a line end, and never read as a formula.</summary>
    private static string Quoted(string field)
    {
        // The apostrophe goes in before the quoting, so it lands inside the quotes: =a,b becomes
        // "'=a,b".
        if (field.Length > 0 && field[0] is '=' or '+' or '-' or '@') field = "'" + field;
        return field.IndexOfAny([',', '"', '\n', '\r']) < 0 ? field : "\"" + field.Replace("\"", "\"\"") + "\"";
    }
}
