using System.Globalization;
using System.Numerics;
using Nosh.App.CommandLine;
using Nosh.App.Running;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Engine.Services;
using Nosh.Game.Hosting;
using Nosh.Game.Player;

namespace Nosh.App.Bot;

/// <summary>One game of the bot: a level from its start, headless, until a win or lose scene or the frames run out.</summary>
internal static class AutoplayRun
{
    /// <param name="analytics">Where the game's analytics events go, with analytics allowed; null refuses analytics, as before.</param>
    public static AutoplayResult Play(SceneLibrary library, string level, ulong seed, int frames, string? traceFile = null, string? recordFile = null,
        IAnalyticsTransport? analytics = null)
    {
        var pointer = new ManualPointer(new Vector2(270, 400));
        using var trace = traceFile == null ? null : OpenTrace(traceFile);
        var recorder = recordFile == null ? null : new SessionRecorder(pointer, SessionFiles.OpenRecording(recordFile));
        using var host = new GameHost(GameHosts.Options(library) with
        {
            Seed = seed,
            Pointer = (IPointerSource?)recorder ?? pointer,
            Trace = trace,
            AnalyticsTransport = analytics,
        });
        // Past the first-run tutorial and the consent question (refused: no service starts, unless the
        // games send their analytics), as a player who has started before.
        var settings = ReturningPlayer.Preferences(library, level, analytics: analytics != null);
        var header = new RecordingHeader(seed, level, host.Services.Screen.Width, host.Services.Screen.Height, [], settings);
        SessionFiles.StorePreferences(header, host.Services.Prefs);
        host.Start(level);
        recorder?.Begin(header, host.Services.Screen);

        var result = new AutoplayResult(seed);
        host.Step();   // the frame that builds the level
        AutoplayBot? bot = null;
        for (var frame = 1; frame < frames; frame++)
        {
            if (host.ActiveSceneName != level)
            {
                result.Outcome = host.ActiveSceneName;
                break;
            }
            var player = host.Scene!.FindWithTag(PlayerController.Tag)?.GetComponent<PlayerController>()
                ?? throw new UsageException($"autoplay: scene '{host.ActiveSceneName}' has no character to play");
            bot ??= new AutoplayBot(pointer, host.Scene);
            if (player.Busted && result.CaughtWhile == null) result.CaughtWhile = bot.Doing;
            bot.Act(host.Scene, player);
            result.Dishes = player.YemekCounter;
            host.Step();
            result.Frames = frame + 1;
        }
        if (result.Outcome == null && host.ActiveSceneName != level) result.Outcome = host.ActiveSceneName;
        result.EndedWhile = bot?.Doing;
        host.End();
        recorder?.End(host.Clock.Frame + 1);
        recorder?.Dispose();
        return result;
    }

    internal static FileStream OpenTrace(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--trace: cannot write '{path}': {e.Message}");
        }
    }

    /// <summary>The file of one run among several: the seed goes before the extension.</summary>
    public static string? FileForRun(string? file, ulong seed, int runs)
    {
        if (file == null || runs == 1) return file;
        var extension = Path.GetExtension(file);
        return string.Create(CultureInfo.InvariantCulture, $"{file[..^extension.Length]}-seed{seed}{extension}");
    }
}
