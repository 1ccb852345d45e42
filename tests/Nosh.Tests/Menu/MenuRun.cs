using System.Text.Json;
using System.Text.Json.Nodes;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Game.Level;
using Nosh.Game.Ui;
using Nosh.Tests.Game;
using Nosh.Tests.Services;

namespace Nosh.Tests.Menu;

/// <summary>
/// The main menu of a small shop, three states with prices 100, 250 and 400, every
/// display starting shown, over the fixture levels; saved values are stored before the
/// first frame, and the whole trace is kept in order.
/// </summary>
internal sealed class MenuRun : IDisposable
{
    private readonly MemoryStream _trace = new();

    public static string MenuObjects(string fields = "")
    {
        var objects = JsonNode.Parse(BaseMenuObjects)!;
        // The fields replace the menu's own, since a key may appear only once in an object.
        var menu = objects[0]!["components"]![0]!.AsObject();
        var extra = JsonNode.Parse("{" + fields.Trim().TrimStart(',') + "}")!.AsObject();
        foreach (var (key, value) in extra.ToList()) menu[key] = value?.DeepClone();
        return objects.ToJsonString();
    }

    private const string BaseMenuObjects = """
        [ { "name": "Menu", "components": [ { "type": "MainMenu",
              "UpgradeList": ["/Shop/Upgrade 0", "/Shop/Upgrade 1", "/Shop/Upgrade 2"],
              "UpgradeIcons": ["cake", "beef"], "UpgradeTexts": ["Cake!", "Beef!"], "UpgradePriceList": [100, 250, 400],
              "PriceText": "/Shop/Price", "PointText": "/Balance", "UpgradeButton": "/Shop/Buy", "YetersizBakiyeUI": "/Poor",
              "UpgradeDialog": "/Dialog", "UpgradeImage": "/Dialog/Picture", "UpgradeText": "/Dialog/Text",
              "OptionsMenu": "/Options", "PrivacyPanel": "/Privacy" } ] },
          { "name": "Shop", "children": [ { "name": "Upgrade 0" }, { "name": "Upgrade 1" }, { "name": "Upgrade 2" },
              { "name": "Price", "components": [ { "type": "TextLabel" } ] }, { "name": "Buy" } ] },
          { "name": "Balance", "components": [ { "type": "TextLabel" } ] },
          { "name": "Poor", "active": false },
          { "name": "Dialog", "active": false, "children": [
              { "name": "Picture", "components": [ { "type": "UiImage" } ] }, { "name": "Text", "components": [ { "type": "TextLabel" } ] } ] },
          { "name": "Options", "active": false }, { "name": "Privacy", "active": false } ]
        """;

    /// <summary>The fixture library whose "MainMenu" is the sound scene with these objects added.</summary>
    public static SceneLibrary Library(string objects)
    {
        var scene = JsonNode.Parse(FixtureScenes.Sounds(FixtureScenes.SoundNameList()))!;
        var roots = scene["objects"]!.AsArray();
        foreach (var o in JsonNode.Parse(objects)!.AsArray().ToList()) roots.Add(o!.DeepClone());
        return FixtureScenes.Library().AddScene(ButtonsController.MainMenuScene, scene.ToJsonString());
    }

    public MenuRun(int? points = null, int? upgradeState = null, string? savedLevel = null, string menuFields = "")
    {
        Host = TestHost.New(TestHost.Options(Library(MenuObjects(menuFields))) with
        {
            Seed = GameRun.Seed,
            StrictErrors = true,
            RecordLog = true,
            Trace = _trace,
        });
        ConsentGiven.Answer(Host);
        var prefs = Host.Services.Prefs;
        if (points != null) prefs.SetInt(GameController.PointKey, points.Value);
        if (upgradeState != null) prefs.SetInt(MainMenu.UpgradeStateKey, upgradeState.Value);
        if (savedLevel != null) prefs.SetString(ButtonsController.CurrentLevelKey, savedLevel);
        Host.Start(ButtonsController.MainMenuScene);
        Host.Step();
    }

    public GameHost Host { get; }
    public MainMenu Menu() => Host.Scene!.FindAll<MainMenu>(includeInactive: true).Single();

    /// <summary>Every event of the trace from its first frame on, in order.</summary>
    public List<JsonElement> Events() => TraceEvents.All(_trace);

    public void Dispose() => Host.Dispose();
}
