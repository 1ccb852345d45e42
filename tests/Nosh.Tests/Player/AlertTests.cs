/*
 * Checks the player's alert timing, the win and lose scene changes, a catch that interrupts a
 * walk, and the target arrow's hide distance. A test builds its own PlayerRun, sets the situation
 * up by calling the player or setting fields directly, then steps the host an exact number of
 * frames and reads the result. Time is counted in frames at 60 a second, so a change to a phase
 * length or delay in the game moves the step counts here.
 */
using System.Numerics;
using Nosh.Engine.Rendering;
using Nosh.Game.Level;
using Nosh.Game.Player;

namespace Nosh.Tests.Player;

public class AlertTests
{
    private static Material Cones(PlayerRun run) => run.Player.FovMaterial!;

    [Fact]
    public void An_alert_is_red_for_six_seconds_then_yellow_for_five_then_white()
    {
        using var run = PlayerRun.Fixture();
        run.Host.Step(100);   // past the start-up fade to white

        run.Player.CheckStatus();
        // Stops one frame short of six seconds: 359 frames still show red, and the single step
        // below is the 360th, where the flags must swap.
        run.Host.Step(359);
        Assert.Equal((true, false), (run.Player.Danger, run.Player.Warning));
        Assert.Equal(new Color(255, 0, 0, 102), Cones(run).Color);
        run.Host.Step();
        Assert.Equal((false, true), (run.Player.Danger, run.Player.Warning));

        // The same edge for yellow: 299 frames plus one make 300, or five seconds.
        run.Host.Step(299);
        Assert.Equal(new Color(255, 235, 4, 102), Cones(run).Color);
        run.Host.Step();
        Assert.Equal((false, false), (run.Player.Danger, run.Player.Warning));
        // The flags clear at once but the colour fades, so white is read only after the fade has
        // had time to settle.
        run.Host.Step(90);
        Assert.Equal(new Color(255, 255, 255, 102), Cones(run).Color);
        // Compares the whole filtered list, so a second danger line logged during the cycle would
        // fail as well.
        Assert.Equal(["False - Danger"], run.Host.Services.Log.Lines.Where(l => l.EndsWith(" - Danger")));
    }

    [Theory]
    [InlineData(100, true)]    // during the red phase: the danger lasts
    [InlineData(400, false)]   // during the yellow phase: a fresh red phase that ends
    public void A_second_alert_during_red_makes_the_danger_last(int after, bool lasting)
    {
        using var run = PlayerRun.Fixture();
        run.Player.CheckStatus();
        // One alert is red up to frame 360 and yellow up to 660, so 100 lands in red and 400 in
        // yellow.
        run.Host.Step(after);

        run.Player.CheckStatus();
        // 1200 frames outlast a full 660-frame cycle, so a danger still set here did not run out
        // in the usual time.
        run.Host.Step(1200);

        Assert.Equal(lasting, run.Player.Danger);
    }

    [Fact]
    public void Once_the_meal_is_complete_the_alert_never_ends_and_the_pointers_turn_to_the_door()
    {
        using var run = PlayerRun.Fixture();
        var hud = run.Host.Scene!.FindWithTag("GameController")!.GetComponent<GameController>()!.UIController!;
        hud.ActivateFoodIcons("Cake");   // the fixture level asks for cake

        run.Player.CheckStatus();
        run.Host.Step(1200);

        Assert.True(run.Player.Danger);
        Assert.True(run.Player.targetPointer2!.ActiveSelf);
        // Compares by reference: the arrow must follow the very object tagged Door, not one that
        // merely equals it.
        Assert.Same(run.Host.Scene.FindWithTag("Door"), run.Player.targetPointer!.GetComponent<TargetPointer>()!.Target);
    }

    [Theory]
    [InlineData(false, "Level1")]
    [InlineData(true, "Win or Win 1")]
    public void The_door_wins_only_once_the_meal_is_complete(bool complete, string scene)
    {
        using var run = PlayerRun.Restaurant("Cake", "");
        // Lighting the one icon the level asks for completes the meal without walking to a dish
        // and eating it.
        if (complete) run.Host.Scene!.FindWithTag("GameController")!.GetComponent<GameController>()!.UIController!.ActivateFoodIcons("Cake");

        run.Player.WinCheck();
        // The scene must still be Level1 after 12 frames and may change on the 13th; the
        // incomplete case goes through the same steps and has to stay.
        run.Host.Step(12);
        Assert.Equal("Level1", run.Host.ActiveSceneName);
        run.Host.Step();

        // "Win or Win 1" splits into two accepted names, while "Level1" has nothing to split and
        // stands for itself.
        Assert.Contains(run.Host.ActiveSceneName, scene.Split(" or "));
        // The two level-start events are filtered out, so what is left must be exactly the success
        // pair in this order, or nothing when the meal is incomplete.
        Assert.Equal(complete ? ["Kazandigi Level :", "Level_Success"] : [],
            run.Events("analytics").Where(e => e.GetProperty("event").GetString() == "progression")
                .Select(e => e.GetProperty("fields")[0].GetString()).Where(f => f != "Oynadigi Level :" && f != "Level_Start"));
    }

    [Fact]
    public void A_caught_character_freezes_and_the_lose_scenes_come_up_about_equally_often()
    {
        var seen = new Dictionary<string, int>();
        // Fixed seeds 0 to 59 give each run its own random choice while keeping the whole tally
        // repeatable.
        for (var seed = 0; seed < 60; seed++)
        {
            using var run = PlayerRun.Restaurant("Cake", "", seed);
            run.Player.setBusted();
            run.Host.Step(30);
            Assert.Equal((PlayerController.Busy, false, true), (run.Player.PlayerState, run.Player.playerCanMove, run.Player.Busted));
            Assert.True(run.Animator.GetBool("Fear"));

            run.Player.LoseCheck();
            run.Host.Step();
            seen[run.Host.ActiveSceneName] = seen.GetValueOrDefault(run.Host.ActiveSceneName) + 1;
        }

        Assert.Equal(["Lose", "Lose 1", "Lose 2"], seen.Keys.Order());
        // 60 runs over three scenes average 20 each, so the range allows ten either way.
        Assert.All(seen.Values, n => Assert.InRange(n, 10, 30));
    }

    [Fact]
    public void A_catch_during_the_walk_to_a_chair_stops_the_character_where_it_was_caught()
    {
        using var run = PlayerRun.Fixture();
        // A bare object with no chair trigger, so nothing can seat the character, and far enough
        // away that the walk is still going after 20 frames.
        var chairPoint = run.Host.Scene!.CreateObject("Chair Point");
        chairPoint.Position = new Vector3(1, 0, 12);
        run.Player.playerCanMove = false;
        run.Player.GoFoodZone(chairPoint);
        run.Host.Step(20);

        run.Player.setBusted();
        // Read before another frame runs, so even one further step of the walk would break the
        // exact comparison below.
        var caughtAt = run.Position;
        run.Host.Step(60);

        Assert.Equal(caughtAt, run.Position);
        Assert.False(run.Player.GoFoodZoneActive);
    }

    [Theory]
    [InlineData(2f, 1.99f, false)]   // closer than the hide distance: hidden
    [InlineData(2f, 2f, true)]       // exactly at it: shown
    [InlineData(2f, 0f, false)]      // straight above or below: distance 0
    public void The_arrow_hides_closer_than_its_hide_distance(float hide, float distance, bool shown)
    {
        using var run = PlayerRun.Fixture();
        var pointer = run.Player.targetPointer!.GetComponent<TargetPointer>()!;
        pointer.HideDistance = hide;
        pointer.followTime = 0;
        // The height of 5 must not count: at 1.99 across, the straight-line distance is about 5.4,
        // well over 2, yet the arrow has to hide.
        pointer.Target!.Position = pointer.Owner.Position + new Vector3(distance, 5, 0);

        run.Host.Step(2);

        Assert.Equal(shown, pointer.Owner.GetChild(0).ActiveSelf);
    }
}
