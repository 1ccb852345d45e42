/*
 * Checks the HUD's food icons in a fixture level built from a comma-separated list of asked foods.
 * The theories start Level1, read the icons through small lookups by food name and, for the meal,
 * feed dishes to ActivateFoodIcons before asking CheckComplete. The last test removes a mark from
 * the level's text and expects loading itself to fail.
 */
using Nosh.Engine.Scene;
using Nosh.Game.Ui;

namespace Nosh.Tests.Game;

/// <summary>The HUD's food icons: which show, which foods are marked eaten, and whether the meal is complete.</summary>
public class UIControllerTests
{
    private static readonly string[] Foods = ["Hamburger", "Cake", "Beef"];

    private static SceneObject Icon(UIController hud, string food) => food switch
    {
        "Hamburger" => hud.HamburgerIcon!,
        "Cake" => hud.CakeIcon!,
        _ => hud.BeefIcon!,
    };

    private static SceneObject StartIcon(UIController hud, string food) => food switch
    {
        "Hamburger" => hud.HamburgerIconStart!,
        "Cake" => hud.CakeIconStart!,
        _ => hud.BeefIconStart!,
    };

    /// <summary>
    /// The mark is the icon's first grandchild, as in Cake &gt; Frame &gt; Eaten. ActiveSelf reads
    /// its own switch, so a mark under a hidden icon still counts as on.
    /// </summary>
    private static bool Marked(UIController hud, string food) => Icon(hud, food).GetChild(0).GetChild(0).ActiveSelf;

    [Theory]
    [InlineData("")]
    [InlineData("Hamburger")]
    [InlineData("Cake,Beef")]
    [InlineData("Hamburger,Cake,Beef")]
    public void On_start_only_the_asked_foods_show_and_no_mark_is_on(string asked)
    {
        using var run = GameRun.Start("Level1", library: FixtureScenes.Library(asked));
        var hud = run.The<UIController>();

        foreach (var food in Foods)
        {
            var wanted = asked.Split(',').Contains(food);
            Assert.Equal((food, wanted, wanted, false), (food, Icon(hud, food).ActiveSelf, StartIcon(hud, food).ActiveSelf, Marked(hud, food)));
        }
    }

    [Theory]
    [InlineData("", "", false, "Return False")]
    [InlineData("", "Hamburger,Cake,Beef", false, "Return False")]
    [InlineData("Cake,Beef", "Hamburger", false, null)]
    [InlineData("Cake,Beef", "Cake", false, null)]
    [InlineData("Cake,Beef", "Cake,Beef", true, "Return True")]
    [InlineData("Cake,Beef", "Beef,Cake", true, "Return True")]
    [InlineData("Hamburger", "Hamburger,Hamburger", true, "Return True")]
    [InlineData("Hamburger,Cake,Beef", "hamburger,Cake,Beef", false, null)]
    [InlineData("Beef", "Beef ,Salad", false, null)]
    public void CheckComplete_is_true_once_every_asked_food_is_eaten(string asked, string eaten, bool complete, string? logged)
    {
        using var run = GameRun.Start("Level1", library: FixtureScenes.Library(asked));
        var hud = run.The<UIController>();
        // Starting the level may log too, so only lines added after this count are compared.
        var before = run.Log.Count;

        // Order does not matter and a dish may repeat, but names must match exactly: "Beef ,Salad"
        // feeds "Beef " with its space, which marks nothing and leaves the meal incomplete.
        foreach (var dish in eaten.Split(',', StringSplitOptions.RemoveEmptyEntries)) hud.ActivateFoodIcons(dish);

        Assert.Equal(complete, hud.CheckComplete());
        // A null expectation means that nothing was logged, as when only part of the meal is
        // eaten.
        Assert.Equal(logged == null ? [] : [logged], run.Log.Skip(before));
        foreach (var food in Foods)
        {
            // A mark goes on for any dish of its exact name, asked for or not; icons keep their start visibility.
            Assert.Equal((food, eaten.Split(',').Contains(food)), (food, Marked(hud, food)));
            Assert.Equal((food, asked.Split(',').Contains(food)), (food, Icon(hud, food).ActiveSelf));
        }
    }

    [Fact]
    public void An_icon_without_its_eaten_mark_is_a_scene_fault()
    {
        // The replaced text must match the fixture's layout exactly; otherwise the level stays
        // whole and no exception comes.
        var level = FixtureScenes.Level("Cake").Replace(
            """{ "name": "Cake", "children": [ { "name": "Frame", "children": [ { "name": "Eaten" } ] } ] }""",
            """{ "name": "Cake", "children": [ { "name": "Frame" } ] }""");
        // The run is built without starting the scene, so that the load happens inside
        // Assert.Throws.
        using var run = new GameRun(FixtureScenes.Library().AddScene("Level1", level));

        var error = Assert.Throws<SceneLoadException>(() => run.Host.Start("Level1"));

        var fault = Assert.Single(error.Faults);
        // The path is that of the object holding the controller; the icon that lacks its mark is
        // named in the message.
        Assert.Equal(("/Canvas/HUD", "UIController.CakeIcon"), (fault.ObjectPath, fault.Field));
        Assert.Contains("/Canvas/HUD/Cake", fault.Message);
    }
}
