/*
 * Saves and loads the window's size and full-screen state in a temporary directory, collecting the
 * warnings that Load hands to its callback. One test checks the round trip, the other what Load
 * returns for a missing, partial, damaged or out-of-range file.
 */
using Nosh.App.Window;

namespace Nosh.Tests.Input;

/// <summary>The window the player left: remembered, read back, and a damaged or wild file never stops the game.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no case sees another's file.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("nosh-window-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_size_and_the_full_screen_are_read_back_as_they_were_saved()
    {
        var warnings = new List<string>();
        new WindowPlacement(1280, 720, FullScreen: true).Save(_data);

        Assert.Equal(new WindowPlacement(1280, 720, true), WindowPlacement.Load(_data, warnings.Add));
        Assert.Empty(warnings);
        // No temporary file may be left beside the saved one.
        Assert.False(File.Exists(Path.Combine(_data, WindowPlacement.FileName + ".tmp")));
    }

    [Theory]
    [InlineData(null, 540, 960, false, false)]                                        // nothing saved yet: the portrait window
    [InlineData("{\"width\":900,\"height\":600}", 900, 600, false, false)]              // written before full screen was kept
    [InlineData("{\"width\":50,\"height\":99999,\"fullScreen\":true}", 200, 16384, true, false)]
    [InlineData("{\"width\":900,", 540, 960, false, true)]                              // cut short
    [InlineData("{\"width\":\"wide\",\"height\":600}", 540, 960, false, true)]
    [InlineData("[1, 2]", 540, 960, false, true)]
    public void A_missing_damaged_or_wild_file_opens_a_window_within_bounds(string? text, int width, int height, bool full, bool warned)
    {
        // Null leaves the directory empty, as on a first start.
        if (text != null) File.WriteAllText(Path.Combine(_data, WindowPlacement.FileName), text);
        var warnings = new List<string>();

        var placement = WindowPlacement.Load(_data, warnings.Add);

        // Wild numbers are brought to the nearest bound, 50 to 200 and 99999 to 16384, without a
        // warning. An unreadable width drops the good height too.
        Assert.Equal(new WindowPlacement(width, height, full), placement);
        Assert.Equal(warned, warnings.Count == 1);
    }
}
