using System.Numerics;
using Nosh.Engine.Maths;
using Nosh.Tests.Engine;
using static Nosh.Tests.Staff.StaffScenes;

namespace Nosh.Tests.Staff;

public class CookTests
{
    private const int FramesPerSecond = 60;

    /// <summary>Kitchen checkpoints well away from the character, each looking south.</summary>
    private static (Vector3 At, Vector3 Look)[] Kitchen(int count) =>
        Enumerable.Range(0, count).Select(i => Checkpoint(-6 + 4 * i, 16, -6 + 4 * i, 10)).ToArray();

    /// <summary>Guards to answer a cook's call: the first is called, the second stays stopped.</summary>
    private static readonly string Guards =
        Guard("Guard", new Vector3(-4, 0, 4), 90, [Checkpoint(-4, 4, 0, 4)])
        + Guard("Guard 2", new Vector3(6, 0, 4), -90, [Checkpoint(6, 4, 0, 4)]);

    [Theory]
    [InlineData(2, 1UL)]
    [InlineData(3, 1UL)]
    [InlineData(3, 2UL)]
    public void Trips_start_at_the_first_checkpoint_never_repeat_one_and_leave_every_two_to_four_seconds(int count, ulong seed)
    {
        var checkpoints = Kitchen(count);
        using var run = new StaffRun(Cook("Cook", new Vector3(-2, 0, 18), 180, checkpoints) + Guards, seed);
        var agent = run.Agent("Cook");
        var trips = new List<(long Frame, int Index)> { (0, Index(checkpoints, agent.Destination)) };

        while (trips.Count < 12)
        {
            run.Host.Step();
            var index = Index(checkpoints, agent.Destination);
            if (index != trips[^1].Index) trips.Add((run.Frame, index));
        }

        Assert.Equal(0, trips[0].Index);
        var gaps = trips.Zip(trips.Skip(1), (a, b) => b.Frame - a.Frame).Skip(1);
        Assert.All(gaps, g => Assert.Contains(g, new long[] { 2 * FramesPerSecond, 3 * FramesPerSecond, 4 * FramesPerSecond }));
        if (count == 2) Assert.Equal(Enumerable.Range(0, 12).Select(i => i % 2), trips.Select(t => t.Index));
        else Assert.Equal(3, trips.Select(t => t.Index).Distinct().Count());
    }

    [Fact]
    public void The_cook_walks_while_it_moves_and_standing_faces_its_look_point()
    {
        var checkpoints = Kitchen(2);
        using var run = new StaffRun(Cook("Cook", new Vector3(-5, 0, 17), 90, checkpoints) + Guards);
        var cook = run.Object("Cook");
        var walk = run.Animator("Cook");

        // Not yet moving at its first look: it faces the first checkpoint's look point at once.
        Near.SameAngle(Angles.CompassAngle(checkpoints[0].Look - new Vector3(-5, 0, 17)), Angles.YawOf(cook.Rotation), 0.01f);
        Assert.False(walk.GetBool("Walk"));

        run.Host.Step(FramesPerSecond / 4);
        Assert.True(walk.GetBool("Walk"));

        // 1.4 units at 2 a second are walked well within the shortest wait of 2 s.
        run.Host.Step(FramesPerSecond);
        Assert.False(walk.GetBool("Walk"));
        Near.Equal(checkpoints[0].At, cook.Position, 1e-3f);
        Near.SameAngle(180, Angles.YawOf(cook.Rotation), 0.01f);
    }

    [Fact]
    public void A_cook_that_sees_the_character_stops_everyone_and_calls_the_first_guard_over_to_finish()
    {
        // The cook stands at its only first checkpoint looking north, 3 units south of the character at (1, 0, 4).
        using var run = new StaffRun(Cook("Cook", new Vector3(1, 0, 1), 0, [Checkpoint(1, 1, 1, 10), Checkpoint(1, -3, 1, 10)]) + Guards);
        run.Player.SetDanger(true);
        Assert.True(run.Host.RunUntil(() => run.Player.Busted, 12));

        var cook = run.Cook();
        Assert.False(cook.isActive);
        Assert.Equal(1, run.Bubble("Cook", "Sinister").PlayCount);
        Assert.True(run.Agent("Cook").IsStopped);
        // The first guard is released at triple speed; the second stays stopped for good.
        Assert.True(run.Guard().isStopped);
        Assert.False(run.Agent().IsStopped);
        Assert.Equal(6f, run.Agent().Speed);
        Assert.True(run.Agent("Guard 2").IsStopped);

        // The cook turns to the guard for a second, then back to the character.
        var cookObject = run.Object("Cook");
        run.Host.Step(FramesPerSecond - 1);
        Assert.True(run.Animator().GetBool("Run"));
        run.Host.Step(FramesPerSecond + 1);
        Near.SameAngle(Angles.CompassAngle(run.Player.Owner.Position - cookObject.Position), Angles.YawOf(cookObject.Rotation), 0.5f);

        Assert.True(run.Host.RunUntil(() => run.Animator().GetBool("Boxing"), 5 * FramesPerSecond));
        Assert.Equal(1, run.Catches);
        Assert.True(run.Host.RunUntil(() => run.Host.ActiveSceneName != "Level1", 3 * FramesPerSecond));
        Assert.Contains(run.Host.ActiveSceneName, StaffRun.LoseScenes);
    }

    private static int Index((Vector3 At, Vector3 Look)[] checkpoints, Vector3 destination) =>
        Array.FindIndex(checkpoints, c => Vector3.Distance(c.At, destination) < 1e-3f);
}
