using System.Text.Json;

namespace Nosh.App.Reports;

/// <summary>
/// The rounds of each level as a collector's events tell them: the level starts, wins and
/// losses one analytics client reported, and the time from each start to its win. A win or
/// loss closes the latest start of its level before it (in the file's order) whose frame
/// is not later; its time is the frames between them, at the game's 60 a second.
/// </summary>
internal sealed class LevelTally
{
    public const double FramesPerSecond = 60;

    private readonly Dictionary<string, Level> _levels = new(StringComparer.Ordinal);

    public IEnumerable<Level> Levels => _levels.Values.OrderBy(l => l.Name, NaturalOrder.Instance);

    /// <summary>Starts that carried no level, counted as the first level's.</summary>
    public int Unnamed { get; private set; }

    public bool IsEmpty => _levels.Count == 0;

    /// <summary>The tallies of each client that reported progression, by client name.</summary>
    public static Dictionary<string, LevelTally> ByClient(IEnumerable<JsonElement> events)
    {
        var tallies = new Dictionary<string, LevelTally>(StringComparer.Ordinal);
        foreach (var e in events)
        {
            if (Text(e, "event") != "progression" || Text(e, "client") is not { } client) continue;
            var step = Text(e, "status") switch
            {
                "start" or "started" => Step.Start,
                "complete" or "completed" => Step.Win,
                "fail" or "failed" => Step.Loss,
                _ => (Step?)null,
            };
            if (step == null) continue;
            if (!tallies.TryGetValue(client, out var tally)) tallies[client] = tally = new LevelTally();
            tally.Add(step.Value, LevelOf(e), e.TryGetProperty("frame", out var f) && f.ValueKind == JsonValueKind.Number && f.TryGetInt64(out var frame) ? frame : 0);
        }
        return tallies;
    }

    private void Add(Step step, string? level, long frame)
    {
        if (string.IsNullOrEmpty(level))
        {
            // The saved level is empty until the player has passed the first level once.
            if (step == Step.Start) Unnamed++;
            level = "Level1";
        }
        if (!_levels.TryGetValue(level, out var l)) _levels[level] = l = new Level(level);
        switch (step)
        {
            case Step.Start:
                l.Starts++;
                l.Open.Add(frame);
                break;
            case Step.Win:
                l.Wins++;
                if (l.Close(frame) is { } took) l.WinFrames.Add(took);
                break;
            default:
                l.Losses++;
                l.Close(frame);
                break;
        }
    }

    private static string? LevelOf(JsonElement e)
    {
        if (!e.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Array || fields.GetArrayLength() < 2) return null;
        var second = fields[1];
        return second.ValueKind == JsonValueKind.String ? second.GetString() : null;
    }

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private enum Step { Start, Win, Loss }

    internal sealed class Level(string name)
    {
        public string Name { get; } = name;
        public int Starts { get; set; }
        public int Wins { get; set; }
        public int Losses { get; set; }
        public List<long> WinFrames { get; } = new();
        internal List<long> Open { get; } = new();

        /// <summary>Neither won nor lost: the game was left, or ran out of time.</summary>
        public int Unfinished => Math.Max(0, Starts - Wins - Losses);

        /// <summary>Wins in percent of the starts, as the bot counts its own; null with no start.</summary>
        public double? WinRate => Starts == 0 ? null : 100.0 * Wins / Starts;

        public double? MedianSecondsToWin
        {
            get
            {
                if (WinFrames.Count == 0) return null;
                var sorted = WinFrames.Order().ToList();
                var mid = sorted.Count / 2;
                var frames = sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
                return frames / FramesPerSecond;
            }
        }

        internal long? Close(long frame)
        {
            for (var i = Open.Count - 1; i >= 0; i--)
            {
                if (Open[i] > frame) continue;
                var took = frame - Open[i];
                Open.RemoveAt(i);
                return took;
            }
            return null;
        }
    }
}
