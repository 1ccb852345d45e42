/*
 * Checks that starting a level whose props are wired wrongly fails with one precise fault, and
 * that a sound chair and zone load. Each row of data carries a JSON fragment of one or more
 * objects, which the theory wraps in an array together with a spare object and adds to the fixture
 * level through `PropScenes.Level`. Starting the host on that level must throw, and the row's
 * path, field and message fragment are compared with the fault. The chair and zone templates refer
 * to each other by path, so rows that use them as they stand place both.
 */
using Nosh.Engine.Scene;
using Nosh.Tests.Game;

namespace Nosh.Tests.Props;

/// <summary>Props that break what their behaviour needs are scene faults, each naming the field.</summary>
public class PropSceneFaultTests
{
    /// <summary>
    /// The box has no position or centre set and is 0.7 wide, so it reaches 0.35 from the chair
    /// along x; the object at x = 2 falls well outside it.
    /// </summary>
    private const string Chair = """
        { "name": "Chair", "tag": "Chair",
          "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [0.7, 1.2, 0.7] },
                          { "type": "Chair", "foodZone": "/Zone", "sitPos": ".", "getUpPos": "." } ] }
        """;

    /// <summary>
    /// Only the right point varies. The left one stays on the chair, so a bad right point gives a
    /// single fault.
    /// </summary>
    private static string Zone(string rightPoint) => $$"""
        { "name": "Zone", "tag": "FoodZone",
          "components": [ { "type": "BoxCollider", "IsTrigger": true },
                          { "type": "FoodZoneInfo", "ChairLeft": "/Chair", "ChairRight": "{{rightPoint}}" } ] }
        """;

    /// <summary>
    /// Rows made with `Replace` depend on the exact template text: the quoted "FoodZone" matches
    /// the tag but not the type "FoodZoneInfo". If a template is reworded and nothing matches, the
    /// prop stays intact and the row fails because nothing is thrown.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { """{ "name": "Menu", "components": [ { "type": "YemekMenusu" } ] }""", "/Menu", "YemekMenusu.MenuListesi", "at least one dish" },
        { PropScenes.Menu("Menu", "Cake,Beef", current: 2), "/Menu", "YemekMenusu.MenuSirasi", "from 0 to 1, got 2" },
        {
            """{ "name": "Menu", "components": [ { "type": "YemekMenusu" } ], "children": [ { "name": "Cake", "children": [ { "name": "Food" } ] } ] }""",
            "/Menu", "YemekMenusu.MenuListesi", "'/Menu/Cake' needs two children"
        },
        {
            """{ "name": "Stand", "components": [ { "type": "AyaktaYemekMenusu" } ], "children": [ { "name": "Cake", "active": false } ] }""",
            "/Stand", "AyaktaYemekMenusu.food", "an active child"
        },
        {
            """{ "name": "Stand", "components": [ { "type": "AyaktaYemekMenusu" } ], "children": [ { "name": "Cake", "children": [ { "name": "Looks" } ] } ] }""",
            "/Stand", "AyaktaYemekMenusu.food", "two children"
        },
        {
            """{ "name": "Chair", "tag": "Chair", "components": [ { "type": "BoxCollider" }, { "type": "Chair", "foodZone": ".", "sitPos": ".", "getUpPos": "." } ] }""",
            "/Chair", "Chair.BoxCollider", "box trigger collider"
        },
        { Chair.Replace("\"tag\": \"Chair\",", "") + "," + Zone("/Chair"), "/Chair", "Chair.tag", "got \"Untagged\"" },
        { Chair + "," + Zone("/Chair").Replace("\"FoodZone\"", "\"Food\""), "/Zone", "FoodZoneInfo.tag", "got \"Food\"" },
        { Chair + "," + Zone("/Beside"), "/Zone", "FoodZoneInfo.ChairRight", "'/Beside' must lie inside the box trigger of a chair" },
        {
            Chair + "," + """{ "name": "Zone", "tag": "FoodZone", "components": [ { "type": "FoodZoneInfo", "ChairLeft": "/Chair", "ChairRight": "/Chair" } ] }""",
            "/Zone", "FoodZoneInfo.Collider", "trigger collider"
        },
        {
            """{ "name": "Place", "components": [ { "type": "PlaceLook", "Laid": "Mat", "Empty": "/Beside" } ], "children": [ { "name": "Mat" } ] }""",
            "/Place", "PlaceLook.Laid", "'/Place/Mat' must not lie under the place"
        },
        { """{ "name": "Place", "components": [ { "type": "PlaceLook", "Laid": "/Beside", "Empty": "/Beside" } ] }""", "/Place", "PlaceLook.Empty", "another object" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_prop_is_a_scene_fault(string objects, string path, string field, string message)
    {
        // "/Beside" stands two units from the chair, outside its trigger.
        var library = PropScenes.Level($$"""[ {{objects}}, { "name": "Beside", "position": [2, 0, 0] } ]""");
        using var run = new GameRun(library);

        // The run is built without starting, so the load happens inside this assertion.
        var error = Assert.Throws<SceneLoadException>(() => run.Host.Start("Level1"));

        // A second fault fails the test too, so a new row must break just one rule.
        var fault = Assert.Single(error.Faults);
        Assert.Equal((path, field), (fault.ObjectPath, fault.Field));
        Assert.Contains(message, fault.Message);
    }

    /// <summary>
    /// Uses the same templates unaltered, showing that the faults above come from each row's
    /// change.
    /// </summary>
    [Fact]
    public void A_chair_point_inside_a_chair_trigger_is_no_fault()
    {
        using var run = new GameRun(PropScenes.Level($$"""[ {{Chair}}, {{Zone("/Chair")}} ]"""));

        // No assertion is needed: a load exception would fail the test.
        run.Host.Start("Level1");
    }
}
