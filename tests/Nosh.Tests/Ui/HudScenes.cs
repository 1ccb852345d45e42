using System.Text.Json.Nodes;
using Nosh.Engine.Content;
using Nosh.Tests.Game;

namespace Nosh.Tests.Ui;

/// <summary>
/// The fixture levels of the level-flow tests with the HUD's panels added: a tutorial that
/// the scene leaves active, closed options and privacy panels, and the two consent toggles.
/// The panels carry no UI of their own, so that presses still reach the game.
/// </summary>
internal static class HudScenes
{
    public static SceneLibrary Library() => Library(LevelJson());

    /// <summary>The fixture libraries with every level replaced by <paramref name="json"/>.</summary>
    public static SceneLibrary Library(string json) =>
        FixtureScenes.Library().AddScene("Level1", json).AddScene("Level2", json).AddScene("Level3", json);

    /// <summary>The fixture level asking for cake, with the panels and toggles on its HUD.</summary>
    public static string LevelJson()
    {
        var level = JsonNode.Parse(FixtureScenes.Level("Cake"))!;
        var canvas = level["objects"]!.AsArray().Single(o => (string?)o!["name"] == "Canvas")!;
        var hud = canvas["children"]!.AsArray().Single(o => (string?)o!["name"] == "HUD")!;
        var fields = hud["components"]![0]!.AsObject();
        fields["Tutorial"] = "Tutorial";
        fields["Options"] = "Options";
        fields["Privacy"] = "Privacy";
        fields["Ads"] = "Privacy/Ads";
        fields["Analytics"] = "Privacy/Analytics";
        var children = hud["children"]!.AsArray();
        foreach (var panel in new[]
        {
            """{ "name": "Tutorial" }""",
            """{ "name": "Options", "active": false }""",
            """
            { "name": "Privacy", "active": false, "children": [
              { "name": "Ads", "components": [ { "type": "UiRect" }, { "type": "UiToggle" } ] },
              { "name": "Analytics", "components": [ { "type": "UiRect" }, { "type": "UiToggle" } ] } ] }
            """,
        })
        {
            children.Add(JsonNode.Parse(panel));
        }
        return level.ToJsonString();
    }
}
