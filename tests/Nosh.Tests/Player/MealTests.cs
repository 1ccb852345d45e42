using System.Numerics;
using Nosh.Engine.Animation;
using Nosh.Engine.Effects;
using Nosh.Engine.Navigation;
using Nosh.Game.Level;
using Nosh.Game.Player;
using Nosh.Game.Props;
using Nosh.Tests.Game;

namespace Nosh.Tests.Player;

/// <summary>
/// A place at a table at (1, 0, 8) with a hamburger, its chairs either side, a standing
/// spot with a cake at (-3, 0, 4), and a guest who watches; the character stands at (1, 0, 4).
/// </summary>
public class MealTests
{
    private static string Dish(string name) => $$"""{ "name": "{{name}}", "children": [ { "name": "Full" }, { "name": "Plate" } ] }""";

    /// <summary>A box trigger on the floor, <paramref name="size"/> wide and deep.</summary>
    internal static string Trigger(float size = 0.8f) =>
        $$"""{ "type": "BoxCollider", "IsTrigger": true, "Size": [{{size}}, 1, {{size}}], "Center": [0, 0.5, 0] }""";

    /// <summary>A chair of "/Place" at (x, 0, 8): its trigger, its chair point, seat and get-up point 1.5 in front.</summary>
    internal static string Chair(string name, float x) => $$"""
        { "name": "{{name}}", "tag": "Chair", "position": [{{x}}, 0, 8],
          "components": [ {{Trigger()}}, { "type": "Chair", "foodZone": "/Place", "sitPos": "Seat", "getUpPos": "Up" } ],
          "children": [ { "name": "Point" }, { "name": "Seat" }, { "name": "Up", "position": [0, 0, -1.5] } ] },
        """;

    private static string Restaurant(bool full = true) => $$"""
        { "name": "Place", "tag": "FoodZone", "position": [1, 0, 8],
          "components": [ {{Trigger()}}, { "type": "FoodZoneInfo", "ChairLeft": "/Chair L/Point", "ChairRight": "/Chair R/Point" } ],
          "children": [ { "name": "Menu", "components": [ { "type": "YemekMenusu", "isFull": {{(full ? "true" : "false")}}, "reGenerate": false } ],
                          "children": [ {{Dish("Hamburger")}} ] } ] },
        {{Chair("Chair L", 0)}}
        {{Chair("Chair R", 2)}}
        { "name": "Spot", "tag": "EatWithoutSit", "position": [-3, 0, 4],
          "components": [ {{Trigger(0.6f)}} ],
          "children": [ { "name": "Menu", "components": [ { "type": "YemekMenusu", "reGenerate": false } ], "children": [ {{Dish("Cake")}} ] } ] },
        { "name": "Guest", "tag": "Customer", "position": [5, 0, 8],
          "components": [ { "type": "AnimationStateMachine", "Triggers": ["Kahrol"] } ],
          "children": [ {{FixtureScenes.EmojiObject("Guest Emoji")}} ] },
        """;

    [Fact]
    public void Walking_into_a_place_seats_the_character_who_eats_the_dish_and_gets_up()
    {
        using var run = PlayerRun.Restaurant("Hamburger", Restaurant());
        var menu = run.Host.Scene!.Find("/Place/Menu")!.GetComponent<YemekMenusu>()!;
        var game = run.Host.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var guest = run.Host.Scene.Find("/Guest")!;

        // Into the place's trigger: the character walks by itself to the nearer chair (a tie: the right one).
        run.Player.Owner.GetComponent<NavAgent>()!.Warp(new Vector3(1, 0, 7.4f));
        Assert.True(run.Host.RunUntil(() => run.Player.TempChair != null, 120));
        Assert.Same(run.Host.Scene.Find("/Chair R")!.GetComponent<Chair>(), run.Player.TempChair);
        Assert.False(run.Player.GoFoodZoneActive);

        // Seated before a full dish: busy at once; a second later the dish is taken; two seconds
        // after that it is eaten and the character gets up.
        Assert.Equal(PlayerController.Busy, run.Player.PlayerState);
        run.Host.Step(59);
        Assert.True(menu.isFoodFull());
        run.Host.Step();
        Assert.True(run.Animator.GetBool("Eat"));
        Assert.Equal(1, run.Player.YemekCounter);
        Assert.Equal(1, guest.GetChild(0).GetChild(1).GetComponent<ParticleEffect>()!.PlayCount);  // sad
        Assert.True(guest.GetComponent<AnimationStateMachine>()!.SecondsSinceTrigger("Kahrol") < 0.1);

        run.Host.Step(120);
        Assert.False(menu.isFoodFull());
        Assert.Equal(PlayerController.Free, run.Player.PlayerState);
        Assert.Equal(1, guest.GetChild(0).GetChild(4).GetComponent<ParticleEffect>()!.PlayCount);  // angry
        Assert.True(game.GameFinished);
        Assert.True(run.Player.Danger);

        run.Host.Step(80);   // the burst of three, then the 0.6 s walk to the get-up point
        Assert.Equal(6, run.Host.Services.Prefs.GetInt(GameController.PointKey));
        Assert.True(run.Player.playerCanMove);
        Assert.Equal(6.5f, run.Position.Z, 2);
        Assert.Equal(0.03f, run.Player.Owner.GetChild(2).GetComponent<BubbleDeformer>()!.Radius, 4);
    }

    [Fact]
    public void A_seated_character_at_an_empty_place_waits_and_eats_a_dish_brought_later()
    {
        using var run = PlayerRun.Restaurant("Hamburger", Restaurant(full: false));
        var menu = run.Host.Scene!.Find("/Place/Menu")!.GetComponent<YemekMenusu>()!;
        run.Player.Owner.GetComponent<NavAgent>()!.Warp(new Vector3(1, 0, 7.4f));
        Assert.True(run.Host.RunUntil(() => run.Player.PlayerState == PlayerController.Seated, 120));

        run.Host.Step(400);
        Assert.Equal(PlayerController.Seated, run.Player.PlayerState);

        menu.YemekAktif();   // a waiter's menu, full again
        Assert.True(run.Host.RunUntil(() => run.Player.YemekCounter == 1, 181 + 60));
    }

    [Fact]
    public void A_standing_dish_is_eaten_on_entering_and_the_character_is_free_again()
    {
        using var run = PlayerRun.Restaurant("Cake", Restaurant());
        var menu = run.Host.Scene!.Find("/Spot/Menu")!.GetComponent<YemekMenusu>()!;

        run.Player.Owner.GetComponent<NavAgent>()!.Warp(new Vector3(-3, 0, 4));
        run.Host.Step();
        Assert.Equal((PlayerController.Busy, false), (run.Player.PlayerState, run.Player.playerCanMove));

        run.Host.Step(12 + 120);
        Assert.False(menu.isFoodFull());
        Assert.Equal((PlayerController.Free, true), (run.Player.PlayerState, run.Player.playerCanMove));
        Assert.Equal(1, run.Player.YemekCounter);
        run.Host.Step(10);
        Assert.Equal(8, run.Host.Services.Prefs.GetInt(GameController.PointKey));
    }

    [Fact]
    public void The_belly_grows_seven_times_and_then_stays()
    {
        using var run = PlayerRun.Fixture();
        var belly = run.Player.Owner.GetChild(2).GetComponent<BubbleDeformer>()!;

        for (var i = 0; i < 9; i++)
        {
            run.Player.BubbleGobek();
            run.Host.Step(61);
        }

        Assert.InRange(belly.Radius, 0.2099f, 0.2101f);
    }
}
