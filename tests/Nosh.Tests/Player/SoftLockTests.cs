using System.Numerics;
using Nosh.Engine.Input;
using Nosh.Engine.Navigation;
using Nosh.Engine.Scene;
using Nosh.Game.Player;
using Nosh.Game.Props;

namespace Nosh.Tests.Player;

/// <summary>
/// In the built-in levels, with the staff sent home: however quickly the character leaves a
/// hiding place or a chair, it ends up free and walks again under a drag.
/// </summary>
public class SoftLockTests
{
    private static readonly Vector2 Centre = new(270, 480);

    private static (PlayerRun Run, ManualPointer Hand) Level(string level)
    {
        var hand = new ManualPointer(new Vector2(270, 480));
        var run = PlayerRun.BuiltIn(level, hand);
        foreach (var staff in run.Host.Scene!.FindAllWithTag("AI")) run.Host.Scene.Destroy(staff);
        run.Host.Step();
        return (run, hand);
    }

    /// <summary>The long drag that gets the character out of a hiding place or a chair.</summary>
    private static void LeaveByDrag(PlayerRun run, ManualPointer hand)
    {
        hand.Down(Centre);
        run.Host.Step();
        hand.MoveTo(Centre + new Vector2(0, 250));
        run.Host.Step();
        hand.Up();
        run.Host.Step();
    }

    /// <summary>How far a short held drag along <paramref name="direction"/> walks the character.</summary>
    private static float DragDistance(PlayerRun run, ManualPointer hand, Vector2 direction)
    {
        var before = run.Position;
        hand.Down(Centre);
        run.Host.Step();
        hand.MoveTo(Centre + direction * 120);
        run.Host.Step(5);
        hand.Up();
        run.Host.Step();
        return Vector3.Distance(before, run.Position);
    }

    /// <summary>
    /// A free character walks one way or the other along each axis: only a wall may stop one
    /// of the two. A drag that walks it into a place (a plant, a chair) has moved it too.
    /// </summary>
    private static void AssertWalksFreely(PlayerRun run, ManualPointer hand, string where)
    {
        Assert.True(run.Player is { PlayerState: PlayerController.Free, playerCanMove: true },
            $"{where}: state {run.Player.PlayerState}, can move {run.Player.playerCanMove} at {run.Position}");
        foreach (var axis in new[] { Vector2.UnitX, Vector2.UnitY })
        {
            var there = DragDistance(run, hand, axis);
            if (run.Player.PlayerState != PlayerController.Free) return;
            var back = DragDistance(run, hand, -axis);
            if (run.Player.PlayerState != PlayerController.Free) return;
            Assert.True(there > 0.1f || back > 0.1f, $"{where}: stuck at {run.Position}, drags along {axis} moved {there} and {back}");
        }
    }

    public static TheoryData<string> Levels => new() { "Level1", "Level2", "Level3" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Leaving_a_hiding_place_at_any_frame_of_the_hide_move_leaves_the_character_at_the_exit(string level)
    {
        // Each frame of the 0.5 s move behind the plant, and a frame after it ends.
        for (var offset = 0; offset <= 31; offset++)
        {
            var (run, hand) = Level(level);
            using var _ = run;
            var plant = run.Host.Scene!.FindAllWithTag("Hide")[offset % 2];
            // From the exit, walk into the plant until the character hides; then leave at once.
            var exit = plant.GetChild(1).Position;
            run.Player.Owner.GetComponent<NavAgent>()!.Warp(exit);
            var toPlant = Vector2.Normalize(new Vector2(plant.Position.X - exit.X, plant.Position.Z - exit.Z));
            hand.Down(Centre);
            run.Host.Step();
            hand.MoveTo(Centre + toPlant * 150);
            Assert.True(run.Host.RunUntil(() => run.Player.PlayerState == PlayerController.Hidden, 120), $"{plant.Path}: never hid");
            hand.Up();
            run.Host.Step(offset);

            LeaveByDrag(run, hand);
            run.Host.Step(40);   // longer than any move of the hiding place would last

            Assert.True(Vector2.Distance(new(exit.X, exit.Z), new(run.Position.X, run.Position.Z)) < 0.01f,
                $"{plant.Path}, left {offset} frames in: at {run.Position}, not at the exit {exit}");
            AssertWalksFreely(run, hand, $"{plant.Path}, left {offset} frames in");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Getting_up_from_any_chair_early_or_after_a_meal_leaves_the_character_free_to_walk(string level)
    {
        int chairs;
        using (var count = Level(level).Run) chairs = count.Host.Scene!.FindAllWithTag("Chair").Count;
        // Getting up by a long drag a frame, a third of a second and a second after sitting
        // (the moves onto the seat last 0.5 s and 0.9 s), or by itself after the meal.
        foreach (var leaveAfter in new int?[] { 1, 20, 60, null })
        {
            for (var i = 0; i < chairs; i++)
            {
                var (run, hand) = Level(level);
                using var _ = run;
                var chair = run.Host.Scene!.FindAllWithTag("Chair")[i].GetComponent<Chair>()!;
                var where = $"{chair.Owner.Path}, leaving {(leaveAfter is { } f ? $"after {f} frames" : "after the meal")}";
                // As if it had walked to the chair: it stands beside it as it sits down.
                run.Player.Owner.GetComponent<NavAgent>()!.Warp(chair.getUpPos!.Position);
                run.Player.ChairSit(chair);
                if (leaveAfter is { } frames)
                {
                    run.Host.Step(frames);
                    LeaveByDrag(run, hand);
                }
                // A drag while the dish is eaten does nothing: the character gets up by itself
                // after the meal; at a place laid with no dish, a drag gets it up at last.
                if (!run.Host.RunUntil(() => run.Player.PlayerState == PlayerController.Free, 400)) LeaveByDrag(run, hand);
                run.Host.Step(60);   // the 0.6 s walk to the get-up point

                AssertWalksFreely(run, hand, where);
            }
        }
    }
}
