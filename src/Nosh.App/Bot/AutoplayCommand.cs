using System.Globalization;
using Nosh.App.CommandLine;
using Nosh.App.Running;
using Nosh.Engine.Content;

namespace Nosh.App.Bot;

/// <summary>
/// autoplay LEVEL: the bot plays the level K times, run i with seed N + i, and reports each
/// game, the win rate and the median time to win; exit 1 when the win rate is below the bar
/// asked for.
/// </summary>
internal static class AutoplayCommand
{
    public static int Run(SceneLibrary library, string level, ulong firstSeed, int runs, int frames, double? bar, string? trace, string? record, TextWriter output,
        bool sendAnalytics = false)
    {
        if (!library.HasScene(level)) throw new UsageException($"autoplay: there is no scene named '{level}'");
        using var analytics = sendAnalytics ? CollectorAddress.ForGames("autoplay") : null;
        var totals = new AutoplayTotals();
        for (var i = 0; i < runs; i++)
        {
            var seed = firstSeed + (ulong)i;
            var result = AutoplayRun.Play(library, level, seed, frames,
                AutoplayRun.FileForRun(trace, seed, runs), AutoplayRun.FileForRun(record, seed, runs), analytics);
            totals.Add(result);
            output.WriteLine(result.Describe());
        }
        output.WriteLine(totals.Describe(level));
        if (bar is { } least && totals.WinRate < least)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level}: the win rate {totals.WinRate:0.#}% is below the bar of {least:0.#}%"));
            return ExitCodes.Failed;
        }
        return ExitCodes.Ok;
    }
}
