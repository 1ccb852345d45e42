using Nosh.Engine.Content;
using Nosh.Game.Level;

namespace Nosh.Tests.Game;

/// <summary>
/// Validation checks that the character can walk from its start to the places a level
/// needs; loading leaves that to validate, since a level that fails still plays.
/// </summary>
public class LevelReachTests
{
    private const string Floor = """{ "name": "Floor", "components": [ { "type": "WalkableArea", "Size": [20, 20] } ] },""";
    private const string Exit = """
        { "name": "Exit", "tag": "Door", "position": [7, 0, 4],
          "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [1, 2, 1], "Center": [0, 1, 0] } ] },
        """;
    // A solid wall across the whole floor, between the character (x = 1) and the exit.
    private const string Wall = """
        { "name": "Wall", "position": [4, 0, 0], "components": [ { "type": "BoxCollider", "Size": [0.5, 2, 30], "Center": [0, 1, 0] } ] },
        """;
    // A staff agent so wide that its margin leaves no floor at all.
    private const string Wide = """{ "name": "Wide", "active": false, "components": [ { "type": "NavAgent", "Radius": 5 } ] },""";

    private static string Chair(string name, float x) => $$"""
        { "name": "{{name}}", "tag": "Chair", "position": [{{x}}, 0, 8],
          "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [0.8, 1, 0.8], "Center": [0, 0.5, 0] },
                          { "type": "Chair", "foodZone": "/Place", "sitPos": "Seat", "getUpPos": "Up" } ],
          "children": [ { "name": "Point" }, { "name": "Seat" }, { "name": "Up", "position": [0, 0, -1.5] } ] },
        """;

    private const string Place = """
        { "name": "Place", "tag": "FoodZone", "position": [2, 0, 8],
          "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [0.8, 1, 0.8], "Center": [0, 0.5, 0] },
                          { "type": "FoodZoneInfo", "ChairLeft": "/Chair L/Point", "ChairRight": "/Chair R/Point" } ] },
        """;

    // A crate over the left chair: the floor around it, grown by the agents' radius, ends beyond the chair's trigger.
    private const string Crate = """
        { "name": "Crate", "position": [0, 0, 8], "components": [ { "type": "BoxCollider", "Size": [1.2, 1, 1.2], "Center": [0, 0.5, 0] } ] },
        """;

    public static TheoryData<string, string[]> Levels => new()
    {
        { Floor + Place + Chair("Chair L", 0) + Chair("Chair R", 4), [] },
        { Floor + Place + Chair("Chair L", 0) + Chair("Chair R", 4) + Crate,
          ["<Level1>: /Chair L/Point walkable floor: this chair's walk point (0, 8) is off the walkable floor: the walk ends at (0.95, 7.95), outside the chair's trigger, so the character never sits"] },
        { Floor + Exit, [] },
        { Floor + Exit + Wall, ["<Level1>: /Exit walkable floor: the character cannot walk from its start (1, 4) into this door's trigger"] },
        { Floor.Replace("[20, 20]", "[10, 10]") + Exit + Wide,
          ["<Level1>: /Player walkable floor: the character starts at (1, 4), off the walkable floor (its obstacles grown by the largest NavAgent Radius), so it can never move"] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Validation_names_each_place_the_character_cannot_walk_to(string objects, string[] faults)
    {
        var library = FixtureScenes.Library().AddScene("Level1", FixtureScenes.Level("Cake", extraObjects: objects));
        using var run = new GameRun(library);
        var loader = new SceneLoader(library, new ComponentRegistry(typeof(GameController).Assembly));

        var found = loader.CheckAll(run.Services, play: true).Where(f => f.File == "<Level1>").Select(f => f.ToString()).ToList();

        Assert.Equal(string.Join("\n", faults), string.Join("\n", found));
        // Loading alone does not ask: the level still plays.
        run.Host.Start("Level1");
    }
}
