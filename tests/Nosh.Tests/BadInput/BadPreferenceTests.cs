/*
 * Checks what happens to files in the data folder that the program cannot open, or cannot move
 * aside when they are damaged. One test builds a PreferenceStore directly; the others set
 * permissions, run the whole program as a user they apply to, and then look at the exit code, the
 * error lines and the file's content. An unreadable preferences file stops the run, while a
 * damaged one that cannot be moved, or an unreadable identifier, lets it go on. Dispose must undo
 * the permissions before the folder can be removed.
 */
using System.Runtime.Versioning;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Preferences;

namespace Nosh.Tests.BadInput;

/// <summary>
/// A preferences file that exists but cannot be opened is not a damaged file: the run stops
/// with one line naming it and why, and nothing is set aside, written or saved.
/// </summary>
public sealed class BadPreferenceTests : IDisposable
{
    private const string Saved = """{ "version": 1, "ints": { "Point": 120 } }""";
    private readonly string _dir = Directory.CreateTempSubdirectory("nosh-prefs-").FullName;
    private string Data => Path.Combine(_dir, "data");
    private string PrefsPath => Path.Combine(Data, PreferenceStore.FileName);

    /// <summary>
    /// Makes only the folder, so each test decides what lies at the path of the preferences: a
    /// folder, a locked file, a damaged file or nothing.
    /// </summary>
    public BadPreferenceTests() => Directory.CreateDirectory(Data);

    [Fact]
    public void A_folder_in_the_place_of_the_file_stops_the_store_and_is_left_alone()
    {
        Directory.CreateDirectory(PrefsPath);

        // The constructor itself reads the file, so the failure comes before there is a store that
        // could save anything.
        var error = Assert.Throws<PreferencesUnreadableException>(() => new PreferenceStore(PrefsPath, new DebugLog(TraceWriter.None, null), TraceWriter.None));

        Assert.Equal($"preferences file '{PrefsPath}' cannot be read: it is a folder, not a file; nothing was set aside or saved", error.Message);
        Assert.Equal([PrefsPath], Directory.EnumerateFileSystemEntries(Data));
    }

    [AsOtherUserFact]
    [UnsupportedOSPlatform("windows")]
    public void A_file_that_cannot_be_read_stops_the_run_before_anything_is_written()
    {
        File.WriteAllText(PrefsPath, Saved);
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
        // The folders are open to all, so that setting the file aside would have been possible.
        NoshProcess.OpenToAll(_dir);
        NoshProcess.OpenToAll(Data);

        var outcome = NoshProcess.Run(_dir, asOtherUser: true, "--headless", "--scene", "Level1", "--frames", "30", "--data-dir", Data);

        Assert.Equal(2, outcome.ExitCode);
        outcome.SingleError($"nosh: preferences file '{PrefsPath}' cannot be read: Access to the path '{PrefsPath}' is denied; nothing was set aside or saved");
        // The one entry left shows that no file was set aside and no new one was written beside
        // it.
        Assert.Equal([PrefsPath], Directory.EnumerateFileSystemEntries(Data));
        // The test process may be the file's owner without being root, and could not read it back
        // while the mode is None.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(Saved, File.ReadAllText(PrefsPath));
    }

    [AsOtherUserFact]
    [UnsupportedOSPlatform("windows")]
    public void A_damaged_file_that_cannot_be_set_aside_is_never_written_over()
    {
        File.WriteAllText(PrefsPath, "{ damaged");
        NoshProcess.OpenToAll(_dir);
        // The file may be written, but its folder not: it cannot be moved aside.
        File.SetUnixFileMode(PrefsPath, (UnixFileMode)0b110_110_110);
        // Moving a file needs write permission on its folder, not on the file. With read and enter
        // only (0b101 for each class of user) the move fails, while the file's own mode would
        // still let the program write over it.
        File.SetUnixFileMode(Data, (UnixFileMode)0b101_101_101);

        // --set-pref gives the run a value to save, so an unchanged file shows that saving was
        // really held back.
        var outcome = NoshProcess.Run(_dir, asOtherUser: true,
            "--headless", "--scene", "Level1", "--frames", "30", "--data-dir", Data, "--set-pref", "CurrentLevel=Level1");

        Assert.Equal(0, outcome.ExitCode);
        Assert.Contains(outcome.ErrorLines, l => l.Contains("could not be moved aside; using defaults and saving nothing this run"));
        Assert.Equal("{ damaged", File.ReadAllText(PrefsPath));
    }

    [AsOtherUserFact]
    [UnsupportedOSPlatform("windows")]
    public void A_device_identifier_that_cannot_be_read_is_left_as_it_is()
    {
        var identifier = Path.Combine(Data, "device-id");
        File.WriteAllText(identifier, "0123456789abcdef0123456789abcdef\n");
        File.SetUnixFileMode(identifier, UnixFileMode.None);
        NoshProcess.OpenToAll(_dir);
        NoshProcess.OpenToAll(Data);

        // With the player's consent the main menu starts the ad service, which reads the identifier.
        var outcome = NoshProcess.Run(_dir, asOtherUser: true, "--headless", "--scene", "MainMenu", "--frames", "30", "--data-dir", Data,
            "--set-pref", "Ads=1", "--set-pref", "Analytics=1");

        Assert.Equal(0, outcome.ExitCode);
        // Searches among the lines instead of using SingleError, so other lines on stderr do not
        // fail the test.
        Assert.Contains(outcome.ErrorLines, l => l.Contains("this run uses an identifier of its own and leaves the file as it is"));
        File.SetUnixFileMode(identifier, UnixFileMode.UserRead);
        Assert.Equal("0123456789abcdef0123456789abcdef\n", File.ReadAllText(identifier));
    }

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
        {
            // The folder comes first: without write permission on it, its entries could not be
            // deleted. EnumerateFiles passes over a folder standing at the preferences path, which
            // the recursive delete then removes.
            File.SetUnixFileMode(Data, (UnixFileMode)0b111_000_000);
            foreach (var f in Directory.EnumerateFiles(Data)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Directory.Delete(_dir, recursive: true);
    }
}
