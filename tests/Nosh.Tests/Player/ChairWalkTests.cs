using System.Numerics;
using Nosh.Engine.Input;
using Nosh.Engine.Navigation;
using Nosh.Engine.Physics;
using Nosh.Game.Player;
using Nosh.Game.Props;

namespace Nosh.Tests.Player;

/// <summary>
/// A place at a table at (1, 0, 8) with an empty plate and its chairs at x = 0 and x = 2, in
/// a walkable room that reaches z = 9: wherever the walk to a chair cannot end in its seat,
/// it still ends, and the character is never left free without the drag.
/// </summary>
public class ChairWalkTests
{
    private static readonly Vector2 Centre = new(270, 480);

    private static string Room(float floorDepth) => $$"""
        { "name": "Floor", "position": [1, 0, {{floorDepth / 2 - 1}}], "components": [ { "type": "WalkableArea", "Size": [12, {{floorDepth}}] } ] },
        { "name": "Place", "tag": "FoodZone", "position": [1, 0, 8],
          "components": [ {{MealTests.Trigger()}}, { "type": "FoodZoneInfo", "ChairLeft": "/Chair L/Point", "ChairRight": "/Chair R/Point" } ],
          "children": [ { "name": "Menu", "components": [ { "type": "YemekMenusu", "isFull": false, "reGenerate": false } ],
                          "children": [ { "name": "Hamburger", "children": [ { "name": "Full" }, { "name": "Plate" } ] } ] } ] },
        {{MealTests.Chair("Chair L", 0)}}
        {{MealTests.Chair("Chair R", 2)}}
        """;

    private static (PlayerRun Run, ManualPointer Hand) Start(float floorDepth = 10)
    {
        var hand = new ManualPointer(Centre);
        var run = PlayerRun.Restaurant("Hamburger", Room(floorDepth), pointer: hand);
        return (run, hand);
    }

    private static NavAgent Agent(PlayerRun run) => run.Player.Owner.GetComponent<NavAgent>()!;

    /// <summary>Holds a drag along <paramref name="direction"/> (pixels) for some frames; how far the character went.</summary>
    private static float Drag(PlayerRun run, ManualPointer hand, Vector2 direction, int frames)
    {
        var before = run.Position;
        hand.Down(Centre);
        run.Host.Step();
        hand.MoveTo(Centre + direction);
        run.Host.Step(frames);
        hand.Up();
        run.Host.Step();
        return Vector3.Distance(before, run.Position);
    }

    private static void AssertSteers(PlayerRun run, ManualPointer hand)
    {
        Assert.False(run.Player.GoFoodZoneActive, $"still on its walk at {run.Position}");
        Assert.True(run.Player is { PlayerState: PlayerController.Free, playerCanMove: true },
            $"state {run.Player.PlayerState}, can move {run.Player.playerCanMove} at {run.Position}");
        Assert.True(Drag(run, hand, new Vector2(0, -120), 10) > 0.2f, $"a drag does not move the character at {run.Position}");
    }

    [Fact]
    public void A_walk_that_starts_inside_the_chairs_trigger_seats_the_character()
    {
        var (run, hand) = Start();
        using var _ = run;
        // In the right chair's trigger while sitting is not allowed (just after a get-up):
        // its entering contact comes and goes by; then the character steps into the place.
        run.Player.CanSit2 = false;
        Agent(run).Warp(new Vector3(2.2f, 0, 7.5f));
        run.Host.Step(5);
        Assert.Equal(PlayerController.Free, run.Player.PlayerState);
        run.Player.CanSit2 = true;
        Drag(run, hand, new Vector2(-200, 0), 8);
        Assert.True(run.Player.GoFoodZoneActive, $"the place's trigger did not start the walk, at {run.Position}");

        Assert.True(run.Host.RunUntil(() => run.Player.PlayerState == PlayerController.Seated, 60),
            $"never seated, at {run.Position}");
        Assert.Same(run.Host.Scene!.Find("/Chair R")!.GetComponent<Chair>(), run.Player.TempChair);

        // The plate is empty: a long drag gets up, and the drag steers once the get-up move ends.
        Drag(run, hand, new Vector2(0, -250), 1);
        run.Host.Step(40);
        AssertSteers(run, hand);
    }

    [Fact]
    public void A_walk_to_a_chair_switched_off_ends_and_gives_the_drag_back()
    {
        var (run, hand) = Start();
        using var _ = run;
        foreach (var chair in run.Host.Scene!.FindAll<Chair>()) chair.GetComponent<BoxCollider>()!.Enabled = false;
        Agent(run).Warp(new Vector3(1, 0, 7.4f));

        Assert.True(run.Host.RunUntil(() => run.Player.GoFoodZoneActive, 10));
        Assert.True(run.Host.RunUntil(() => !run.Player.GoFoodZoneActive, 120), $"the walk never ended, at {run.Position}");
        AssertSteers(run, hand);
    }

    [Fact]
    public void A_walk_to_a_chair_point_off_the_floor_ends_and_gives_the_drag_back()
    {
        // The room ends at z = 7.6: the chair points at z = 8 cannot be reached.
        var (run, hand) = Start(floorDepth: 8.6f);
        using var _ = run;
        Agent(run).Warp(new Vector3(1, 0, 7.4f));
        run.Host.Scene!.Find("/Place")!.Position = new Vector3(1, 0, 7.6f);

        Assert.True(run.Host.RunUntil(() => run.Player.GoFoodZoneActive, 10));
        Assert.True(run.Host.RunUntil(() => !run.Player.GoFoodZoneActive, 180), $"the walk never ended, at {run.Position}");
        Assert.NotEqual(PlayerController.Seated, run.Player.PlayerState);
        AssertSteers(run, hand);
    }
}
