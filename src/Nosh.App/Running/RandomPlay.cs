using System.Globalization;
using System.Numerics;
using Nosh.App.CommandLine;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Engine.Randomness;
using Nosh.Engine.Services;
using Nosh.Game.Hosting;
using Nosh.Game.Player;

namespace Nosh.App.Running;

/// <summary>
/// Plays a level headless with random drags, many seeds in a row, and watches for what must
/// never happen to a player: a free character that no drag moves, a caught character that
/// moves or is never sent to a lose scene, an error in the log, a crash. Prints a line a run
/// and the totals; exit 1 when any run met a fault.
/// </summary>
internal static class RandomPlay
{
    /// <summary>A caught character is in a lose scene within this many frames (the guard's run, boxing and fade).</summary>
    private const int CatchToLoseFrames = 60 * 20;

    /// <param name="trace">Each run's trace (with several runs, FILE-seedN), or null.</param>
    /// <param name="sendAnalytics">Plays with analytics allowed and sends the events to the configured collector.</param>
    public static int Run(SceneLibrary library, string level, int runs, ulong firstSeed, int frames, TextWriter output, string? trace = null, bool sendAnalytics = false)
    {
        if (!library.HasScene(level)) throw new UsageException($"random-play: there is no scene named '{Nosh.Engine.Diagnostics.Excerpt.Of(level)}'");
        var totals = new RandomPlayTotals();
        using var analytics = sendAnalytics ? CollectorAddress.ForGames("random-play") : null;
        for (var i = 0; i < runs; i++)
        {
            var seed = firstSeed + (ulong)i;
            var result = PlayOnce(library, level, seed, frames, Bot.AutoplayRun.FileForRun(trace, seed, runs), analytics);
            totals.Add(result);
            output.WriteLine(result.Describe());
        }
        output.WriteLine(totals.Describe(level));
        return totals.Faults == 0 ? ExitCodes.Ok : ExitCodes.Failed;
    }

    private static RandomPlayResult PlayOnce(SceneLibrary library, string level, ulong seed, int frames, string? traceFile, IAnalyticsTransport? analytics)
    {
        var pointer = new ManualPointer(RandomDragger.Centre);
        using var trace = traceFile == null ? null : Bot.AutoplayRun.OpenTrace(traceFile);
        using var host = new GameHost(GameHosts.Options(library) with
        {
            Trace = trace,
            AnalyticsTransport = analytics,
            Seed = seed,
            Pointer = pointer,
            RecordLog = true,
        });
        // The run is about play, not the first-run tutorial or the consent question (refused, so
        // nothing starts and nothing is recorded, unless the runs send their analytics).
        ReturningPlayer.Store(host.Services.Prefs, library, level, analytics: analytics != null);
        host.Start(level);
        host.Step();   // the frame that builds the level

        var result = new RandomPlayResult(seed);
        var dragger = new RandomDragger(new RandomSource(seed ^ 0x9E3779B97F4A7C15UL), pointer);
        var watch = new StuckWatch();
        long? caughtAt = null;
        var caughtWhere = Vector3.Zero;
        var loggedErrors = 0;
        var limit = frames;
        for (var frame = 0; frame < limit; frame++)
        {
            if (host.ActiveSceneName != level)
            {
                result.Outcome = host.ActiveSceneName;
                break;
            }
            var player = host.Scene!.FindWithTag(PlayerController.Tag)?.GetComponent<PlayerController>();
            if (player == null)
            {
                result.Fault(frame, $"{level} has no character");
                break;
            }
            dragger.Act(player, host.Scene);
            watch.Observe(player, dragger, frame, result);
            if (player.Busted && caughtAt == null)
            {
                caughtAt = frame;
                caughtWhere = player.Owner.Position;
                result.Caught = true;
                // However late the catch, the run lasts until the lose scene is due.
                limit = Math.Max(limit, frame + CatchToLoseFrames + 1);
            }
            if (caughtAt is { } since)
            {
                var moved = Vector2.Distance(Flat(caughtWhere), Flat(player.Owner.Position));
                if (moved > 0.01f) result.Fault(frame, $"the caught character moved {moved:0.###} from {caughtWhere}");
                if (frame - since > CatchToLoseFrames) result.Fault(frame, $"caught at frame {since}, and no lose scene {CatchToLoseFrames / 60} s later");
            }
            if (!float.IsFinite(player.Owner.Position.X) || !float.IsFinite(player.Owner.Position.Z))
                result.Fault(frame, "the character's position is not a number");
            result.Dishes = player.YemekCounter;
            result.LastState = player.PlayerState;

            try
            {
                host.Step();
            }
            catch (Exception e)
            {
                result.Fault(frame, $"crash: {e.GetType().Name}: {e.Message}");
                break;
            }
            result.Frames = frame + 1;
            var lines = host.Services.Log.Lines;
            for (; loggedErrors < lines.Count; loggedErrors++)
            {
                if (lines[loggedErrors].StartsWith("error:", StringComparison.Ordinal)) result.Fault(frame, lines[loggedErrors]);
            }
            if (result.FaultCount > 0 && caughtAt == null) break;
        }
        if (result.Outcome == null && host.ActiveSceneName != level) result.Outcome = host.ActiveSceneName;
        // The trace's end, and the last analytics events to the collector.
        if (trace != null || analytics != null) host.End();
        return result;
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Parses the command's numbers; a bad one is a usage error naming the option.</summary>
    public static int WholeNumber(string? text, string option, int fallback, int least)
    {
        if (text == null) return fallback;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < least)
            throw new UsageException($"{option} '{text}' is not a whole number of {least} or more");
        return value;
    }
}
