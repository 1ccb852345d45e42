/*
 * Runs the built program with arguments and input scripts it must refuse or stop at, and checks
 * the exit code, the error line and the saved files. The constructor lays out a temporary folder
 * with saved preferences and a plain file, and the tests put its path into their arguments.
 * NoshProcess starts the program and hashes the data folder, once before a run and once after, to
 * show that nothing changed. Dispose unlocks the files and removes the folder.
 * DevFullFactAttribute skips the trace test where its device is missing.
 */
using System.Runtime.Versioning;
namespace Nosh.Tests.BadInput;

/// <summary>
/// Bad command lines and input scripts, given to the built program: each ends with one line
/// on stderr that names the argument (or the script's line), the exit code a script can
/// act on, and the saved files as they were.
/// </summary>
public sealed class BadCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees files left by another. The
    /// folder also serves as working folder and HOME of the runs.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("nosh-args-").FullName;

    public BadCommandLineTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        // Something must be saved before a run, or the comparison afterwards could show only new
        // files and not a changed or lost value. The trace test looks for the same 120.
        File.WriteAllText(Path.Combine(_dir, "data", "prefs.json"), """{ "version": 1, "ints": { "Point": 120, "FirstTime": 1 } }""");
        File.WriteAllText(Path.Combine(_dir, "file"), "a file, not a folder");
    }

    /// <summary>Arguments ({dir} is the test's folder, {script} an input script of the given text); exit code; part of the one error line.</summary>
    public static TheoryData<string[], string?, int, string> Cases => new()
    {
        { ["--headless", "--frames", "abc"], null, 2, "--frames 'abc' is not a whole number of 1 or more" },
        { ["--headless", "--frames", "3", "--seed", "-1"], null, 2, "--seed '-1' is not a whole number" },
        { ["--headless", "--frames", "3", "--screen", "0x0"], null, 2, "--screen '0x0' is not a size" },
        { ["--headless", "--frames", "3", "--screen", "20000x600"], null, 2, "--screen '20000x600' is not a size: expected WxH in pixels, each side from 1 to 16384" },
        { ["--headless", "--frames", "3", "--scene", ""], null, 2, "--scene needs a scene name" },
        { ["--headless", "--frames", "3", "--scene", new string('S', 5000)], null, 2, "there is no scene named 'SSSSSSSSSSSSSSSSSSSSSSSSSSSSSSSSSSSSS...'" },
        { ["--headless", "--frames", "3", "--scene", "Level9\n\u001b[2J"], null, 2, "there is no scene named 'Level9\\n\\u001b[2J'" },
        { ["--headless", "--frames", "3", "--scenes", "{dir}/none"], null, 2, "--scenes: scene folder" },
        { ["--headless", "--frames", "3", "--input", "{dir}/none.txt"], null, 2, "none.txt' does not exist" },
        { ["--headless", "--frames", "3", "--trace", "{dir}/none/trace.jsonl"], null, 2, "--trace: cannot write" },
        { ["--headless", "--frames", "3", "--set-pref", "Point"], null, 2, "--set-pref 'Point' has no '='" },
        { ["validate", "{dir}/none"], null, 2, "is neither a scene folder nor a file" },
        { ["report", "{dir}/none.jsonl", "--out", "{dir}/report"], null, 2, "report: cannot read '" },
        { ["report", "{dir}", "--out", "{dir}/report"], null, 2, "is a folder, not a collector's file" },
        { ["report", "{dir}/file", "--out", "{dir}/report"], null, 2, "holds no level starts, wins or losses (0 event(s) read)" },
        { ["heatmap", "Level9", "--traces", "{dir}", "--out", "{dir}/map.png"], null, 2, "heatmap: there is no scene named 'Level9'" },
        { ["heatmap", "Level1", "--traces", "{dir}/none", "--out", "{dir}/map.png"], null, 2, "/none' is not a folder" },
        { ["heatmap", "Level1", "--traces", "{dir}", "--out", "{dir}/map.png"], null, 2, "holds no trace (*.jsonl)" },
        { ["heatmap", "Level1", "--traces", "{dir}", "--out", "{dir}/map.txt"], null, 2, "map.txt' is not a .png file" },
        { ["autoplay", "Level1", "--send-analytics"], null, 2, "autoplay: --send-analytics needs a collector: set NOSH_ANALYTICS_COLLECTOR=URL" },
        { [], null, 1, "nosh: no display: DISPLAY is not set; --headless runs without one" },
        { ["--headless", "--frames", "3", "--input", "{script}"], "0 down -3e38 -3e38\n1 move 3e38 3e38\n", 2, "script.txt:1: X -3e38 lies off any screen: expected 0 to 16384 pixels" },
        { ["--headless", "--frames", "3", "--input", "{script}"], "0 down 270 300\n1 move 270 3e38\n", 2, "script.txt:2: Y 3e38 lies off any screen" },
        { ["--headless", "--frames", "3", "--input", "{script}"], "0 down NaN 300\n", 2, "script.txt:1: X 'NaN' is not a number" },
        { ["--headless", "--frames", "3", "--input", "{script}"], "5 down 1 1\n4 up 1 1\n", 2, "script.txt:2: frame 4 comes before" },
        { ["--headless", "--frames", "3", "--input", "{script}"], "0 down 1 1\n1 press 1 1\n", 2, "script.txt:2: action 'press' is not down, move, up, stick or button" },
        { ["--headless", "--frames", "3", "--input", "{script}"], "0 down 1 " + new string('9', 100_000) + " 7\n", 2, "script.txt:1: expected 'FRAME ACTION X Y', got '0 down 1 9999" },
    };

    /// <summary>
    /// Refused arguments and scripts end with 2. The case without arguments ends with 1: it gets
    /// only --data-dir, and NoshProcess.Run has removed DISPLAY and WAYLAND_DISPLAY, so there is no
    /// screen to open.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_argument_or_script_is_one_line_and_changes_nothing_saved(string[] args, string? script, int exitCode, string message)
    {
        if (script != null) File.WriteAllText(Path.Combine(_dir, "script.txt"), script);
        var data = Path.Combine(_dir, "data");
        var before = NoshProcess.Files(data);
        // Fills in the real paths, then points the run at the data folder that is compared below.
        // The four named commands get nothing added: ["--frames", "abc"] would end in --data-dir
        // and the folder, while ["validate", "{dir}/none"] stays at two arguments.
        var full = args.Select(a => a.Replace("{dir}", _dir).Replace("{script}", Path.Combine(_dir, "script.txt")))
            .Concat(args is ["validate" or "report" or "heatmap" or "autoplay", ..] ? [] : new[] { "--data-dir", data }).ToArray();

        var outcome = NoshProcess.Run(_dir, asOtherUser: false, full);

        Assert.Equal(exitCode, outcome.ExitCode);
        // SingleError also limits the line to 300 characters, so the cases with a 5,000 or 100,000
        // character value show that long input is cut in the message.
        outcome.SingleError(message);
        // The dictionaries map relative paths to SHA-256 hashes, so an added, missing or changed
        // file makes them differ.
        Assert.Equal(before, NoshProcess.Files(data));
    }

    /// <summary>
    /// Covers an empty path, a path that is a file and a path below a file. Afterwards the test
    /// folder may hold only the two entries the constructor made.
    /// </summary>
    [Theory]
    [InlineData("", "--data-dir needs a folder; an empty path names none")]
    [InlineData("{dir}/file", "--data-dir '{dir}/file' is a file, not a folder")]
    [InlineData("{dir}/file/below", "lies below '{dir}/file', which is a file, not a folder")]
    public void A_data_folder_that_cannot_hold_files_is_a_bad_argument(string folder, string message)
    {
        // ArgumentList passes an empty string as an argument of its own, so the first case reaches
        // the program as an empty path and not as a missing value.
        var outcome = NoshProcess.Run(_dir, asOtherUser: false, "--headless", "--frames", "3", "--data-dir", folder.Replace("{dir}", _dir));

        Assert.Equal(2, outcome.ExitCode);
        outcome.SingleError(message.Replace("{dir}", _dir));
        // Nothing was written where the folder was meant to be, nor in the working folder.
        Assert.Equal(["data", "file"], Directory.EnumerateFileSystemEntries(_dir).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// /dev/full can be opened but refuses what is written, so the trace fails on writing and not
    /// when the argument is checked: the code is 1, not 2. The preferences are searched for a value
    /// and not compared by hash, because the run may save them anew.
    /// </summary>
    [DevFullFact]
    public void A_trace_that_cannot_be_written_ends_the_run_with_one_line_and_exit_1()
    {
        var data = Path.Combine(_dir, "data");

        var outcome = NoshProcess.Run(_dir, asOtherUser: false,
            "--headless", "--scene", "Level1", "--frames", "120", "--trace", "/dev/full", "--trace-state", "1", "--data-dir", data);

        Assert.Equal(1, outcome.ExitCode);
        outcome.SingleError("nosh: --trace: cannot write '/dev/full': No space left on device");
        // The game's own saving went on: nothing saved is lost.
        Assert.Contains("\"Point\": 120", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [AsOtherUserFact]
    [UnsupportedOSPlatform("windows")]
    public void Files_that_cannot_be_read_for_lack_of_permission_are_one_line_each()
    {
        // The temporary folder is private to its maker. Left closed, it would stop the other user
        // before the locked files were reached, and the messages would be about the wrong thing.
        NoshProcess.OpenToAll(_dir);
        NoshProcess.OpenToAll(Path.Combine(_dir, "data"));
        var scenes = Directory.CreateDirectory(Path.Combine(_dir, "scenes")).FullName;
        NoshProcess.OpenToAll(scenes);
        File.WriteAllText(Path.Combine(scenes, "Locked.json"), """{ "objects": [] }""");
        File.WriteAllText(Path.Combine(_dir, "locked.txt"), "0 down 1 1\n");
        // Mode None shuts out the owner too. This matters when the tests do not run as root, since
        // Run then starts the program as the same user. The files must be written before they are
        // locked.
        foreach (var f in new[] { Path.Combine(scenes, "Locked.json"), Path.Combine(_dir, "locked.txt") }) File.SetUnixFileMode(f, UnixFileMode.None);
        var data = Path.Combine(_dir, "data");
        var before = NoshProcess.Files(data);

        var run = NoshProcess.Run(_dir, asOtherUser: true, "--headless", "--frames", "3", "--data-dir", data, "--scenes", scenes, "--scene", "Locked");
        var check = NoshProcess.Run(_dir, asOtherUser: true, "validate", Path.Combine(scenes, "Locked.json"));
        var script = NoshProcess.Run(_dir, asOtherUser: true, "--headless", "--frames", "3", "--data-dir", data, "--input", Path.Combine(_dir, "locked.txt"));

        Assert.Equal(2, run.ExitCode);
        run.SingleError($"scene 'Locked' cannot be loaded: {scenes}/Locked.json: cannot be read: Access to the path");
        // For validate an unreadable file is a finding: it goes to stdout without the "nosh: "
        // prefix, and the code is 1. A path that does not exist gives 2.
        Assert.Equal(1, check.ExitCode);
        Assert.Equal([$"{scenes}/Locked.json: cannot be read: Access to the path '{scenes}/Locked.json' is denied."], check.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, script.ExitCode);
        script.SingleError("--input: cannot read");
        Assert.Equal(before, NoshProcess.Files(data));
    }

    public void Dispose()
    {
        // SetUnixFileMode throws on Windows, hence the check inside the loop.
        foreach (var f in Directory.EnumerateFiles(_dir, "*", SearchOption.AllDirectories))
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Directory.Delete(_dir, recursive: true);
    }
}

/// <summary>A test that writes to /dev/full, a device that is always full: skipped where there is none.</summary>
internal sealed class DevFullFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit takes a Skip text as the reason not to run the test; while it stays null, the test
    /// runs.
    /// </summary>
    public DevFullFactAttribute()
    {
        if (!File.Exists("/dev/full")) Skip = "there is no /dev/full here to stand for a full disk";
    }
}
