/*
 * Builds the cases for bad command lines, input scripts and preference files. Each case pairs a
 * setup, which writes files into the case's own folder, with a run whose arguments name that
 * folder as {dir}, the exit codes expected and, for some, a check made afterwards. A check returns
 * null when content, or a sentence saying what is wrong. Cases about unreadable files take the
 * permissions away in the setup, then open the folders around them so that another user can still
 * reach them.
 */
using System.Text;

namespace Nosh.Mutate;

/// <summary>Bad command lines: each must end with one line naming the argument, exit 2 (1 where a run cannot go on).</summary>
internal static class CommandLineCases
{
    /// <summary>
    /// The exit code for arguments that are refused; rows where the run itself cannot go on list 1
    /// instead.
    /// </summary>
    private static readonly int[] Bad = [2];
    /// <summary>
    /// A valid start to which a row adds the one option it tests. Rows about --frames or --data-dir
    /// write their arguments out in full, so that neither option is given twice.
    /// </summary>
    private static readonly string[] Headless = ["--headless", "--frames", "30", "--data-dir", "{dir}/data"];

    public static IReadOnlyList<Case> All()
    {
        // The last value marks rows that rely on the permissions taken away in Setup. A superuser
        // reads past such permissions, so those runs are to go under another user.
        var cases = new List<(string Name, string[] Args, int[] Exits, bool AsOtherUser)>
        {
            ("unknown option", ["--bogus"], Bad, false),
            ("--frames with no value", ["--headless", "--frames"], Bad, false),
            ("--headless with no --frames", ["--headless", "--data-dir", "{dir}/data"], Bad, false),
            ("--frames in a window", ["--frames", "3", "--data-dir", "{dir}/data"], Bad, false),
            ("--at-frame with no --screenshot", ["--at-frame", "3", "--data-dir", "{dir}/data"], Bad, false),
            ("--screenshot headless", [.. Headless, "--screenshot", "{dir}/x.png", "--at-frame", "1"], Bad, false),
            ("--screenshot not a png", ["--screenshot", "{dir}/x.jpg", "--at-frame", "1", "--data-dir", "{dir}/data"], Bad, false),
            ("--screenshot in a missing folder", ["--screenshot", "{dir}/none/x.png", "--at-frame", "1", "--data-dir", "{dir}/data"], Bad, false),
            ("the window with no display", ["--data-dir", "{dir}/data"], [1], false),
            ("a level window with no display", ["--scene", "Level1", "--data-dir", "{dir}/data"], [1], false),
            ("validate a missing path", ["validate", "{dir}/none"], Bad, false),
            ("validate a file that is not json", ["validate", "{dir}/file"], Bad, false),
            ("validate an empty path", ["validate", ""], Bad, false),
            ("--scene empty", [.. Headless, "--scene", ""], Bad, false),
            ("--scene unknown", [.. Headless, "--scene", "NoSuchScene"], Bad, false),
            ("--scene 100000 characters", [.. Headless, "--scene", new string('S', 100_000)], Bad, false),
            ("--scene with control characters", [.. Headless, "--scene", "Level1\n\u001b[2J\r"], Bad, false),
            ("--scenes missing", [.. Headless, "--scenes", "{dir}/none"], Bad, false),
            ("--scenes a file", [.. Headless, "--scenes", "{dir}/file"], Bad, false),
            ("--input missing", [.. Headless, "--input", "{dir}/none.txt"], Bad, false),
            ("--input a folder", [.. Headless, "--input", "{dir}"], Bad, false),
            ("--trace in a missing folder", [.. Headless, "--trace", "{dir}/none/t.jsonl"], Bad, false),
            ("--trace a folder", [.. Headless, "--trace", "{dir}"], Bad, false),
            ("--trace to a full disk", [.. Headless, "--trace", "/dev/full"], [1], false),
            ("--trace to a full disk, state every frame", [.. Headless, "--trace", "/dev/full", "--trace-state", "1"], [1], false),
            ("--data-dir empty", ["--headless", "--frames", "3", "--data-dir", ""], Bad, false),
            ("--data-dir a file", ["--headless", "--frames", "3", "--data-dir", "{dir}/file"], Bad, false),
            ("--data-dir below a file", ["--headless", "--frames", "3", "--data-dir", "{dir}/file/below"], Bad, false),
            ("--set-pref with no '='", [.. Headless, "--set-pref", "Point"], Bad, false),
            ("--set-pref with no key", [.. Headless, "--set-pref", "=3"], Bad, false),
            ("--set-pref too big", [.. Headless, "--set-pref", "Point=99999999999"], Bad, false),
            ("--trace-state 0", [.. Headless, "--trace-state", "0"], Bad, false),
            ("--input unreadable", [.. Headless, "--input", "{dir}/locked.txt"], Bad, true),
            ("--scenes unreadable", [.. Headless, "--scenes", "{dir}/locked-scenes"], Bad, true),
            ("a scene file unreadable", [.. Headless, "--scenes", "{dir}/scenes", "--scene", "Locked"], Bad, true),
            ("validate an unreadable scene file", ["validate", "{dir}/scenes/Locked.json"], [1], true),
            ("validate an unreadable folder", ["validate", "{dir}/locked-scenes"], Bad, true),
            ("the preferences unreadable", ["--headless", "--frames", "3", "--data-dir", "{dir}/locked-data"], Bad, true),
        };
        // Values at or over the edge of what each option can hold, besides plain nonsense:
        // 18446744073709551616 is 2^64, one more than an unsigned 64-bit number holds, and
        // 2147483648 is 2^31, one more than a signed 32-bit one. The table adds 21 cases.
        foreach (var (option, values) in new (string, string[])[]
        {
            ("--frames", ["-1", "0", "abc", "1e99", "99999999999", "3.5", " 3"]),
            ("--seed", ["-1", "18446744073709551616", "abc", "1\n2"]),
            ("--screen", ["0x0", "99999x10", "axb", "540x", "540 x 960", "-540x960", "540x960x3"]),
            ("--trace-state", ["-3", "x", "2147483648"]),
        })
        {
            foreach (var value in values)
            {
                // Headless already holds --frames 30, so a bad frame count needs its own array;
                // the other options are simply added at the end.
                var args = option == "--frames" ? new[] { "--headless", "--frames", value, "--data-dir", "{dir}/data" } : [.. Headless, option, value];
                cases.Add(($"{option} '{value}'", args, Bad, false));
            }
        }
        // Two flags are read off the arguments: Validate from the first word, so no row may have
        // an empty list, and MaySave from the use of /dev/full, where the run gets going before it
        // fails.
        return cases.Select(c => new Case($"command line: {c.Name}", Setup,
            [new Run(c.Args, c.Exits, AsOtherUser: c.AsOtherUser, Validate: c.Args[0] == "validate", MaySave: c.Args.Contains("/dev/full"))])).ToList();
    }

    /// <summary>
    /// Lays out every file that any row names, whichever row is being run, so a new row can use
    /// them without a setup of its own.
    /// </summary>
    private static void Setup(string dir)
    {
        SavedData.Write(dir);
        File.WriteAllText(Path.Combine(dir, "file"), "a file, not a folder");
        File.WriteAllText(Path.Combine(dir, "locked.txt"), "0 down 10 10\n");
        Directory.CreateDirectory(Path.Combine(dir, "locked-scenes"));
        // Written while the folder is still open; once its mode is None, an ordinary user could
        // add nothing to it.
        File.WriteAllText(Path.Combine(dir, "locked-scenes", "X.json"), """{ "objects": [] }""");
        var scenes = Directory.CreateDirectory(Path.Combine(dir, "scenes")).FullName;
        File.WriteAllText(Path.Combine(scenes, "Locked.json"), """{ "objects": [] }""");
        var lockedData = Directory.CreateDirectory(Path.Combine(dir, "locked-data")).FullName;
        File.WriteAllText(Path.Combine(lockedData, "prefs.json"), SavedData.Prefs);
        // Unix file modes do not exist on Windows, and setting one there throws.
        if (OperatingSystem.IsWindows()) return;
        // Readable by nobody; the folders around them stay open, so that a run could move things if it tried.
        File.SetUnixFileMode(Path.Combine(dir, "locked.txt"), UnixFileMode.None);
        File.SetUnixFileMode(Path.Combine(scenes, "Locked.json"), UnixFileMode.None);
        File.SetUnixFileMode(Path.Combine(lockedData, "prefs.json"), UnixFileMode.None);
        // Here the folder itself is locked, so that listing it fails, while in scenes only the one
        // file is.
        File.SetUnixFileMode(Path.Combine(dir, "locked-scenes"), UnixFileMode.None);
        Open(dir);
        Open(lockedData);
        // The runs under another user keep their data here, in a folder that belongs to the user
        // who made it.
        Open(Path.Combine(dir, "data"));
    }

    /// <summary>
    /// Gives everyone read, write and enter rights (octal 777) on this one folder, not on what is
    /// inside it. PreferenceCases uses it too.
    /// </summary>
    public static void Open(string folder)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
    }
}

/// <summary>Bad input scripts (and a few good ones), each played headless in Level1.</summary>
internal static class ScriptCases
{
    /// <summary>
    /// Besides being played as it is, this is the text that the CRLF row rewrites and the random
    /// edits start from.
    /// </summary>
    private const string Good = "# a drag up\n0 down 270 300\n1 move 270 400\n60 up 270 400\n";

    /// <summary>
    /// Gives the fixed scripts, then sixty random edits of the good one, each played for 120 frames
    /// with the state traced on every frame.
    /// </summary>
    public static IReadOnlyList<Case> All(int seed)
    {
        // Several rows sit on either side of a limit: 3e38 fits a float and 1e39 does not;
        // 9223372036854775807 is the largest signed 64-bit number and the next row is one more.
        // The row of 200,000 events puts two on each frame, so it reaches frame 99,999, far past
        // the end of the run.
        var scripts = new List<(string Name, string Text)>
        {
            ("huge negative down", "0 down -3e38 -3e38\n1 move 3e38 3e38\n30 up 1 1\n"),
            ("huge move", "0 down 270 300\n1 move 3e38 3e38\n30 up 1 1\n"),
            ("off the largest screen", "0 down 270 300\n1 move 16385 10\n"),
            ("NaN", "0 down NaN 300\n"),
            ("infinity", "0 down 270 Infinity\n"),
            ("a float too big", "0 down 1e39 300\n"),
            ("hexadecimal", "0 down 0x10 300\n"),
            ("frames going back", "5 down 1 1\n4 up 1 1\n"),
            ("a negative frame", "-1 down 1 1\n"),
            ("a fractional frame", "1.5 down 1 1\n"),
            ("a frame past any run", "9223372036854775807 down 1 1\n"),
            ("a frame too big", "9223372036854775808 down 1 1\n"),
            ("an unknown action", "0 jump 1 1\n"),
            ("three fields", "0 down 1\n"),
            ("five fields", "0 down 1 1 1\n"),
            ("a 1 MB line", "0 down 1 " + new string('9', 1_000_000) + "\n"),
            ("a 1 MB line of words", string.Concat(Enumerable.Repeat("word ", 200_000)) + "\n"),
            ("control characters", "0 down 1 1\u0001\u001b[2J\n"),
            ("binary junk", Encoding.Latin1.GetString(Enumerable.Range(0, 2048).Select(i => (byte)((i * 131 + 7) % 256)).ToArray())),
            ("empty", ""),
            ("only comments", "# nothing\n#\n"),
            ("CRLF line ends", Good.Replace("\n", "\r\n")),
            ("tabs", "0\tdown\t270\t300\n60\tup\t270\t300\n"),
            ("200000 events", string.Concat(Enumerable.Range(0, 200_000).Select(i => $"{i / 2} move {i % 540} {i % 960}\n"))),
            ("good", Good),
        };
        // One generator serves all sixty edits in turn, so each script depends on the seed and on
        // the draws made before it.
        var random = new Random(seed);
        for (var i = 0; i < 60; i++) scripts.Add(($"random edit {i}", Edit(Good, random)));
        // Scripts that must play to the end are picked out by name in the run below, so renaming
        // one here without renaming it there drops its demand for exit 0. The other rows name no
        // exit code, since a random edit may leave a script good or bad.
        return scripts.Select(s => new Case($"input script: {s.Name}", dir =>
        {
            SavedData.Write(dir);
            File.WriteAllText(Path.Combine(dir, "script.txt"), s.Text);
        }, [new Run(["--headless", "--scene", "Level1", "--frames", "120", "--input", "{dir}/script.txt", "--data-dir", "{dir}/data", "--trace", "{dir}/trace.jsonl", "--trace-state", "1"],
            s.Name is "good" or "CRLF line ends" or "tabs" or "empty" or "only comments" or "200000 events" ? [0] : null,
            Check: TraceIsWhole)])).ToList();
    }

    /// <summary>A run that ends well leaves a trace whose every line is JSON, the last the end.</summary>
    private static string? TraceIsWhole(string dir, Result r)
    {
        // A refused script has no finished trace to look at.
        if (r.ExitCode != 0) return null;
        var lines = File.ReadAllLines(Path.Combine(dir, "trace.jsonl"));
        // Looks at the text and does not parse it: the last line must hold the end event.
        if (lines.Length == 0 || !lines[^1].Contains("\"type\":\"end\"", StringComparison.Ordinal)) return "the trace has no end event";
        // Scripts with NaN or huge coordinates must be stopped before such a value gets into the
        // state, which is traced on every frame.
        if (lines.Any(l => l.Contains("NaN", StringComparison.Ordinal) || l.Contains("unwritable", StringComparison.Ordinal))) return "a value the game cannot hold reached the trace";
        return null;
    }

    /// <summary>
    /// Makes one to three edits, each replacing, inserting or removing one character. The
    /// characters are those that numbers, comments and words like NaN are made of, so that many
    /// results stay close to a valid script.
    /// </summary>
    private static string Edit(string text, Random random)
    {
        var chars = text.ToList();
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            // Drawn from the present length, so it stays in range after earlier edits. An
            // insertion goes before an existing character, never after the last.
            var at = random.Next(chars.Count);
            var c = " -.e9x\n#0NaI"[random.Next(12)];
            switch (random.Next(3))
            {
                case 0: chars[at] = c; break;
                case 1: chars.Insert(at, c); break;
                default: chars.RemoveAt(at); break;
            }
        }
        return new string(chars.ToArray());
    }
}

/// <summary>
/// Bad preference files: a damaged one is set aside whole (its bytes kept as prefs.json.bad-N)
/// and the game starts from the defaults; one that cannot be opened stops the run and is left alone.
/// </summary>
internal static class PreferenceCases
{
    /// <summary>
    /// The damaged files share one setup and one check; the cases added after them each need their
    /// own.
    /// </summary>
    public static IReadOnlyList<Case> All()
    {
        var prefs = SavedData.Prefs;
        // Every row must be refused as a whole, even where only one value is bad: 99999999999 is
        // over the 32-bit limit and 1e39 over that of a float. A file that should be read despite
        // an oddity belongs with the cases further down.
        var damaged = new List<(string Name, byte[] Bytes)>
        {
            ("empty", []),
            ("truncated", Encoding.UTF8.GetBytes(prefs[..(prefs.Length / 2)])),
            ("null", "null"u8.ToArray()),
            ("an array", "[]"u8.ToArray()),
            ("another version", """{ "version": 2 }"""u8.ToArray()),
            ("no version", """{ "ints": {} }"""u8.ToArray()),
            ("a fractional version", """{ "version": 1.5 }"""u8.ToArray()),
            ("a text where a number goes", """{ "version": 1, "ints": { "Point": "many" } }"""u8.ToArray()),
            ("a number too big", """{ "version": 1, "ints": { "Point": 99999999999 } }"""u8.ToArray()),
            ("a float too big", """{ "version": 1, "floats": { "f": 1e39 } }"""u8.ToArray()),
            ("NaN", """{ "version": 1, "floats": { "f": NaN } }"""u8.ToArray()),
            ("ints not an object", """{ "version": 1, "ints": [1] }"""u8.ToArray()),
            ("deep nesting", Encoding.UTF8.GetBytes("{ \"version\": 1, \"x\": " + new string('[', 100_000) + new string(']', 100_000) + " }")),
            ("binary junk", Enumerable.Range(0, 4096).Select(i => (byte)((i * 197 + 3) % 256)).ToArray()),
            ("invalid UTF-8", [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x7D]),
        };
        // The same bytes are written by the setup and handed to the check, so the copy set aside
        // is compared with exactly what the game was given.
        var cases = damaged.Select(d => new Case($"preferences: {d.Name}", dir =>
        {
            SavedData.Write(dir);
            File.WriteAllBytes(Path.Combine(dir, "data", "prefs.json"), d.Bytes);
        }, [new Run(Args, [0], Check: (dir, r) => KeptAside(dir, d.Bytes))])).ToList();

        // Point comes first as 1 and last as 40, with another key between, so keeping the first
        // value or losing the neighbour would both show.
        cases.Add(new Case("preferences: a key twice", dir =>
        {
            SavedData.Write(dir);
            File.WriteAllText(Path.Combine(dir, "data", "prefs.json"),
                """{ "version": 1, "ints": { "Point": 1, "UpgradeState": 2, "Point": 40 }, "texts": { "CurrentLevel": "Level2" } }""");
        }, [new Run(Args, [0], Check: (dir, _) => KeptLastValue(dir))]));
        // The mark is written as a character of the text, because WriteAllText adds none by
        // itself. Starting and ending with exit 0 is all that is asked.
        cases.Add(new Case("preferences: good, with a 10 MB text and a byte order mark", dir =>
        {
            SavedData.Write(dir);
            File.WriteAllText(Path.Combine(dir, "data", "prefs.json"),
                "\uFEFF{ \"version\": 1, \"texts\": { \"CurrentLevel\": \"Level1\", \"note\": \"" + new string('n', 10_000_000) + "\" } }");
        }, [new Run(Args, [0])]));
        // The preferences themselves are good here; only the half-written file beside them has to
        // be gone after the run.
        cases.Add(new Case("preferences: a leftover temporary file", dir =>
        {
            SavedData.Write(dir);
            File.WriteAllText(Path.Combine(dir, "data", "prefs.json.tmp"), "{ half");
        }, [new Run(Args, [0], Check: (dir, _) => File.Exists(Path.Combine(dir, "data", "prefs.json.tmp")) ? "the leftover temporary file is still there" : null)]));
        // Does not call SavedData.Write, which would put a file where this folder has to go.
        cases.Add(new Case("preferences: a folder named prefs.json", dir =>
        {
            var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
            Directory.CreateDirectory(Path.Combine(data, "prefs.json"));
        }, [new Run(Args, [2])]));
        cases.Add(new Case("preferences: cannot be read", dir =>
        {
            var data = SavedData.Write(dir);
            if (OperatingSystem.IsWindows()) return;
            // Only the file is closed. Opening both folders afterwards lets the other user get to
            // it, so that the failure comes from reading the file and not from finding it.
            File.SetUnixFileMode(Path.Combine(data, "prefs.json"), UnixFileMode.None);
            CommandLineCases.Open(dir);
            CommandLineCases.Open(data);
        }, [new Run(Args, [2], AsOtherUser: true)]));
        // Unlike unreadable preferences, which end the run with 2, these two files must not stop
        // the game: it has to exit 0 and leave both as they were. The check reports the first one
        // that differs.
        cases.Add(new Case("saved files: the device identifier and the analytics outbox cannot be read", dir =>
        {
            var data = SavedData.Write(dir);
            File.WriteAllText(Path.Combine(data, "device-id"), "0123456789abcdef0123456789abcdef\n");
            File.WriteAllText(Path.Combine(data, "analytics1-outbox.jsonl"), "{}\n");
            if (OperatingSystem.IsWindows()) return;
            File.SetUnixFileMode(Path.Combine(data, "device-id"), UnixFileMode.None);
            File.SetUnixFileMode(Path.Combine(data, "analytics1-outbox.jsonl"), UnixFileMode.None);
            CommandLineCases.Open(dir);
            CommandLineCases.Open(data);
        }, [new Run(["--headless", "--scene", "MainMenu", "--frames", "60", "--data-dir", "{dir}/data"], [0], AsOtherUser: true, Check: (dir, _) =>
            Unchanged(Path.Combine(dir, "data", "device-id"), "0123456789abcdef0123456789abcdef\n")
            ?? Unchanged(Path.Combine(dir, "data", "analytics1-outbox.jsonl"), "{}\n"))]));
        cases.Add(new Case("preferences: the folder cannot be written", dir =>
        {
            var data = SavedData.Write(dir);
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{ damaged");
            if (OperatingSystem.IsWindows()) return;
            CommandLineCases.Open(dir);
            // The file can be written by anyone, but its folder cannot, so it can be neither
            // renamed nor replaced, only overwritten in place. The check catches just that, while
            // exit 0 shows that the game started anyway.
            File.SetUnixFileMode(Path.Combine(data, "prefs.json"), (UnixFileMode)0b110_110_110);
            File.SetUnixFileMode(data, (UnixFileMode)0b101_101_101);
        }, [new Run(Args, [0], AsOtherUser: true, Check: (dir, _) =>
            File.ReadAllText(Path.Combine(dir, "data", "prefs.json")) == "{ damaged" ? null : "the damaged file that could not be moved was written over")]));
        return cases;
    }

    /// <summary>
    /// Setting CurrentLevel here also covers the Level2 in the file with a key twice, and the check
    /// for that case looks at the numbers alone.
    /// </summary>
    private static readonly string[] Args = ["--headless", "--scene", "Level1", "--frames", "60", "--data-dir", "{dir}/data", "--set-pref", "CurrentLevel=Level1"];

    /// <summary>A file the run could not read must be as it was (read here as the tool's own user).</summary>
    private static string? Unchanged(string file, string text)
    {
        // Gives the owner access back, without which the read below would fail for an ordinary
        // user. It changes the file's mode, so it belongs after the run.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return File.ReadAllText(file) == text ? null : $"{Path.GetFileName(file)}, which could not be read, was written over";
    }

    /// <summary>The damaged bytes must survive, whole, under a name of their own.</summary>
    /// <summary>A key written twice: nothing set aside, the last value kept, and the file saved without the repeat.</summary>
    private static string? KeptLastValue(string dir)
    {
        var data = Path.Combine(dir, "data");
        if (Directory.GetFiles(data, "prefs.json.bad-*").Length != 0) return "the file was set aside for one key written twice";
        var text = File.ReadAllText(Path.Combine(data, "prefs.json"));
        // With duplicates disallowed, a repeated key still in the saved file makes Parse throw, so
        // that failure comes as an exception and not as a returned sentence.
        using var doc = System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions { AllowDuplicateProperties = false });
        var ints = doc.RootElement.GetProperty("ints");
        return ints.GetProperty("Point").GetInt32() == 40 && ints.GetProperty("UpgradeState").GetInt32() == 2
            ? null : $"expected Point 40 and UpgradeState 2 kept, got {ints}";
    }

    /// <summary>
    /// Asks for three things in turn: exactly one copy set aside, the same bytes in it as in the
    /// damaged file, and a new prefs.json in the old place. None or several copies fail with their
    /// number in the message.
    /// </summary>
    private static string? KeptAside(string dir, byte[] original)
    {
        var data = Path.Combine(dir, "data");
        var kept = Directory.GetFiles(data, "prefs.json.bad-*");
        if (kept.Length != 1) return $"expected the damaged file set aside once, found {kept.Length} copies";
        if (!File.ReadAllBytes(kept[0]).AsSpan().SequenceEqual(original)) return "the file set aside differs from the damaged one";
        return File.Exists(Path.Combine(data, "prefs.json")) ? null : "no new preferences were saved";
    }
}
