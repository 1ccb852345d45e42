/*
 * Brings the character in Level1 to one of four named moments, has the guard catch it, and watches
 * each frame until the scene changes. Moments supplies the names, the switch turns each name into
 * its setup, and the catch and checks after it are shared. Pointer calls only record input, so a
 * host step has to follow before the game sees it.
 */
using System.Numerics;
using Nosh.Engine.Input;
using Nosh.Engine.Navigation;
using Nosh.Game.Player;
using Nosh.Game.Props;
using Nosh.Game.Staff;

namespace Nosh.Tests.Player;

/// <summary>
/// Level1's guard catches the character in the middle of something that moves it or frees
/// it; a long drag is then held to the end. A caught character never moves again, and every
/// catch ends in a lose scene.
/// </summary>
public class CaughtTests
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Each name must match a case in the switch exactly, because the switch has no default and an
    /// unmatched name would skip the setup.
    /// </summary>
    public static TheoryData<string> Moments => new()
    {
        "during the get-up move",
        "at the table before the dish",
        "at the table while eating",
        "while eating standing",
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_catch_holds_the_character_where_it_was_caught_and_ends_in_a_lose_scene(string moment)
    {
        var hand = new ManualPointer(new Vector2(270, 480));
        using var run = PlayerRun.BuiltIn("Level1", hand);
        var scene = run.Host.Scene!;
        var agent = run.Player.Owner.GetComponent<NavAgent>()!;
        Chair ChairAt(string path) => scene.Find(path)!.GetComponent<Chair>()!;
        void SitOn(Chair chair)
        {
            // Starting from the get-up point and calling ChairSit directly avoids the walk and the
            // chair's trigger.
            agent.Warp(chair.getUpPos!.Position);
            run.Player.ChairSit(chair);
        }

        switch (moment)
        {
            case "during the get-up move":
                SitOn(ChairAt("/Tables/Table 3/Front Place Left Chair"));   // a place laid with no dish
                run.Host.Step(30);
                LongDrag(hand, run);
                hand.Up();
                // The get-up move lasts 0.6 s, or 36 frames, so ten frames on the character is
                // still on its way.
                run.Host.Step(10);
                break;
            case "at the table before the dish":
                SitOn(ChairAt("/Tables/Table 1/Place Left Chair"));
                // Half a second after sitting down; a seated character takes the dish only after a
                // full second.
                run.Host.Step(30);
                break;
            case "at the table while eating":
                SitOn(ChairAt("/Tables/Table 1/Place Left Chair"));
                // Frame 90 lies between taking the dish at about 60 and finishing it at about 180.
                run.Host.Step(90);
                break;
            case "while eating standing":
                agent.Warp(scene.Find("/Props/Snack Stand")!.Position - new Vector3(0, 0, 2));
                hand.Down(Centre);
                run.Host.Step();
                // 100 pixels up the screen walks towards +z, which leads from the start point two
                // units short of the stand into its trigger.
                hand.MoveTo(Centre + new Vector2(0, 100));
                Assert.True(run.Host.RunUntil(() => run.Player.PlayerState == PlayerController.Busy, 120), "never reached the stand");
                hand.Up();
                run.Host.Step(20);
                break;
        }

        // Called directly, so the catch comes at the chosen moment whether or not the guard has
        // noticed the character.
        scene.Find("/Staff/Guard")!.GetComponent<GuardAI>()!.Yakala();
        var caughtAt = run.Position;
        LongDrag(hand, run);   // held to the end

        var moved = 0f;
        var ended = run.Host.RunUntil(() =>
        {
            // Tested first, so the checks on the caught character run only while its own level is
            // active.
            if (run.Host.ActiveSceneName != "Level1") return true;
            Assert.False(run.Player.playerCanMove, $"{moment}: the caught character may move again");
            // Keeps the largest distance instead of the last, so a slip that returns to the start
            // still counts; height is left out.
            moved = MathF.Max(moved, Vector2.Distance(new(caughtAt.X, caughtAt.Z), new(run.Position.X, run.Position.Z)));
            return false;
        }, 60 * 30);

        Assert.True(moved < 0.01f, $"{moment}: the caught character moved {moved}");
        Assert.True(ended, $"{moment}: no lose scene 30 s after the catch");
        Assert.StartsWith("Lose", run.Host.ActiveSceneName);
    }

    private static void LongDrag(ManualPointer hand, PlayerRun run)
    {
        hand.Down(Centre);
        run.Host.Step();
        // 250 pixels on one axis is past the 200 that frees a seated or hidden character. The drag
        // needs a frame of its own after the touch-down, and it stays held because Up is left to
        // the caller.
        hand.MoveTo(Centre + new Vector2(0, 250));
        run.Host.Step();
    }
}
