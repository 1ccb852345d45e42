using System.Globalization;
using Nosh.Engine.Hosting;

namespace Nosh.Game.Level;

/// <summary>
/// Each level's best time and whether it was ever won, kept by level name in the records
/// file beside the preferences (never in the preferences, whose keys stay as they are).
/// Times are in sixtieths of a second of play.
/// </summary>
public static class LevelBest
{
    public const string BestField = "best";
    public const string WonField = "won";

    /// <summary>The fastest win of the level; null when it was never won.</summary>
    public static int? Best(EngineServices services, string level) => services.Records.Get(level, BestField);

    public static bool Won(EngineServices services, string level) => services.Records.Get(level, WonField) is > 0;

    public static bool Played(EngineServices services, string level) => services.Records.Get(level, WonField) != null;

    /// <summary>Notes one play of the level; true when it was won faster than ever before.</summary>
    public static bool Record(EngineServices services, string level, int time, bool won)
    {
        var best = Best(services, level);
        if (!won)
        {
            services.Records.Set(level, (WonField, Won(services, level) ? 1 : 0));
            return false;
        }
        var newBest = best == null || time < best;
        services.Records.Set(level, (WonField, 1), (BestField, newBest ? time : best!.Value));
        return newBest;
    }

    /// <summary>A time as minutes, seconds and tenths: 2 472 sixtieths is "0:41.2".</summary>
    public static string Show(int time)
    {
        var tenths = (time + 3) / 6;
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths % 600 / 10:00}.{tenths % 10}");
    }
}
