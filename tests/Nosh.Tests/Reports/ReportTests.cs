/*
 * Feeds small event and trace files to the report and heatmap commands and checks their text, CSV
 * and pictures against numbers worked out by hand. Progression writes the analytics lines for the
 * report, while the heatmap test spells out its trace lines. Pictures are read back by Decode, a
 * small PNG reader that shares only the checksum routine with the code under test. All files lie
 * in a temporary folder that Dispose removes.
 */
using System.IO.Compression;
using System.Numerics;
using Nosh.App.Charts;
using Nosh.App.Reports;

namespace Nosh.Tests.Reports;

/// <summary>
/// nosh report and nosh heatmap on small hand-made files: the counts and times a designer
/// reads, a torn last line skipped, the sightings of each game taken once, and PNGs that
/// decode to the picture drawn.
/// </summary>
public sealed class ReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("nosh-report-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// One line of the collected file. The level is the second entry of fields and may be empty;
    /// times are worked out from frame, at 60 to the second.
    /// </summary>
    private static string Progression(string client, string status, string level, long frame) =>
        $$"""{"client":"{{client}}","id":"{{Guid.NewGuid():N}}","time":"2026-01-01T00:00:00.000Z","frame":{{frame}},"event":"progression","status":"{{status}}","fields":["x","{{level}}"]}""";

    /// <summary>
    /// Level1 wins after 600 and 1200 frames, 10 s and 20 s, so the median is 15. Level2 wins after
    /// 1900 - 100 and 4000 - 1000 frames, 30 s and 50 s, so the median is 40. Two wins in three
    /// starts give 66.7 percent.
    /// </summary>
    [Fact]
    public void A_report_counts_starts_wins_and_losses_per_level_with_the_median_time_to_win()
    {
        var lines = new List<string>
        {
            // Level1: three games, won at 10 s and 20 s, one lost; a start with no level saved yet counts as Level1.
            Progression("analytics1", "start", "", 0), Progression("analytics1", "complete", "", 600),
            Progression("analytics1", "start", "Level1", 0), Progression("analytics1", "fail", "Level1", 300),
            Progression("analytics1", "start", "Level1", 0), Progression("analytics1", "complete", "Level1", 1200),
            // Level2: one game won at 30 s, one left unfinished, one won at 50 s; each win closes its own start.
            Progression("analytics1", "start", "Level2", 100), Progression("analytics1", "complete", "Level2", 1900),
            Progression("analytics1", "start", "Level2", 0),
            Progression("analytics1", "start", "Level2", 1000), Progression("analytics1", "complete", "Level2", 4000),
            // The other client's view of the same games, and an event of no interest.
            Progression("analytics2", "started", "Level1", 0),
            """{"client":"analytics1","id":"d","frame":5,"event":"design","name":"Oynadigi Level: Point :","value":3}""",
            // A loss whose frame is not a number still counts, with no time.
            """{"client":"analytics1","id":"f","frame":"late","event":"progression","status":"fail","fields":["x","Level1"]}""",
        };
        var file = Path.Combine(_dir, "collected.jsonl");
        // The last line is cut after 40 characters and has no line end, like a write broken off
        // midway. Its Level3 start must not add a row to the CSV.
        File.WriteAllText(file, string.Join("\n", lines) + "\n" + Progression("analytics1", "start", "Level3", 0)[..40]);
        var output = new StringWriter();

        var code = ReportCommand.Run(file, Path.Combine(_dir, "out"), output);

        Assert.Equal(0, code);
        // Level1 has two losses because the one with the unreadable frame counts, and its
        // unfinished games stay at 0 although wins and losses together exceed the starts.
        // ReplaceLineEndings keeps the comparison independent of how this source file was checked
        // out.
        Assert.Equal(
            """
            level,starts,wins,losses,unfinished,win_rate_percent,median_seconds_to_win
            Level1,3,2,2,0,66.7,15.00
            Level2,3,2,0,1,66.7,40.00

            """.ReplaceLineEndings("\n"), File.ReadAllText(Path.Combine(_dir, "out", "report.csv")));
        var text = output.ToString();
        Assert.Contains("skipped 1 torn last line(s) and 0 damaged line(s)", text);
        Assert.Contains("Level1           3      2       2           0     66.7%              15.0 s", text);
        Assert.Contains("1 start(s) carried no level", text);
        // The three numbers are starts, wins and losses; the second client's events are kept out
        // of the table and only reported as a difference.
        Assert.Contains("analytics2 counted otherwise: Level1 1/0/0", text);
        foreach (var chart in new[] { "funnel.png", "win-rate.png" })
        {
            var (width, height, _) = Decode(File.ReadAllBytes(Path.Combine(_dir, "out", chart)));
            Assert.True(width > 300 && height > 150, $"{chart} is {width}x{height}");
        }
    }

    [Fact]
    public void A_png_decodes_to_the_pixels_drawn()
    {
        var canvas = new Canvas(7, 5, new Rgb(10, 20, 30));
        canvas.Fill(2, 1, 3, 2, new Rgb(200, 100, 0));
        // Blending goes 0.6 of the way from the background to white: 10 + 0.6 * 245 = 157, 20 +
        // 0.6 * 235 = 161 and 30 + 0.6 * 225 = 165.
        canvas.Blend(6, 4, new Rgb(255, 255, 255), 0.6f);

        var (width, height, rgb) = Decode(canvas.ToPng());

        Assert.Equal((7, 5), (width, height));
        // A pixel starts at byte (y * width + x) * 3; this one is x 3, y 1, inside the filled
        // block.
        Assert.Equal([200, 100, 0], rgb.AsSpan((1 * 7 + 3) * 3, 3).ToArray());
        Assert.Equal([10, 20, 30], rgb.AsSpan(0, 3).ToArray());
        Assert.Equal([157, 161, 165], rgb.AsSpan((4 * 7 + 6) * 3, 3).ToArray());
    }

    /// <summary>
    /// A scene line for Level1 begins a new game, so the trace holds two. The sighting at (3, 4) is
    /// dropped as the second of its game, the catch at (9, 9) belongs to Level2, and the catch with
    /// a text coordinate gives no place yet is not counted as skipped.
    /// </summary>
    [Fact]
    public void A_heatmap_takes_every_catch_and_hiding_of_the_level_and_one_first_sighting_a_game()
    {
        var trace = Path.Combine(_dir, "traces", "run.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(trace)!);
        File.WriteAllText(trace, string.Join("\n",
            """{"frame":0,"scene":"Level1","type":"scene","name":"Level1"}""",
            """{"frame":9,"scene":"Level1","type":"seen","by":"Guard","pos":[1,2]}""",
            """{"frame":12,"scene":"Level1","type":"seen","by":"Guard","pos":[3,4]}""",
            """{"frame":20,"scene":"Level1","type":"hid","pos":[-4,0.5]}""",
            """{"frame":30,"scene":"Level1","type":"caught","pos":[2,2]}""",
            """{"frame":40,"scene":"Lose","type":"scene","name":"Lose"}""",
            """{"frame":50,"scene":"Level2","type":"scene","name":"Level2"}""",
            """{"frame":51,"scene":"Level2","type":"caught","pos":[9,9]}""",
            """{"frame":60,"scene":"Level1","type":"scene","name":"Level1"}""",
            """{"frame":61,"scene":"Level1","type":"seen","by":"Guard","pos":[5,6]}""",
            """{"frame":62,"scene":"Level1","type":"caught","pos":["x",1]}""") + "\n");

        var places = HeatmapCommand.Read([trace], "Level1", out var skipped);
        var output = new StringWriter();
        var code = HeatmapCommand.Run("Level1", Path.Combine(_dir, "traces"), Path.Combine(_dir, "map.png"), null, output);

        Assert.Equal((0, 1, 2), (skipped, places.Traces, places.Games));
        Assert.Equal([new Vector2(1, 2), new Vector2(5, 6)], places.FirstSeen);
        Assert.Equal([new Vector2(2, 2)], places.Caught);
        Assert.Equal([new Vector2(-4, 0.5f)], places.Hid);
        Assert.Equal(0, code);
        Assert.Contains("Level1 from 2 game(s) in 1 trace(s): 1 caught, 2 first seen, 1 hid", output.ToString());
        Assert.True(Decode(File.ReadAllBytes(Path.Combine(_dir, "map.png"))).Width > 500);
    }

    /// <summary>Reads back a PNG of the kind the charts write (8-bit RGB, no filter), checking every chunk's checksum.</summary>
    private static (int Width, int Height, byte[] Rgb) Decode(byte[] png)
    {
        // The eight fixed bytes that open every PNG; the chunks follow directly.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var at = 8;
        int width = 0, height = 0;
        using var data = new MemoryStream();
        while (at < png.Length)
        {
            var length = BigEndian(png, at);
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            // The checksum covers the chunk's type and data but not its length. Both sides are
            // compared as int, so a checksum with the top bit set is negative on both.
            Assert.Equal(BigEndian(png, at + 8 + length), (int)PngFile.Crc(png.AsSpan(at + 4, 4 + length)));
            if (type == "IHDR")
            {
                width = BigEndian(png, at + 8);
                height = BigEndian(png, at + 12);
                // Bit depth 8 and colour type 2, plain RGB, which the three bytes a pixel below
                // rely on.
                Assert.Equal((8, 2), (png[at + 16], png[at + 17]));
            }
            // The compressed stream may be split over several IDAT chunks, so they are joined
            // before unpacking.
            if (type == "IDAT") data.Write(png, at + 8, length);
            // Besides its data a chunk has 12 bytes: length, type and checksum, 4 each.
            at += 12 + length;
        }
        data.Position = 0;
        using var rows = new MemoryStream();
        using (var zlib = new ZLibStream(data, CompressionMode.Decompress)) zlib.CopyTo(rows);
        var raw = rows.ToArray();
        // Each row is one filter byte and then three bytes a pixel, so a 7 by 5 picture unpacks to
        // 5 * 22 = 110 bytes.
        Assert.Equal(height * (width * 3 + 1), raw.Length);
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            // Filter 0 means the row's bytes are stored as they are, so they can be copied without
            // undoing anything.
            Assert.Equal(0, raw[y * (width * 3 + 1)]);
            Array.Copy(raw, y * (width * 3 + 1) + 1, rgb, y * width * 3, width * 3);
        }
        return (width, height, rgb);
    }

    private static int BigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
}
