using System.Numerics;
using Nosh.App.Bot;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Navigation;
using Nosh.Game.Level;
using Nosh.Game.Staff;
using Nosh.Game.Ui;
using Nosh.Tests.Game;
using Nosh.Tests.Staff;

namespace Nosh.Tests.Bot;

/// <summary>
/// The bot on a small level: the character at (1, 0, 4) on a 12 x 16 floor, a cake at a
/// stand at (-3, 0, 8), a plant at (-5, 0, 2), the way out at the origin, and one guard
/// walking between two spots at the back, looking at the back wall.
/// </summary>
public class AutoplayTests
{
    private const int Frames = 60 * 60;

    private static string Dish(string name) => $$"""{ "name": "{{name}}", "children": [ { "name": "Full" }, { "name": "Plate" } ] }""";

    private static string Level(string extra = "") =>
        """
        { "name": "Floor", "position": [0, 0, 6], "components": [ { "type": "WalkableArea", "Size": [12, 16] } ] },
        { "name": "Stand", "tag": "EatWithoutSit", "position": [-3, 0, 8], "layer": 2,
          "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [1.2, 1, 1.2], "Center": [0, 0.5, 0] } ],
          "children": [ { "name": "Menu", "components": [ { "type": "YemekMenusu", "reGenerate": false } ], "children": [
        """ + Dish("Cake") + """
          ] } ] },
        { "name": "Plant", "tag": "Hide", "position": [-5, 0, 2], "layer": 2,
          "components": [ { "type": "SphereCollider", "IsTrigger": true, "Radius": 0.9, "Center": [0, 0.5, 0] } ],
          "children": [ { "name": "Pose", "position": [0.4, 0, 0.4] }, { "name": "Exit", "position": [1.2, 0, 1.2] } ] },
        { "name": "Way Out", "tag": "Door", "layer": 2,
          "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [1.4, 1, 0.8], "Center": [0, 0.5, -0.4] } ] },
        """
        + StaffScenes.Guard("Guard", new Vector3(3, 0, 12), 0,
            [StaffScenes.Checkpoint(3, 12, 3, 14), StaffScenes.Checkpoint(-2, 12, -2, 14)], viewRadius: 4, viewAngle: 70)
        + extra;

    private static SceneLibrary Library(string extra = "")
    {
        var library = FixtureScenes.Library().AddScene("Level1", FixtureScenes.Level("Cake", extraObjects: Level(extra)));
        foreach (var end in new[] { "Win 1", "Lose", "Lose 1", "Lose 2" }) library.AddScene(end, FixtureScenes.ButtonsOnly());
        return library;
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void The_bot_eats_the_cake_and_walks_out_the_same_way_every_time_for_a_seed(ulong seed)
    {
        var first = AutoplayRun.Play(Library(), "Level1", seed, Frames);
        var again = AutoplayRun.Play(Library(), "Level1", seed, Frames);

        Assert.True(first.Won, first.Describe());
        Assert.Equal(1, first.Dishes);
        Assert.Equal((first.Outcome, first.Frames, first.Dishes), (again.Outcome, again.Frames, again.Dishes));
    }

    [Fact]
    public void With_the_way_out_walled_off_the_bot_eats_but_never_wins()
    {
        // Walls round the way out, on the obstacle layer and reaching below the floor, so the floor has no way to it.
        var walls = StaffScenes.Wall("Wall W", new Vector3(-1.2f, 0.4f, -0.4f), new Vector3(0.4f, 1, 3.6f))
            + StaffScenes.Wall("Wall E", new Vector3(1.2f, 0.4f, -0.4f), new Vector3(0.4f, 1, 3.6f))
            + StaffScenes.Wall("Wall N", new Vector3(0, 0.4f, 1.2f), new Vector3(2.8f, 1, 0.4f));
        var first = AutoplayRun.Play(Library(walls), "Level1", 1, Frames / 2);
        var again = AutoplayRun.Play(Library(walls), "Level1", 1, Frames / 2);

        Assert.False(first.Won, first.Describe());
        Assert.Equal(1, first.Dishes);
        Assert.Equal((first.Outcome, first.Frames), (again.Outcome, again.Frames));
    }

    [Fact]
    public void A_guard_standing_at_a_stop_is_read_to_stay_two_seconds_then_perhaps_to_walk_to_its_other_stop()
    {
        using var host = TestHost.New(TestHost.Options(Library()) with { Seed = 1 });
        host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, "Level1");
        host.Services.Prefs.SetInt(UIController.FirstTimeKey, 1);
        host.Start("Level1");
        host.Step();
        var guard = host.Scene!.FindAll<GuardAI>().Single();
        var agent = guard.Owner.GetComponent<NavAgent>()!;
        // Until it stands at a stop, looking to the back wall.
        Assert.True(host.RunUntil(() => !agent.HasPath || agent.RemainingDistance < 0.05f, 60 * 20));
        host.Step(40);
        var cones = new ConeWatch();
        cones.Look(host.Scene);

        // Halfway between its stops, beside it: out of its cone while it stands, in it once it may walk.
        var between = new Vector2(0.5f, 12);
        Assert.Equal(0, cones.Threat(between, 0, 1f));
        Assert.True(cones.Threat(between, 0, 6f) > 0);
        // Straight ahead of it, within its reach, at once.
        var ahead = new Vector2(guard.Owner.Position.X, 13.5f);
        Assert.True(cones.Threat(ahead, 0, 0.1f) > 0);
    }
}
