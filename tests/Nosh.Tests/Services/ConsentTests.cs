/*
 * Loads scenes built from JSON that hold the start-up component and the consent dialog, then
 * checks what the player's answer lets through. Start writes the saved answers into the
 * preferences, loads the scene and runs one frame; Probe then records one event with each
 * analytics client. The effects are read in three places: the trace, the two outboxes and the fake
 * collector. Trace and collector gather everything from the start of a test, so later checks
 * either count the total or compare with a number taken earlier.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Services;
using Nosh.Game.Level;
using Nosh.Game.Services;
using Nosh.Game.Ui;
using Nosh.Tests.Menu;
using Nosh.Tests.Ui;

namespace Nosh.Tests.Services;

/// <summary>
/// The player's consent, asked and honoured: for each answer, what starts, what is
/// recorded (the trace and the outboxes) and what reaches the collector, with or without
/// the device's identifier; the erase's report; a level opened directly.
/// </summary>
public sealed class ConsentTests : IDisposable
{
    public const string Bootstrap = """{ "name": "Services", "components": [ { "type": "SdkBootstrap" } ] }""";
    /// <summary>
    /// The Ads and Analytics values of the dialog are the names of its two child objects, which
    /// carry the toggles. Renaming a child means changing the value too.
    /// </summary>
    public const string Dialog = """
        { "name": "Consent", "components": [ { "type": "UiRect", "Stretch": true }, { "type": "UiPanel" },
            { "type": "ConsentDialog", "Ads": "Ads", "Analytics": "Analytics" } ],
          "children": [ { "name": "Ads", "components": [ { "type": "UiRect" }, { "type": "UiToggle" } ] },
                        { "name": "Analytics", "components": [ { "type": "UiRect" }, { "type": "UiToggle" } ] } ] }
        """;

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "nosh-consent-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryStream _trace = new();
    private readonly FakeCollector _collector = new();

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>A scene of the bootstrap and the consent dialog, with these objects added.</summary>
    private static string Scene(string objects = "[]")
    {
        // The bootstrap comes first among the roots, ahead of the dialog and any object added.
        var roots = new JsonArray(JsonNode.Parse(Bootstrap), JsonNode.Parse(Dialog));
        // A JsonNode can have only one parent, so each object is cloned before it joins the new
        // array; adding it directly would throw.
        foreach (var o in JsonNode.Parse(objects)!.AsArray().ToList()) roots.Add(o!.DeepClone());
        return new JsonObject { ["objects"] = roots }.ToJsonString();
    }

    /// <summary>
    /// A null answer leaves its key unset, which differs from a saved 0: unset means that the
    /// question is still open, 0 means refused.
    /// </summary>
    private GameHost Start(int? ads, int? analytics, SceneLibrary? library = null, string scene = "Start")
    {
        var host = TestHost.New(TestHost.Options(library ?? new SceneLibrary().AddScene("Start", Scene())) with
        {
            DataDirectory = _dataDir,
            Trace = _trace,
            StrictErrors = true,
            AnalyticsTransport = _collector,
            WallClock = new FakeWallClock(),
        });
        // Written before the scene starts, because the components in it act on the saved answer as
        // they start.
        if (ads != null) host.Services.Prefs.SetInt(UIController.AdsKey, ads.Value);
        if (analytics != null) host.Services.Prefs.SetInt(UIController.AnalyticsKey, analytics.Value);
        host.Start(scene);
        host.Step();
        return host;
    }

    /// <summary>
    /// Names each client once, in the order of its first call, for example "ads attribution"; the
    /// text is empty when no service was called.
    /// </summary>
    private string Started() => string.Join(" ", TraceEvents.Of(_trace, "service").Select(e => e.GetProperty("client").GetString()).Distinct());

    private List<JsonElement> Recorded() => TraceEvents.Of(_trace, "analytics");

    private static int Waiting(GameHost host) => host.Services.Analytics1.Delivery.Outbox.Count + host.Services.Analytics2.Delivery.Outbox.Count;

    /// <summary>
    /// One event for each client, so a probe adds two events where analytics are allowed and none
    /// where they are not.
    /// </summary>
    private static void Probe(GameHost host)
    {
        host.Services.Analytics1.Design("probe", 1);
        host.Services.Analytics2.Custom("probe", 2);
    }

    [Theory]
    // saved "Ads" and "Analytics" (null: none saved), the answer given in the dialog, then:
    // the question asked at the start, the clients started, events recorded and sent, the device's identifier on them
    [InlineData(null, null, "none", true, "", false, false)]
    [InlineData(null, null, "accept all", true, "analytics1 analytics2 ads attribution", true, true)]
    [InlineData(null, null, "refuse all", true, "", false, false)]
    [InlineData(null, null, "ads only", true, "ads attribution", false, false)]
    [InlineData(null, null, "analytics only", true, "analytics1 analytics2", true, false)]
    [InlineData(1, 1, "none", false, "analytics1 analytics2 ads attribution", true, true)]
    [InlineData(0, 1, "none", false, "analytics1 analytics2", true, false)]
    [InlineData(1, 0, "none", false, "ads attribution", false, false)]
    [InlineData(0, 0, "none", false, "", false, false)]
    // only 1 consents: a 2 (an older or hand-edited file) refuses, as its toggle shows
    [InlineData(2, 2, "none", false, "", false, false)]
    [InlineData(2, 1, "none", false, "analytics1 analytics2", true, false)]
    [InlineData(1, 2, "none", false, "ads attribution", false, false)]
    // half an answer is no answer: the question is asked and nothing starts
    [InlineData(null, 1, "none", true, "", false, false)]
    public void Each_answer_starts_records_and_sends_only_what_it_allows(
        int? ads, int? analytics, string answer, bool asked, string started, bool records, bool device)
    {
        using var host = Start(ads, analytics);
        // Inactive objects are included because the dialog is not open when a saved answer exists.
        var dialog = host.Scene!.FindAll<ConsentDialog>(includeInactive: true).Single();
        var askedAtStart = dialog.IsOpen;
        var togglesAtStart = (dialog.Ads!.IsOn, dialog.Analytics!.IsOn);
        // This first probe comes before any answer given in the dialog, the second after it.
        // Together they show whether early events are dropped or kept for later.
        Probe(host);
        host.Step();
        var beforeAnswer = (Started(), Recorded().Count, Waiting(host));

        switch (answer)
        {
            case "accept all": dialog.AcceptAll(); break;
            case "refuse all": dialog.RefuseAll(); break;
            // Both toggles are off when the question is asked, so one flip turns consent on. The
            // same holds for the next case.
            case "ads only": dialog.Ads.Flip(); dialog.SaveChoices(); break;
            case "analytics only": dialog.Analytics.Flip(); dialog.SaveChoices(); break;
        }
        host.Step();
        Probe(host);
        host.Step(2);

        Assert.Equal(asked, askedAtStart);
        // A saved answer shows as on only for 1, so a saved 2 must appear as off.
        Assert.Equal(asked ? (false, false) : (ads == 1, analytics == 1), togglesAtStart);
        // Nothing may wait in the outboxes either: an event recorded before the answer is dropped,
        // not held back until consent comes.
        if (asked) Assert.Equal(("", 0, 0), beforeAnswer);
        Assert.Equal(answer != "none" ? false : asked, dialog.IsOpen);
        Assert.Equal(started, Started());
        // With consent saved earlier both probes count, which makes 4; with consent given in the
        // dialog only the second counts, which makes 2.
        var expected = records ? (asked ? 2 : 4) : 0;
        Assert.Equal((expected, expected, 0), (Recorded().Count, _collector.Events.Count, Waiting(host)));
        // The identifier needs both consents: analytics for there to be an event at all, and ads
        // for the identifier to be on it.
        Assert.All(_collector.Events, e => Assert.Equal(device, e.TryGetProperty("device", out _)));
        // The identifier is made only once ads are allowed.
        Assert.Equal(started.Contains("ads"), File.Exists(Path.Combine(_dataDir, DeviceIdentifier.FileName)));
        if (device) Assert.All(_collector.Events, e => Assert.True(host.Services.Ads.UserId!.Matches(e.GetProperty("device").GetString())));
    }

    [Theory]
    // saved "Analytics" before the erase, then: the erase reported
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_erase_is_reported_only_under_the_analytics_consent_given_before_it_and_the_question_comes_again(int analytics, bool reported)
    {
        // The start-up component goes in front of the menu's objects and the dialog behind them,
        // so the real menu scene is tested with the question in it.
        var menu = JsonNode.Parse(MenuRun.MenuObjects())!.AsArray();
        menu.Insert(0, JsonNode.Parse(Bootstrap));
        menu.Add(JsonNode.Parse(Dialog));
        using var host = Start(1, analytics, MenuRun.Library(menu.ToJsonString()), ButtonsController.MainMenuScene);
        // Taken after the menu has started but before the erase, so that the later checks see only
        // what the erase and the reload add.
        var calls = TraceEvents.Of(_trace, "service").Count;
        var events = Recorded().Count;

        host.Scene!.FindAll<MainMenu>().Single().DeleteAllData();
        host.Step(3);

        var erase = Recorded().Skip(events).Select(e => e.GetProperty("name").GetString()).ToList();
        // At most one event, the report itself, and nothing follows "Player ID: " in it.
        Assert.Equal(reported ? ["PersonAskedForDeleteData: Player ID: "] : [], erase);
        Assert.Equal(reported ? 1 : 0, _collector.Described().Count(d => d.Contains("PersonAskedForDeleteData")));
        // The reloaded menu asks again and, unanswered, starts and reports nothing: not even its "Upgrade_Level: ".
        Assert.True(host.Scene!.FindAll<ConsentDialog>(includeInactive: true).Single().IsOpen);
        // An unchanged count shows that the reloaded menu called no service while its question was
        // open.
        Assert.Equal(calls, TraceEvents.Of(_trace, "service").Count);
        Assert.False(host.Services.Consent.Answered);
    }

    [Fact]
    public void A_level_opened_directly_starts_the_clients_before_it_reports_its_start()
    {
        // Puts the start-up component ahead of the level's own objects.
        var level = JsonNode.Parse(HudScenes.LevelJson())!;
        level["objects"]!.AsArray().Insert(0, JsonNode.Parse(Bootstrap));
        using var host = Start(1, 1, HudScenes.Library(level.ToJsonString()), "Level1");

        // Read after the single frame of Start; the steps that follow only give the reports time
        // to arrive.
        var order = TraceOrder();
        host.Step(2);

        // Every start-up call comes before the level's first report; the reports all arrive.
        Assert.Equal(
            ["analytics1 initialize", "analytics2 initialize", "ads", "attribution", "1 progression", "1 design", "2 progression"],
            order.Distinct());
        // Distinct shows just the first place of each entry, so this also catches a repeated
        // service call that comes late. Service entries begin with a letter and reports with the
        // client's digit, as in "ads" and "1 design".
        Assert.True(order.FindLastIndex(s => !char.IsDigit(s[0])) < order.FindIndex(s => char.IsDigit(s[0])));
        Assert.Equal(3, _collector.Events.Count);
    }

    /// <summary>Service calls (the ad clients' folded to the client's name) and analytics events (client and kind), in trace order.</summary>
    private List<string> TraceOrder()
    {
        var all = new List<string>();
        // Other types of trace event are passed over. The client of an analytics event prints as a
        // bare digit, which the order check above relies on.
        foreach (var e in TraceEvents.All(_trace))
        {
            switch (e.GetProperty("type").GetString())
            {
                case "service":
                    var client = e.GetProperty("client").GetString()!;
                    all.Add(client.StartsWith("analytics", StringComparison.Ordinal) ? $"{client} {e.GetProperty("call").GetString()}" : client);
                    break;
                case "analytics":
                    all.Add($"{e.GetProperty("client")} {e.GetProperty("event").GetString()}");
                    break;
            }
        }
        return all;
    }

    [Fact]
    public void The_privacy_panel_changes_the_answer_at_once_both_ways()
    {
        var level = JsonNode.Parse(HudScenes.LevelJson())!;
        level["objects"]!.AsArray().Insert(0, JsonNode.Parse(Bootstrap));
        // Both answers are saved as refused, so the question counts as answered and no client has
        // started when the panel opens.
        using var host = Start(0, 0, HudScenes.Library(level.ToJsonString()), "Level1");
        var hud = host.Scene!.FindAll<UIController>().Single();
        var startedAtFirst = Started();

        hud.ActivatePrivacyPolicy();
        var shownRefused = (hud.Ads!.IsOn, hud.Analytics!.IsOn);
        hud.Ads.Flip();
        hud.Analytics.Flip();
        hud.SaveAllData();
        // Read with no frame in between: saving must start all four clients at once, not at the
        // next scene.
        var startedOnSave = Started();
        Probe(host);
        hud.ActivatePrivacyPolicy();
        // The panel now shows both as on, so this flip withdraws analytics and leaves ads allowed.
        hud.Analytics.Flip();
        hud.SaveAllData();
        Probe(host);
        host.Step(2);

        Assert.Equal(("", (false, false)), (startedAtFirst, shownRefused));
        Assert.Equal("analytics1 analytics2 ads attribution", startedOnSave);
        // Only the probe between the two saves counts. The one after the withdrawal is not
        // recorded, although the clients had been started.
        Assert.Equal((2, 2), (Recorded().Count, _collector.Events.Count));
        Assert.Equal((1, 0), (host.Services.Prefs.GetInt(UIController.AdsKey), host.Services.Prefs.GetInt(UIController.AnalyticsKey)));
    }
}
