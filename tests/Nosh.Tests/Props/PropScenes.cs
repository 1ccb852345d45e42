using System.Text.Json.Nodes;
using Nosh.Engine.Content;
using Nosh.Tests.Game;

namespace Nosh.Tests.Props;

/// <summary>
/// The fixture level of the level-flow tests with props added as root objects after the
/// character, and the few lines of JSON that a food menu and its dishes take.
/// </summary>
internal static class PropScenes
{
    /// <summary>The fixture library whose "Level1" also holds these objects (each one object, or an array of them).</summary>
    public static SceneLibrary Level(params string[] objects)
    {
        var level = JsonNode.Parse(FixtureScenes.Level("Cake"))!;
        var roots = level["objects"]!.AsArray();
        foreach (var node in objects.Select(o => JsonNode.Parse(o)!))
        {
            if (node is JsonArray many) foreach (var o in many.ToList()) roots.Add(o!.DeepClone());
            else roots.Add(node);
        }
        return FixtureScenes.Library().AddScene("Level1", level.ToJsonString());
    }

    /// <summary>
    /// A food menu of the dishes named in <paramref name="dishes"/> (comma-separated); as in
    /// the levels, only the current dish starts active.
    /// </summary>
    public static string Menu(string name, string dishes, int current = 0, bool isFull = true, bool reGenerate = true)
    {
        var list = dishes.Split(',').Select((dish, i) => Dish(dish, i == current));
        return $$"""
            { "name": "{{name}}",
              "components": [ { "type": "YemekMenusu", "MenuSirasi": {{current}}, "isFull": {{Json(isFull)}}, "reGenerate": {{Json(reGenerate)}} } ],
              "children": [ {{string.Join(", ", list)}} ] }
            """;
    }

    /// <summary>A dish: child 0 its full look, child 1 its empty plate.</summary>
    public static string Dish(string name, bool active = true) =>
        $$"""{ "name": "{{name}}", "active": {{Json(active)}}, "children": [ { "name": "Food" }, { "name": "Plate" } ] }""";

    private static string Json(bool b) => b ? "true" : "false";
}
