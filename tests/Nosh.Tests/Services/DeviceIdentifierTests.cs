/*
 * Runs whole game hosts on a temporary directory to check how the device identifier is made, kept
 * and replaced. Each test reads Services.Device.Value and compares it with the identifier file,
 * the host's random numbers or its log. Hosts that share the directory run one after another, each
 * disposed before the next opens, as restarts of a game would.
 */
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Services;

namespace Nosh.Tests.Services;

/// <summary>The device's identifier: random from the operating system, made once, kept in its own file, left by an erase of the saved data.</summary>
public sealed class DeviceIdentifierTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "nosh-device-" + Guid.NewGuid().ToString("N"));

    private string IdFile => Path.Combine(_dataDir, DeviceIdentifier.FileName);

    public void Dispose()
    {
        // The seed test gives its hosts no directory, so this one may not exist, and
        // Directory.Delete throws on a missing path.
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private GameHost Host(ulong seed, string? dataDir) => TestHost.New(TestHost.Options(new SceneLibrary()) with
    {
        Seed = seed,
        DataDirectory = dataDir,
        RecordLog = true,
    });

    [Fact]
    public void The_identifier_is_made_once_and_then_read_back_whatever_the_seed_and_an_erase()
    {
        string first, again, erased;
        using (var host = Host(3, _dataDir))
        {
            // Starting a host does not make the identifier; the read of Value on the next line
            // does, so this check has to come first.
            Assert.False(host.Services.Device.Exists);
            first = host.Services.Device.Value;
            host.Services.Prefs.DeleteAll();
            host.Services.Prefs.Flush();
        }
        using (var host = Host(4, _dataDir)) again = host.Services.Device.Value;
        using (var host = Host(5, _dataDir))
        {
            // Here the erase comes before the first read, so Value cannot answer from something
            // this host had read earlier.
            host.Services.Prefs.DeleteAll();
            erased = host.Services.Device.Value;
        }

        Assert.True(DeviceIdentifier.IsWellFormed(first));
        Assert.Equal((first, first), (again, erased));
        Assert.Equal(first, File.ReadAllText(IdFile).Trim());
    }

    [Theory]
    [InlineData(1UL, 1UL)]
    [InlineData(0UL, 0UL)]
    [InlineData(1UL, 2UL)]
    public void The_seed_plays_no_part_in_the_identifier_nor_does_making_it_draw_from_the_games_numbers(ulong a, ulong b)
    {
        using var first = Host(a, null);
        using var second = Host(b, null);

        var one = first.Services.Device.Value;
        var other = second.Services.Device.Value;

        // Two devices with the same seed are still two devices.
        Assert.NotEqual(one, other);
        Assert.True(DeviceIdentifier.IsWellFormed(one) && DeviceIdentifier.IsWellFormed(other));
        // A fresh source with the same seed gives the first number of the sequence. The host's
        // source must still be at that number after Value was read, or making the identifier would
        // shift the game's random results.
        Assert.Equal(new Nosh.Engine.Randomness.RandomSource(a).NextUInt(), first.Services.Random.NextUInt());
    }

    /// <summary>
    /// The cases are an empty file, plain words, 31 hexadecimal digits and 32 in upper case, so
    /// both length and letter case count.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an identifier")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    public void A_damaged_file_is_replaced_by_a_new_identifier_and_logged_without_its_text(string damaged)
    {
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(IdFile, damaged);
        using var host = Host(9, _dataDir);

        var id = host.Services.Device.Value;

        Assert.True(DeviceIdentifier.IsWellFormed(id));
        Assert.Equal(id, File.ReadAllText(IdFile).Trim());
        var warning = Assert.Single(host.Services.Log.Lines);
        Assert.StartsWith($"warning: device identifier file {IdFile}", warning);
        if (damaged.Length > 0) Assert.DoesNotContain(damaged, warning);
    }
}
