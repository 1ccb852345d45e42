/*
 * Runs a guard's patrol frame by frame and judges it from outside, by its animator bools,
 * position, rotation and sleep bubble. "Walk" turning false marks an arrival or a stop. A pause at
 * the checkpoint shows no such change, so two tests set "Run" by hand and watch whether the patrol
 * clears it. Different seeds vary the random picks.
 */
using System.Numerics;
using Nosh.Engine.Maths;
using Nosh.Tests.Engine;
using static Nosh.Tests.Staff.StaffScenes;

namespace Nosh.Tests.Staff;

public class GuardPatrolTests
{
    private const int FramesPerSecond = 60;

    /// <summary>Three checkpoints well apart, their look points west (from high up), north and east.</summary>
    private static readonly (Vector3 At, Vector3 Look)[] Three =
    [
        Checkpoint(-3, 14, -6, 14, lookY: 2),
        Checkpoint(4, 10, 4, 14),
        Checkpoint(-3, 6, 0, 6),
    ];

    [Fact]
    public void A_guard_walks_to_a_checkpoint_drawn_at_random_then_turns_upright_to_its_look_point()
    {
        // Gathers the first checkpoint reached under each seed; the eight runs together must cover
        // all three, which a fixed first pick could not do.
        var reached = new HashSet<int>();
        for (var seed = 1UL; seed <= 8; seed++)
        {
            using var run = new StaffRun(Guard("Guard", new Vector3(0, 0, 10), 180, Three), seed);
            var walk = run.Animator();

            Assert.True(walk.GetBool("Walk"));
            Assert.True(run.Host.RunUntil(() => !walk.GetBool("Walk"), 20 * FramesPerSecond));

            var position = run.Object("Guard").Position;
            // The guard may stop up to 1.0 short of its checkpoint. The three lie at least 8
            // apart, so no more than one can match.
            var at = Array.FindIndex(Three, c => Vector3.Distance(c.At, position) <= 1.0f);
            Assert.True(at >= 0, $"seed {seed}: the guard stopped walking at {position}, at no checkpoint");
            reached.Add(at);

            // The turn takes 0.6 s; the look point's height is the guard's own.
            run.Host.Step(FramesPerSecond * 6 / 10);
            var guard = run.Object("Guard");
            // Measured from where the guard really stands, as being up to 1.0 off the checkpoint
            // shifts the angle to the look point.
            var look = Three[at].Look - guard.Position;
            Near.SameAngle(Angles.CompassAngle(look), Angles.YawOf(guard.Rotation), 2f);
            Assert.Equal(0f, guard.Forward.Y, 3);
        }
        Assert.Equal(3, reached.Count);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void At_its_only_checkpoint_the_guard_pauses_two_to_four_whole_seconds_and_now_and_then_dozes(ulong seed)
    {
        // The checkpoint lies within reach, so every pick goes straight to the pause.
        using var run = new StaffRun(Guard("Guard", new Vector3(-4, 0, 10), 0, [Checkpoint(-4.5f, 10.5f, 0, 10)]), seed);
        var animator = run.Animator();
        var sleep = run.Bubble("Guard", "Sleep");
        // Each pause begins with Idle, which clears "Run"; nothing in the patrol sets it.
        animator.SetBool("Run", true);
        var pauses = new List<long>();
        var sleeps = 0;

        // Forty pauses of at most 4 s take about 160 s, so the 200 s limit is reached only if
        // pausing stalls, and the gap count below then fails.
        while (pauses.Count < 40 && run.Frame < 200 * FramesPerSecond)
        {
            var slept = sleep.PlayCount;
            run.Host.Step();
            Assert.False(animator.GetBool("Walk"));
            var paused = !animator.GetBool("Run");
            if (paused)
            {
                pauses.Add(run.Frame);
                // Sets the marker again so that the next pause can be seen; without it every later
                // frame would count as a pause.
                animator.SetBool("Run", true);
            }
            // The bubble's play count may rise only in a frame where a pause begins.
            Assert.True(sleep.PlayCount == slept || paused, $"a sleep bubble at frame {run.Frame}, between pauses");
            sleeps += sleep.PlayCount - slept;
        }

        var gaps = pauses.Zip(pauses.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(39, gaps.Count);
        Assert.All(gaps, g => Assert.Contains(g, new long[] { 2 * FramesPerSecond, 3 * FramesPerSecond, 4 * FramesPerSecond }));
        Assert.Equal(3, gaps.Distinct().Count());
        // One pause in four, on average: 10 of 40.
        Assert.InRange(sleeps, 3, 20);
    }

    [Fact]
    public void A_guard_stopped_on_its_way_pauses_once_where_it_is_and_never_picks_again()
    {
        using var run = new StaffRun(Guard("Guard", new Vector3(-4, 0, 8), 0, [Checkpoint(-4, 16, -4, 20)]));
        var animator = run.Animator();
        run.Host.Step(FramesPerSecond);
        Assert.True(animator.GetBool("Walk"));

        run.Guard().AIStop();
        var stoppedAt = run.Object("Guard").Position;
        Assert.True(run.Host.RunUntil(() => !animator.GetBool("Walk"), FramesPerSecond / 3));

        // Any later pick would find the guard far from its checkpoint and pause again, clearing "Run".
        animator.SetBool("Run", true);
        // Twenty seconds is five times the longest pause, time enough for a further pick to show
        // itself.
        run.Host.Step(20 * FramesPerSecond);
        Assert.True(animator.GetBool("Run"));
        Assert.Equal(stoppedAt, run.Object("Guard").Position);
    }
}
