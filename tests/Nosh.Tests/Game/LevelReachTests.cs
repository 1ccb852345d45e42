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

    public static TheoryData<string, string[]> Levels => new()
    {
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

        var found = loader.CheckAll(run.Services, play: true).Where(f => f.File == "<Level1>").Select(f => f.ToString());

        Assert.Equal(faults, found);
        // Loading alone does not ask: the level still plays.
        run.Host.Start("Level1");
    }
}
