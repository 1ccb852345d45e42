/*
 * Starts a level with a chosen saved analytics preference and counts the events that come out at
 * both ends: the analytics lines in the in-memory trace and the lines of the file in the data
 * directory. StartLevel prepares the host, then TracedEvents and SavedEvents are compared as a
 * pair, so an event that reaches just one of the two fails the test. xUnit makes a new instance
 * for each case, so the directory and the trace start empty each time.
 */
using System.Text;
using System.Text.Json;
using Nosh.Engine.Hosting;
using Nosh.Engine.Services;
using Nosh.Game.Level;
using Nosh.Game.Ui;

namespace Nosh.Tests.Ui;

/// <summary>The player's analytics choice: refused, neither client accepts an event, in the trace or in the saved file.</summary>
public sealed class AnalyticsConsentTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "nosh-consent-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryStream _trace = new();

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// The preference has to be set before Start, because the level's start already sends events.
    /// </summary>
    private GameHost StartLevel(int? savedAnalytics)
    {
        var host = new GameHost(new HostOptions
        {
            Library = HudScenes.Library(), ComponentAssemblies = [typeof(GameController).Assembly],
            DataDirectory = _dataDir, Trace = _trace, StrictErrors = true,
        });
        if (savedAnalytics != null) host.Services.Prefs.SetInt(UIController.AnalyticsKey, savedAnalytics.Value);
        host.Start("Level1");
        host.Step();
        return host;
    }

    private int TracedEvents() => Encoding.UTF8.GetString(_trace.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Count(line =>
        {
            using var e = JsonDocument.Parse(line);
            return e.RootElement.GetProperty("type").GetString() == "analytics";
        });

    /// <summary>
    /// Counts one event per line; a file that was never created counts as zero.
    /// </summary>
    private int SavedEvents()
    {
        var file = Path.Combine(_dataDir, AnalyticsRecorder.FileName);
        return File.Exists(file) ? File.ReadAllLines(file).Length : 0;
    }

    /// <summary>
    /// Of these values only a saved 0 refuses: no saved value and a 2 report just as a 1 does.
    /// </summary>
    [Theory]
    [InlineData(null, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(0, 0)]
    public void A_level_start_reports_to_the_analytics_clients_only_with_consent(int? savedAnalytics, int events)
    {
        using var host = StartLevel(savedAnalytics);
        host.Services.Analytics2.Custom("probe", 1);

        // The probe adds one to the level start's three, giving 4; when refused, it must be
        // dropped too.
        var expected = events == 0 ? 0 : events + 1;
        Assert.Equal((expected, expected), (TracedEvents(), SavedEvents()));
    }

    [Fact]
    public void Saving_analytics_off_in_the_privacy_panel_stops_the_events_from_then_on()
    {
        using var host = StartLevel(null);
        var hud = host.Scene!.FindAll<UIController>().Single();
        var before = TracedEvents();

        hud.ActivatePrivacyPolicy();
        hud.Analytics!.Flip();
        hud.SaveAllData();
        // Loading the level again repeats the start's reports, and the probe calls a client
        // directly, so a count still at 3 covers both routes.
        host.Services.Scenes.LoadScene("Level1");
        host.Step();
        host.Services.Analytics1.Design("probe", 1);

        Assert.Equal(3, before);
        Assert.Equal((3, 3), (TracedEvents(), SavedEvents()));
    }
}
