using System.Numerics;
using Nosh.Engine.Effects;
using Nosh.Engine.Maths;
using Nosh.Tests.Engine;
using static Nosh.Tests.Staff.StaffScenes;

namespace Nosh.Tests.Staff;

/// <summary>A catch stops every staff member, and a guard runs to the character, boxes, fades the screen and loses the level.</summary>
public class CatchTests
{
    private const float Speed = 2;

    /// <summary>A second guard far off, walking between two checkpoints when the catch comes.</summary>
    private static readonly string Bystander =
        Guard("Other", new Vector3(-5, 0, 12), 90, [Checkpoint(-5, 18, -5, 20), Checkpoint(4, 18, 4, 20)], speed: Speed);

    /// <summary>The frames at which each step of the catch was first seen, counted from the catch.</summary>
    private sealed record Timeline(long? Ran, long Boxed, long Faded, long Lost, string LoseScene, float OtherMoved);

    [Theory]
    [InlineData(4.0f, true)]
    [InlineData(1.2f, false)]
    public void A_guard_that_sees_the_character_stops_everyone_then_runs_to_it_boxes_and_the_level_is_lost(float distance, bool runs)
    {
        // The character stands at (1, 0, 4); the guard faces it from the south.
        var z = 4 - distance;
        using var run = new StaffRun(Guard("Guard", new Vector3(1, 0, z), 0, [Checkpoint(1, z, 1, 10)], speed: Speed) + Bystander);
        run.Host.Step(30);
        Assert.True(run.Animator("Other").GetBool("Walk"));
        run.Player.SetDanger(true);
        Assert.True(run.Host.RunUntil(() => run.Player.Busted, 12));

        // All in the frame of the catch: the others stop, the catcher is released at triple speed.
        Assert.True(run.Guard("Other").isStopped);
        Assert.True(run.Agent("Other").IsStopped);
        Assert.True(run.Guard().isStopped);
        Assert.Equal(1, run.Catches);
        Assert.Equal(3 * Speed, run.Agent().Speed);
        Assert.Equal(!runs, run.Agent().IsStopped);

        var timeline = Follow(run);
        Assert.Equal(runs ? 0 : null, timeline.Ran);
        Assert.Equal(runs, timeline.Boxed > 0);
        Assert.Equal(90, timeline.Faded - timeline.Boxed);
        Assert.Equal(31, timeline.Lost - timeline.Faded);
        Assert.Contains(timeline.LoseScene, StaffRun.LoseScenes);
        Assert.Equal(0, timeline.OtherMoved);
    }

    /// <summary>Steps until a lose scene is loaded, noting when the guard ran, boxed and the screen faded, and how far the other guard moved.</summary>
    private static Timeline Follow(StaffRun run)
    {
        var start = run.Frame;
        var other = run.Object("Other");
        var otherAt = other.Position;
        var otherMoved = 0f;
        long? ran = null, boxed = null, faded = null;
        var guard = run.Object("Guard");
        var animator = run.Animator();
        var fade = run.Object("Canvas/Fade");
        var fight = run.Object("Guard/Fight");
        for (var i = 0; i < 20 * 60; i++)
        {
            if (animator.GetBool("Run")) ran ??= run.Frame - start;
            if (boxed == null && animator.GetBool("Boxing"))
            {
                boxed = run.Frame - start;
                Assert.False(animator.GetBool("Walk") || animator.GetBool("Run") || animator.GetBool("WaiterWalk"));
                Assert.True(fight.ActiveSelf);
                Assert.NotNull(fight.GetComponent<ParticleEffect>()!.Progress);
                Assert.True(run.Agent().IsStopped);
                var toPlayer = run.Player.Owner.Position - guard.Position;
                Assert.InRange(toPlayer.Length(), 0, 1.5f);
                Near.SameAngle(Angles.CompassAngle(toPlayer), Angles.YawOf(guard.Rotation), 0.5f);
                // Face to face, whichever guard the character turned to when it was caught.
                Near.SameAngle(Angles.CompassAngle(-toPlayer), Angles.YawOf(run.Player.Owner.Rotation), 0.5f);
            }
            if (fade.ActiveSelf) faded ??= run.Frame - start;
            otherMoved = MathF.Max(otherMoved, Vector3.Distance(otherAt, other.Position));
            run.Host.Step();
            if (run.Host.ActiveSceneName != "Level1")
                return new Timeline(ran, boxed!.Value, faded!.Value, run.Frame - start, run.Host.ActiveSceneName, otherMoved);
        }
        throw new Xunit.Sdk.XunitException("no lose scene was loaded within 20 s of the catch");
    }
}
