/*
 * Turns a folder of recorded traces into one PNG that marks events on a level's plan and counts
 * them in a key beside it. Build declares the command line and hands the parsed values to Run,
 * which checks them, has Read gather positions from the trace files, starts the level in a game
 * host to get its live scene, and passes both to Draw. Positions stay in world units until Draw
 * maps them through the FloorPlan. Bad input and files that can't be read or written surface as
 * UsageException; a finished run returns ExitCodes.Ok.
 */
using System.CommandLine;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Nosh.App.Charts;
using Nosh.App.Collector;
using Nosh.App.CommandLine;
using Nosh.App.Running;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Hosting;
using Nosh.Engine.Preferences;
using Nosh.Game.Hosting;

namespace Nosh.App.Reports;

/// <summary>
/// nosh heatmap LEVEL --traces DIR --out FILE.png: from the traces in DIR (random play,
/// the bot, replayed sessions), where on the level's floor the character was caught, where
/// a cone first had it in sight in each game, and where it hid, drawn over the level seen
/// from above.
/// </summary>
internal static class HeatmapCommand
{
    private static readonly Rgb Paper = new(250, 248, 243);
    private static readonly Rgb Ink = new(40, 40, 48);
    /// <summary>
    /// Caught, Seen and Hid each colour both the marks on the plan and their rows in the key, so
    /// the two stay matched.
    /// </summary>
    private static readonly Rgb Caught = new(210, 30, 40);
    private static readonly Rgb Seen = new(245, 140, 0);
    private static readonly Rgb Hid = new(20, 110, 50);

    public static Command Build(Func<Func<int>, int> guarded)
    {
        var level = new Argument<string>("LEVEL") { Description = "the level to draw: Level1, Level2 or Level3" };
        var traces = new Option<string?>("--traces") { Description = "a folder of traces (*.jsonl, from --trace of random-play, autoplay or a replay)", HelpName = "DIR", Required = true };
        var output = new Option<string?>("--out") { Description = "the PNG file to write", HelpName = "FILE.png", Required = true };
        var scenes = new Option<string?>("--scenes") { Description = "scene files in DIR replace or add to the built-in ones", HelpName = "DIR" };
        var command = new Command("heatmap", "where characters were caught, first seen and hid, from traces, drawn over the level seen from above")
        {
            level, traces, output, scenes,
        };
        // The three values with ! are required by the parser; scenes may be null. Run executes
        // inside guarded, whose int becomes the exit code.
        command.SetAction(result => guarded(() => Run(result.GetValue(level)!, result.GetValue(traces)!, result.GetValue(output)!, result.GetValue(scenes), Console.Out)));
        return command;
    }

    /// <summary>The places read from the traces, each list in the order met.</summary>
    internal sealed record Places(List<Vector2> Caught, List<Vector2> FirstSeen, List<Vector2> Hid, int Traces, int Games);

    /// <summary>
    /// The arguments are checked and the traces read before the host is built, so a mistyped level
    /// or an empty folder ends the run without starting a game.
    /// </summary>
    public static int Run(string level, string folder, string file, string? scenes, TextWriter output)
    {
        var library = BuiltInContent.Library(scenes);
        if (!library.HasScene(level)) throw new UsageException($"heatmap: there is no scene named '{Excerpt.Of(level)}'");
        if (!Directory.Exists(folder)) throw new UsageException($"heatmap: --traces '{folder}' is not a folder");
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"heatmap: --out '{file}' is not a .png file");
        // Ordinal order makes the reading order independent of the file system and the culture,
        // and with it the order of the lists in Places.
        var files = Directory.EnumerateFiles(folder, "*.jsonl", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0) throw new UsageException($"heatmap: --traces '{folder}' holds no trace (*.jsonl)");

        var places = Read(files, level, out var skipped);
        if (places.Games == 0) throw new UsageException($"heatmap: none of the {files.Count} trace(s) in '{folder}' plays {level}");

        using var host = new GameHost(GameHosts.Options(library));
        // Built as a returning player's: a level of the round as the saved one, any other as itself.
        ReturningPlayer.Store(host.Services.Prefs, library, level);
        host.Start(level);
        // FloorPlan reads the running scene's navigation grid and colliders, and its constructor
        // throws if there is no grid, so Start and Step come before it.
        host.Step();
        var canvas = Draw(new FloorPlan(host.Scene!), level, places);
        try
        {
            // The full path is taken first because a bare name such as map.png has an empty
            // directory part, which CreateDirectory rejects with an exception not caught below.
            var where = Path.GetDirectoryName(Path.GetFullPath(file));
            if (where != null) Directory.CreateDirectory(where);
            AtomicFile.Write(file, canvas.ToPng());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"heatmap: cannot write '{file}': {e.Message}");
        }
        if (skipped > 0) output.WriteLine($"heatmap: skipped {skipped} torn or damaged line(s) of the traces");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"heatmap: {level} from {places.Games} game(s) in {places.Traces} trace(s): {places.Caught.Count} caught, {places.FirstSeen.Count} first seen, {places.Hid.Count} hid; wrote {file}"));
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Reads the events of the level from each trace: every catch and every hiding, and in
    /// each game of the level (from its scene event on) the first sighting only.
    /// </summary>
    internal static Places Read(IEnumerable<string> files, string level, out int skipped)
    {
        // The lists are filled in place, while the two counts are kept in locals and set by the
        // with expression at the end, which keeps the same lists.
        var places = new Places([], [], [], 0, 0);
        var traces = 0;
        var games = 0;
        skipped = 0;
        foreach (var path in files)
        {
            CollectedFile trace;
            try
            {
                trace = CollectedFile.Read(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new UsageException($"heatmap: cannot read '{path}': {e.Message}");
            }
            // Counts bad lines from every file read, including traces that turn out not to play
            // this level.
            skipped += trace.Torn + trace.Damaged;
            var counted = false;
            // Starts as true so that a sighting before the level's first scene event is not
            // counted. For scene, seen, seen, scene, seen, all of this level, the result is two
            // games, one trace and two first sightings.
            var seenInGame = true;
            foreach (var e in trace.Events)
            {
                var type = Text(e, "type");
                if (type == "scene")
                {
                    if (Text(e, "name") != level) continue;
                    games++;
                    seenInGame = false;
                    if (!counted) traces++;
                    counted = true;
                    continue;
                }
                // An event without a usable position is dropped before the switch, so a sighting
                // of that kind does not use up the game's first one.
                if (Text(e, "scene") != level || Position(e) is not { } p) continue;
                switch (type)
                {
                    case "caught":
                        places.Caught.Add(p);
                        break;
                    case "hid":
                        places.Hid.Add(p);
                        break;
                    case "seen" when !seenInGame:
                        places.FirstSeen.Add(p);
                        seenInGame = true;
                        break;
                }
            }
        }
        return places with { Traces = traces, Games = games };
    }

    /// <summary>
    /// A missing or non-string property gives null, which equals no level name and matches no event
    /// type, so such an event is passed over.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Accepts exactly two finite numbers, world x then z; z lands in the vector's Y, as
    /// FloorPlan.PixelOf expects. The finite check matters because a number too large for a float,
    /// such as 1e60, can be read as infinity.
    /// </summary>
    private static Vector2? Position(JsonElement e)
    {
        if (!e.TryGetProperty("pos", out var pos) || pos.ValueKind != JsonValueKind.Array || pos.GetArrayLength() != 2) return null;
        if (pos[0].ValueKind != JsonValueKind.Number || pos[1].ValueKind != JsonValueKind.Number
            || !pos[0].TryGetSingle(out var x) || !pos[1].TryGetSingle(out var z) || !float.IsFinite(x) || !float.IsFinite(z)) return null;
        return new Vector2(x, z);
    }

    private static Canvas Draw(FloorPlan plan, string level, Places places)
    {
        const int side = 900, margin = 30, title = 80, keyWidth = 400;
        // Fit sets the scale and offset that PlanWidth, PlanHeight and PixelOf depend on, so it
        // must precede the canvas size and every mark.
        plan.Fit(side, margin, title);
        // The width holds the plan, the key and three margins. The height leaves the key at least
        // 420 pixels: a plan of 900 by 300 gives a canvas of 1390 by 530.
        var canvas = new Canvas(plan.PlanWidth + 3 * margin + keyWidth, title + Math.Max(plan.PlanHeight, 420) + margin, Paper);
        canvas.Text(margin, 18, $"{Excerpt.Of(level, 20)} FROM ABOVE", Ink, 3);
        canvas.Text(margin, 48, "WHERE CHARACTERS WERE CAUGHT, FIRST SEEN AND HID", Ink);
        // Must run before plan.Key(), which lists only the kinds of place that drawing has met.
        plan.Draw(canvas);
        // Each mark is faint alone: where many fall together the colour deepens.
        foreach (var p in places.Hid) Mark(canvas, plan.PixelOf(p), Hid, 8, 0.30f);
        // The character hides at a few fixed places, where marks pile up into one: each says how many.
        foreach (var spot in places.Hid.GroupBy(p => (MathF.Round(p.X * 2), MathF.Round(p.Y * 2))))
        {
            // Doubling before rounding groups positions into half-unit squares: x of 1.1 and 1.2
            // both round to 2, while 1.3 rounds to 3. The count sits beside the group's first
            // position, not its middle.
            var at = plan.PixelOf(spot.First());
            var count = spot.Count().ToString(CultureInfo.InvariantCulture);
            canvas.Fill((int)at.X + 8, (int)at.Y - 9, PixelFont.Measure(count, 2) + 4, 18, Paper, 0.85f);
            canvas.Text((int)at.X + 10, (int)at.Y - 7, count, Hid);
        }
        foreach (var p in places.FirstSeen) Mark(canvas, plan.PixelOf(p), Seen, 7, 0.35f);
        // Painted last, so catches lie over sightings, hiding marks and their counts.
        foreach (var p in places.Caught) Mark(canvas, plan.PixelOf(p), Caught, 7, 0.40f);

        // The key starts one margin right of the plan's edge; y then runs down through its rows.
        var x = plan.PlanWidth + 2 * margin;
        var y = title + 10;
        foreach (var (colour, name, count) in new[] { (Caught, "CAUGHT", places.Caught.Count), (Seen, "FIRST SEEN IN A GAME", places.FirstSeen.Count), (Hid, "HID", places.Hid.Count) })
        {
            canvas.Disc(x + 9, y + 7, 8, colour);
            canvas.Text(x + 26, y, string.Create(CultureInfo.InvariantCulture, $"{name}: {count}"), Ink);
            y += 30;
        }
        y += 20;
        foreach (var (colour, name) in plan.Key())
        {
            canvas.Fill(x, y, 18, 14, colour);
            canvas.Text(x + 26, y, name, Ink);
            y += 26;
        }
        y += 20;
        canvas.Text(x, y, string.Create(CultureInfo.InvariantCulture, $"FROM {places.Games} GAME(S)"), Ink);
        canvas.Text(x, y + 24, string.Create(CultureInfo.InvariantCulture, $"IN {places.Traces} TRACE(S)"), Ink);
        canvas.Text(x, y + 60, "+X TO THE RIGHT, +Z UP,", Ink);
        canvas.Text(x, y + 84, "AS THE LEVEL'S CAMERA SHOWS IT", Ink);
        return canvas;
    }

    private static void Mark(Canvas canvas, Vector2 at, Rgb colour, float radius, float alpha) => canvas.Disc(at.X, at.Y, radius, colour, alpha);
}
