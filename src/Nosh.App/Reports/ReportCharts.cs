using System.Globalization;
using Nosh.App.Charts;

namespace Nosh.App.Reports;

/// <summary>The report's two charts: the funnel of the round, and the win rate of each level.</summary>
internal static class ReportCharts
{
    private static readonly Rgb Paper = new(250, 248, 243);
    private static readonly Rgb Ink = new(40, 40, 48);
    private static readonly Rgb Faint = new(200, 198, 190);
    private static readonly Rgb Started = new(70, 120, 190);
    private static readonly Rgb Won = new(60, 160, 90);
    private static readonly Rgb Lost = new(200, 80, 60);

    /// <summary>
    /// The round from the first level's starts to the last level's wins: a bar for each
    /// level's starts and one for its wins, all on one scale, with each bar's share of the
    /// round's first step.
    /// </summary>
    public static Canvas Funnel(IReadOnlyList<LevelTally.Level> levels)
    {
        const int left = 230, right = 190, top = 70, row = 44, bar = 30;
        var steps = levels.SelectMany(l => new[] { (Name(l) + " STARTED", l.Starts, Started), (Name(l) + " WON", l.Wins, Won) }).ToList();
        var canvas = new Canvas(1000, top + steps.Count * row + 50, Paper);
        canvas.Text(20, 20, "THE ROUND: STARTS AND WINS, LEVEL BY LEVEL", Ink, 3);
        var most = Math.Max(1, steps.Max(s => s.Item2));
        var first = Math.Max(1, steps[0].Item2);
        var width = canvas.Width - left - right;
        for (var i = 0; i < steps.Count; i++)
        {
            var (name, count, colour) = steps[i];
            var y = top + i * row;
            var length = (int)Math.Round(width * (double)count / most);
            canvas.TextRight(left - 14, y + (bar - 14) / 2, name, Ink);
            canvas.Fill(left, y, width, bar, Faint, 0.35f);
            canvas.Fill(left, y, length, bar, colour);
            var share = string.Create(CultureInfo.InvariantCulture, $"{count}  ({100.0 * count / first:0}%)");
            canvas.Text(left + width + 12, y + (bar - 14) / 2, share, Ink);
        }
        canvas.Text(20, canvas.Height - 30, "EACH BAR: GAMES, AND IN BRACKETS THEIR SHARE OF THE FIRST LEVEL'S STARTS", Ink);
        return canvas;
    }

    /// <summary>A level's name as a label has room for it.</summary>
    private static string Name(LevelTally.Level level) => Nosh.Engine.Diagnostics.Excerpt.Of(level.Name, 10);

    /// <summary>Each level's win rate as a column from 0 to 100 %, with its wins and starts under it.</summary>
    public static Canvas WinRate(IReadOnlyList<LevelTally.Level> levels)
    {
        const int left = 90, top = 70, plot = 360, column = 120, gap = 70;
        var canvas = new Canvas(Math.Max(700, left + levels.Count * (column + gap) + 40), top + plot + 110, Paper);
        canvas.Text(20, 20, "WIN RATE PER LEVEL", Ink, 3);
        for (var p = 0; p <= 100; p += 25)
        {
            var y = top + plot - plot * p / 100;
            canvas.Fill(left, y, canvas.Width - left - 30, 1, Faint);
            canvas.TextRight(left - 10, y - 7, p.ToString(CultureInfo.InvariantCulture) + "%", Ink);
        }
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var x = left + gap / 2 + i * (column + gap);
            var rate = level.WinRate ?? 0;
            var height = (int)Math.Round(plot * Math.Min(100, rate) / 100);
            var colour = rate >= 50 ? Won : rate >= 20 ? Started : Lost;
            canvas.Fill(x, top + plot - height, column, height, colour);
            var label = level.WinRate is { } r ? string.Create(CultureInfo.InvariantCulture, $"{r:0.0}%") : "-";
            canvas.Text(x + (column - PixelFont.Measure(label, 3)) / 2, top + plot - height - 30, label, Ink, 3);
            canvas.Text(x + (column - PixelFont.Measure(Name(level), 2)) / 2, top + plot + 14, Name(level), Ink);
            var counts = string.Create(CultureInfo.InvariantCulture, $"{level.Wins}/{level.Starts}");
            canvas.Text(x + (column - PixelFont.Measure(counts, 2)) / 2, top + plot + 36, counts, Ink);
        }
        canvas.Text(20, canvas.Height - 30, "WINS IN PERCENT OF STARTS; UNDER EACH: WINS/STARTS", Ink);
        return canvas;
    }
}
