using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Services;

namespace Nosh.Tests.Services;

/// <summary>The device's identifier: made once from the seed, kept in its own file, left by an erase of the saved data.</summary>
public sealed class DeviceIdentifierTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "nosh-device-" + Guid.NewGuid().ToString("N"));

    private string IdFile => Path.Combine(_dataDir, DeviceIdentifier.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private GameHost Host(ulong seed, string? dataDir) => new(new HostOptions
    {
        Library = new SceneLibrary(), Seed = seed, DataDirectory = dataDir, RecordLog = true,
    });

    [Fact]
    public void The_identifier_is_made_once_from_the_seed_and_then_read_back_whatever_the_seed()
    {
        string first, again, erased;
        using (var host = Host(3, _dataDir))
        {
            Assert.False(File.Exists(IdFile));
            first = host.Services.Device.Value;
            host.Services.Prefs.DeleteAll();
            host.Services.Prefs.Flush();
        }
        using (var host = Host(4, _dataDir)) again = host.Services.Device.Value;
        using (var host = Host(5, _dataDir))
        {
            host.Services.Prefs.DeleteAll();
            erased = host.Services.Device.Value;
        }

        Assert.True(DeviceIdentifier.IsWellFormed(first));
        Assert.Equal((first, first, first), (DeviceIdentifier.Make(3), again, erased));
        Assert.Equal(first, File.ReadAllText(IdFile).Trim());
    }

    [Theory]
    [InlineData(1UL, 1UL, true)]
    [InlineData(1UL, 2UL, false)]
    [InlineData(0UL, 0UL, true)]
    public void Without_a_data_directory_the_same_seed_gives_the_same_identifier(ulong a, ulong b, bool same)
    {
        using var first = Host(a, null);
        using var second = Host(b, null);

        Assert.Equal(same, first.Services.Device.Value == second.Services.Device.Value);
        // Making it draws nothing from the game's own random numbers.
        Assert.Equal(new Nosh.Engine.Randomness.RandomSource(a).NextUInt(), first.Services.Random.NextUInt());
    }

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

        Assert.Equal((DeviceIdentifier.Make(9), id), (id, File.ReadAllText(IdFile).Trim()));
        var warning = Assert.Single(host.Services.Log.Lines);
        Assert.StartsWith($"warning: device identifier file {IdFile}", warning);
        if (damaged.Length > 0) Assert.DoesNotContain(damaged, warning);
    }
}
