using System.Globalization;

namespace Nosh.App.Running;

/// <summary>What one random run of a level came to.</summary>
internal sealed class RandomPlayResult
{
    private readonly List<string> _faults = new();

    public RandomPlayResult(ulong seed) => Seed = seed;

    public ulong Seed { get; }
    /// <summary>The scene the level ended in, or null when the frames ran out first.</summary>
    public string? Outcome { get; set; }
    public int Frames { get; set; }
    public int Dishes { get; set; }
    public bool Caught { get; set; }
    /// <summary>The character's state in the run's last frame.</summary>
    public int LastState { get; set; }
    public IReadOnlyList<string> Faults => _faults;
    public int FaultCount => _faults.Count;

    public bool Won => Outcome?.StartsWith("Win", StringComparison.Ordinal) == true;
    public bool Lost => Outcome?.StartsWith("Lose", StringComparison.Ordinal) == true;

    public void Fault(long frame, string what)
    {
        // One line a fault kind is enough to find it; a run keeps going only to see a catch through.
        if (_faults.Count < 5) _faults.Add(string.Create(CultureInfo.InvariantCulture, $"frame {frame}: {what}"));
    }

    public string Describe()
    {
        var end = Won ? "win" : Lost ? "lose" : Outcome ?? $"time-out in state {LastState}";
        var line = string.Create(CultureInfo.InvariantCulture, $"seed {Seed}: {end} after {Frames} frames, {Dishes} {(Dishes == 1 ? "dish" : "dishes")}{(Caught ? ", caught" : "")}");
        return _faults.Count == 0 ? line : line + "\n  fault: " + string.Join("\n  fault: ", _faults);
    }
}

/// <summary>The totals over every run of a level.</summary>
internal sealed class RandomPlayTotals
{
    public int Runs { get; private set; }
    public int Wins { get; private set; }
    public int Losses { get; private set; }
    public int TimeOuts { get; private set; }
    public int Catches { get; private set; }
    public int Faults { get; private set; }
    public long Frames { get; private set; }

    public void Add(RandomPlayResult result)
    {
        Runs++;
        Frames += result.Frames;
        if (result.Won) Wins++;
        else if (result.Lost) Losses++;
        else TimeOuts++;
        if (result.Caught) Catches++;
        if (result.FaultCount > 0) Faults++;
    }

    public string Describe(string level) => string.Create(CultureInfo.InvariantCulture,
        $"{level}: {Runs} runs, {Frames} frames ({Frames / 60.0 / 60.0:0.#} min of play): {Wins} won, {Losses} lost, {TimeOuts} ran out of time; {Catches} catches; {Faults} runs with a fault");
}
