using System.Globalization;

namespace Nosh.App.Bot;

/// <summary>What one game of the bot came to.</summary>
internal sealed class AutoplayResult
{
    public AutoplayResult(ulong seed) => Seed = seed;

    public ulong Seed { get; }
    /// <summary>The scene the level ended in, or null when the frames ran out first.</summary>
    public string? Outcome { get; set; }
    public int Frames { get; set; }
    public int Dishes { get; set; }
    /// <summary>What the bot was about when it was caught.</summary>
    public string? CaughtWhile { get; set; }
    /// <summary>What the bot was about when the frames ran out; null when the game ended first.</summary>
    public string? EndedWhile { get; set; }

    public bool Won => Outcome?.StartsWith("Win", StringComparison.Ordinal) == true;
    public bool Lost => Outcome?.StartsWith("Lose", StringComparison.Ordinal) == true;

    public string Describe()
    {
        var end = Won ? "win" : Lost ? "loss" : "time-out";
        return string.Create(CultureInfo.InvariantCulture, $"seed {Seed}: {end} after {Frames} frames ({Frames / 60.0:0.0} s), {Dishes} {(Dishes == 1 ? "dish" : "dishes")} eaten{(CaughtWhile == null ? "" : ", caught " + CaughtWhile)}{(EndedWhile == null || Won || Lost ? "" : ", still " + EndedWhile)}");
    }
}

/// <summary>The bot's games of one level together: how often it won, and how long a win took.</summary>
internal sealed class AutoplayTotals
{
    private readonly List<int> _winFrames = new();

    public int Runs { get; private set; }
    public int Wins => _winFrames.Count;
    public int Losses { get; private set; }
    public int TimeOuts { get; private set; }

    /// <summary>Wins in percent of the runs.</summary>
    public double WinRate => Runs == 0 ? 0 : 100.0 * Wins / Runs;

    /// <summary>The median frames of the won games (the mean of the middle two for an even count); null with no win.</summary>
    public double? MedianWinFrames
    {
        get
        {
            if (_winFrames.Count == 0) return null;
            var sorted = _winFrames.Order().ToList();
            var mid = sorted.Count / 2;
            return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
        }
    }

    public void Add(AutoplayResult result)
    {
        Runs++;
        if (result.Won) _winFrames.Add(result.Frames);
        else if (result.Lost) Losses++;
        else TimeOuts++;
    }

    public string Describe(string level)
    {
        var median = MedianWinFrames is { } m ? string.Create(CultureInfo.InvariantCulture, $"{m:0.#} frames ({m / 60.0:0.0} s)") : "none";
        return string.Create(CultureInfo.InvariantCulture,
            $"{level}: {Runs} runs, {Wins} won ({WinRate:0.#}%), {Losses} lost, {TimeOuts} ran out of time; median time to win {median}");
    }
}
