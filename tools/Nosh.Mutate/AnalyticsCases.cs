/*
 * Builds the cases that feed spoiled JSON Lines files to the game, to report and to heatmap. One
 * list of spoilers, lengthened by seeded random edits, is applied to three good texts, so each
 * kind of damage meets all three readers. Every case has a setup that writes the spoiled file into
 * its folder, a command to run, the exit codes it may end with, and a check that returns null when
 * content or a sentence saying what is wrong.
 */
using System.Text;
using System.Text.Json;

namespace Nosh.Mutate;

/// <summary>
/// Bad analytics files: damaged outboxes read by the game at start, collector files read by
/// report, and traces read by heatmap. The game must start, keep only whole events of valid
/// text within the bound, and write the outbox again without the rest; report and heatmap
/// must read what is whole and refuse the rest in one line.
/// </summary>
internal static class AnalyticsCases
{
    /// <summary>
    /// 16 &lt;&lt; 10 is 16,384 bytes, so the spoiler whose name has 20,000 characters goes over
    /// it, while the good events stay far below.
    /// </summary>
    private const int MostEventBytes = 16 << 10;

    private static string Event(string id, string name) =>
        $$"""{"id":"{{id}}","time":"2026-01-01T00:00:00.000Z","frame":3,"event":"design","name":"{{name}}","value":1}""";

    /// <summary>
    /// The id joins status and frame, as in complete600, and the level is the second of the fields.
    /// </summary>
    private static string Progression(string status, string level, int frame) =>
        $$"""{"client":"analytics1","id":"{{status}}{{frame}}","time":"2026-01-01T00:00:00.000Z","frame":{{frame}},"event":"progression","status":"{{status}}","fields":["x","{{level}}"]}""";

    /// <summary>
    /// The closing newline matters: spoilers that append a line count on it to start a line of
    /// their own.
    /// </summary>
    private static readonly string GoodOutbox = Event("a", "one") + "\n" + Event("b", "two") + "\n";

    /// <summary>
    /// One level started and completed at frame 600, another started and failed at frame 300, so
    /// that both outcomes are present.
    /// </summary>
    private static readonly string GoodCollected = string.Join("\n",
        Progression("start", "Level1", 0), Progression("complete", "Level1", 600),
        Progression("start", "Level2", 0), Progression("fail", "Level2", 300)) + "\n";

    private static readonly string GoodTrace = string.Join("\n",
        """{"frame":0,"scene":"Level1","type":"scene","name":"Level1"}""",
        """{"frame":9,"scene":"Level1","type":"seen","by":"Guard","pos":[1,2]}""",
        """{"frame":20,"scene":"Level1","type":"hid","pos":[-4,0.5]}""",
        """{"frame":30,"scene":"Level1","type":"caught","pos":[2,2]}""",
        """{"frame":40,"scene":"Level1","type":"end","frames":41}""") + "\n";

    /// <summary>Ways to spoil a JSON Lines file, each given the good text.</summary>
    private static IEnumerable<(string Name, Func<string, byte[]> Spoil)> Spoilers() =>
    [
        ("a torn last line", t => Bytes(t[..^20])),
        ("a 5 MB line first", t => Bytes("{\"id\":\"huge\",\"name\":\"" + new string('x', 5 << 20) + "\"}\n" + t)),
        ("a 20 KB event", t => Bytes(Event("big", new string('y', 20_000)) + "\n" + t)),
        ("a lone surrogate escape", t => Bytes(t + Event("s", "\\ud800") + "\n")),
        ("a lone low surrogate in a name", t => Bytes(t + "{\"id\":\"n\",\"\\udc00\":1}\n")),
        ("invalid UTF-8", t => [.. Bytes(t), .. "{\"id\":\"u\",\"name\":\""u8.ToArray(), 0xFF, 0xFE, .. "\"}\n"u8.ToArray()]),
        ("a name twice", t => Bytes(t + "{\"id\":\"d\",\"id\":\"e\"}\n")),
        ("deep nesting", t => Bytes(t + "{\"id\":\"deep\",\"x\":" + new string('[', 10_000) + new string(']', 10_000) + "}\n")),
        ("binary junk", t => [.. Bytes(t), .. Enumerable.Range(0, 4096).Select(i => (byte)((i * 197 + 3) % 256))]),
        ("texts where numbers go", t => Bytes(t.Replace("\"frame\":", "\"frame\":\"x\",\"was\":", StringComparison.Ordinal).Replace("[1,2]", "[\"a\",2]", StringComparison.Ordinal))),
        ("nulls everywhere", t => Bytes(t.Replace("\"Level1\"", "null", StringComparison.Ordinal).Replace("\"start\"", "null", StringComparison.Ordinal))),
        ("an array a line", t => Bytes("[1,2,3]\n" + t)),
        ("CRLF line ends", t => Bytes(t.Replace("\n", "\r\n", StringComparison.Ordinal))),
        ("empty", _ => []),
        ("no newline at all", t => Bytes(t.Replace("\n", " ", StringComparison.Ordinal))),
    ];

    /// <summary>
    /// Encoding would turn a lone surrogate character into a replacement character, so the spoilers
    /// spell surrogates as escapes and add invalid bytes after this call.
    /// </summary>
    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Gives the fixed spoilers first, then twenty random ones. The same seed gives the same edits,
    /// so a failing case can be run again.
    /// </summary>
    private static IEnumerable<(string Name, Func<string, byte[]> Spoil)> WithEdits(int seed)
    {
        var random = new Random(seed);
        foreach (var spoiler in Spoilers()) yield return spoiler;
        for (var i = 0; i < 20; i++)
        {
            // One to four edits, drawn here and not inside the function below, so that each text
            // the function is given gets the same ones. Places are fractions, since the three good
            // texts differ in length.
            var edits = Enumerable.Range(0, random.Next(1, 5)).Select(_ => (At: random.NextDouble(), Char: "\"{}[],:\\0\nx"[random.Next(11)], Kind: random.Next(3))).ToList();
            yield return ($"random edit {i}", t =>
            {
                var chars = t.ToList();
                foreach (var (at, c, kind) in edits)
                {
                    // The fraction is below 1, so the index stops short of the last character:
                    // with 201 characters, 0.5 gives 100. The count is read again for each edit
                    // because inserting and removing change it.
                    var index = (int)(at * (chars.Count - 1));
                    if (kind == 0) chars[index] = c;
                    else if (kind == 1) chars.Insert(index, c);
                    else chars.RemoveAt(index);
                }
                return Bytes(new string(chars.ToArray()));
            }
            );
        }
    }

    /// <summary>
    /// Makes three cases for each spoiler: 15 fixed and 20 random ones give 105. The spoiling
    /// itself waits for a case's setup, so the 5 MB text is not built here.
    /// </summary>
    public static IReadOnlyList<Case> All(int seed)
    {
        var cases = new List<Case>();
        foreach (var (name, spoil) in WithEdits(seed))
        {
            cases.Add(new Case($"analytics outbox: {name}", dir =>
            {
                var data = SavedData.Write(dir);
                // Goes after SavedData.Write, which makes the data folder and returns its path.
                File.WriteAllBytes(Path.Combine(data, "analytics1-outbox.jsonl"), spoil(GoodOutbox));
            }, [new Run(["--headless", "--scene", "Level1", "--frames", "30", "--data-dir", "{dir}/data"], [0], Check: OutboxIsWhole, MaySave: true)]));

            cases.Add(new Case($"collector file for report: {name}", dir =>
            {
                SavedData.Write(dir);
                File.WriteAllBytes(Path.Combine(dir, "collected.jsonl"), spoil(GoodCollected));
            }, [new Run(["report", "{dir}/collected.jsonl", "--out", "{dir}/report"], [0, 2], Check: ReportIsWhole)]));

            cases.Add(new Case($"trace for heatmap: {name}", dir =>
            {
                SavedData.Write(dir);
                Directory.CreateDirectory(Path.Combine(dir, "traces"));
                File.WriteAllBytes(Path.Combine(dir, "traces", "run.jsonl"), spoil(GoodTrace));
            }, [new Run(["heatmap", "Level1", "--traces", "{dir}/traces", "--out", "{dir}/map.png"], [0, 2], Check: MapIsWritten)]));
        }
        return cases;
    }

    /// <summary>After the run the outbox holds only whole events, each within the bound, of valid text, each id once.</summary>
    private static string? OutboxIsWhole(string dir, Result r)
    {
        var path = Path.Combine(dir, "data", "analytics1-outbox.jsonl");
        // No outbox left at all is accepted.
        if (!File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        // This also guards the loop below: with a newline at the very end, each search for one
        // succeeds, and the slice never gets a negative length.
        if (bytes.Length > 0 && bytes[^1] != (byte)'\n') return "the outbox ends in a torn line";
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var start = 0;
        while (start < bytes.Length)
        {
            var end = Array.IndexOf(bytes, (byte)'\n', start);
            var line = bytes.AsMemory(start, end - start);
            start = end + 1;
            if (line.Length > MostEventBytes) return "an event over the bound stayed in the outbox";
            try
            {
                // Read as bytes: invalid UTF-8 must not be mended on the way.
                using var doc = JsonDocument.Parse(line, new JsonDocumentOptions { AllowDuplicateProperties = false });
                // A line without an id, or one that is not an object, throws here and is reported
                // by the catch as damaged.
                if (!ids.Add(doc.RootElement.GetProperty("id").GetString()!)) return "an id twice in the outbox";
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    // Parsing alone does not decode strings. Reading each one makes a lone
                    // surrogate escape or invalid UTF-8 throw InvalidOperationException.
                    if (p.Value.ValueKind == JsonValueKind.String) _ = p.Value.GetString();
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
            {
                return $"a damaged line stayed in the outbox: {e.Message}";
            }
        }
        return null;
    }

    /// <summary>
    /// Exit 2, a refusal, passes without looking for files; exit 0 must have left all four.
    /// </summary>
    private static string? ReportIsWhole(string dir, Result r) =>
        r.ExitCode != 0 || new[] { "report.txt", "report.csv", "funnel.png", "win-rate.png" }.All(f => File.Exists(Path.Combine(dir, "report", f)))
            ? null
            : "report ended well but wrote not every table and chart";

    private static string? MapIsWritten(string dir, Result r) =>
        r.ExitCode != 0 || File.Exists(Path.Combine(dir, "map.png")) ? null : "heatmap ended well but wrote no map";
}
