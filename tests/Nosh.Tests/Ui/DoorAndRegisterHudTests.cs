/*
 * Plays the built-in levels by warping the character onto the door or the register's mat and
 * watching the canvas objects that answer. Foods are marked as eaten through the HUD instead of
 * being eaten, which sets the state the door checks without playing the level. After each warp the
 * host is stepped a few frames, because the contact and the HUD's answer come with the frames and
 * not with the warp itself.
 */
using System.Numerics;
using Nosh.Engine.Navigation;
using Nosh.Engine.Ui;
using Nosh.Game.Level;
using Nosh.Game.Props;
using Nosh.Game.Ui;
using Nosh.Tests.Player;

namespace Nosh.Tests.Ui;

/// <summary>
/// The built-in levels' feedback round the door and the register: walked onto too early,
/// the door says what is still to eat and does not win; the register's bar shows only while
/// it fills.
/// </summary>
public class DoorAndRegisterHudTests
{
    /// <summary>
    /// Level3 asks for all three foods, so with the cake eaten the hint drops it and joins the
    /// other two with "and"; with nothing eaten it puts a comma between the first two.
    /// </summary>
    [Theory]
    [InlineData("Level1", new string[0], "Hamburger")]
    [InlineData("Level2", new[] { "Beef" }, "Cake")]
    [InlineData("Level3", new string[0], "Hamburger, Cake and Beef")]
    [InlineData("Level3", new[] { "Cake" }, "Hamburger and Beef")]
    public void Walking_onto_the_door_before_the_meal_is_complete_says_what_is_still_to_eat(string level, string[] eaten, string still)
    {
        using var run = PlayerRun.BuiltIn(level, "");
        var scene = run.Host.Scene!;
        var hud = scene.FindAll<UIController>().Single();
        foreach (var food in eaten) hud.ActivateFoodIcons(food);
        var hint = scene.Find("/Canvas/Door Hint")!;
        var agent = run.Player.Owner.GetComponent<NavAgent>()!;
        var door = scene.FindWithTag("Door")!;
        Assert.False(hint.ActiveSelf);

        agent.Warp(door.Position + new Vector3(0, 0, 0.9f));
        run.Host.Step(5);
        Assert.True(hint.ActiveInHierarchy, "no hint at the door");
        Assert.Equal("Not yet! Still to eat:\n" + still, scene.Find("/Canvas/Door Hint/Text")!.GetComponent<TextLabel>()!.Text);

        // It goes after a few seconds, and the level goes on.
        run.Host.Step(170);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(level, run.Host.ActiveSceneName);
    }

    [Fact]
    public void Once_the_meal_is_complete_the_door_wins_with_no_hint()
    {
        using var run = PlayerRun.BuiltIn("Level2", "");
        var scene = run.Host.Scene!;
        var hud = scene.FindAll<UIController>().Single();
        hud.ActivateFoodIcons("Cake");
        hud.ActivateFoodIcons("Beef");
        // Makes sure the meal counts as complete before the warp; otherwise a door that does not
        // win could be blamed on the setup.
        Assert.True(scene.FindAll<GameController>().Single().CheckGameComplated());

        run.Player.Owner.GetComponent<NavAgent>()!.Warp(scene.FindWithTag("Door")!.Position + new Vector3(0, 0, 0.9f));
        run.Host.Step(2);
        // Looked at after two frames, while the level is still loaded, since the win replaces the
        // scene and its hint object.
        Assert.False(scene.Find("/Canvas/Door Hint")!.ActiveSelf);
        Assert.True(run.Host.RunUntil(() => run.Host.ActiveSceneName != "Level2", 300), "the door did not win");
        // Only the prefix is compared because there is more than one winning scene, such as "Win"
        // and "Win 1".
        Assert.StartsWith("Win", run.Host.ActiveSceneName);
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void The_registers_bar_shows_while_it_fills_and_not_before_after_or_once_it_exploded(string level)
    {
        using var run = PlayerRun.BuiltIn(level, "");
        var scene = run.Host.Scene!;
        var kasa = scene.FindAll<YazarKasa>().Single();
        var bar = scene.Find("/Canvas/Register Bar")!;
        var agent = run.Player.Owner.GetComponent<NavAgent>()!;
        var mat = scene.FindWithTag("Yazarkasarrrr")!;
        // A spot 1.2 in front of the register, off the mat, so that the later warp is a real step
        // onto it.
        var aisle = mat.Position + kasa.Owner.Forward * 1.2f;
        Assert.False(bar.ActiveSelf);

        agent.Warp(aisle);
        run.Host.Step(5);
        agent.Warp(mat.Position);
        run.Host.Step(20);
        Assert.True(bar.ActiveSelf, "no bar while the register fills");

        agent.Warp(aisle);
        run.Host.Step(5);
        Assert.False(bar.ActiveSelf, "the bar stays up after the character stepped off");
        // Twenty frames on the mat gave 20, one a frame, and the five frames spent off it have not
        // taken any away.
        Assert.Equal(20f, kasa.Percent);

        agent.Warp(mat.Position);
        // At one percent a frame, 200 frames leave ample room for the rest of the fill.
        Assert.True(run.Host.RunUntil(() => kasa.Exploded, 200));
        run.Host.Step(5);
        Assert.False(bar.ActiveSelf);
    }
}
