using System.Numerics;
using static Nosh.Tests.Staff.WaiterScenes;

namespace Nosh.Tests.Staff;

/// <summary>Between trips a new waiter strolls among its checkpoints, pausing a second at each and now and then dozing off.</summary>
public class WaiterStrollTests
{
    private const int FramesPerSecond = 60;

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void It_walks_to_checkpoints_drawn_at_random_and_pauses_a_second_at_each(ulong seed)
    {
        Vector3[] checkpoints = [new(-4, 0, 14), new(4, 0, 14), new(0, 0, 20)];
        using var run = new StaffRun(Waiter("Waiter", new Vector3(0, 0, 16), 0, checkpoints) + Watchman, seed);
        var agent = run.Agent("Waiter");
        var flags = run.Animator("Waiter");
        var waiter = run.Object("Waiter");

        var visited = new HashSet<int>();
        var pauses = new List<long>();
        long? stoppedAt = null;
        for (var i = 0; i < 90 * FramesPerSecond; i++)
        {
            var index = Array.FindIndex(checkpoints, c => Vector3.Distance(c, agent.Destination) < 1e-3f);
            Assert.True(index >= 0, $"the waiter walks to {agent.Destination}, no checkpoint");
            var walking = flags.GetBool("Walk");
            if (!walking && stoppedAt == null)
            {
                // Stops walking once within 1.7; the poll every 0.5 s lets it come up to a unit nearer first.
                Assert.InRange(Vector3.Distance(waiter.Position, checkpoints[index]), 0.69f, 1.7f);
                visited.Add(index);
                stoppedAt = run.Frame;
            }
            else if (walking && stoppedAt != null)
            {
                pauses.Add(run.Frame - stoppedAt.Value);
                stoppedAt = null;
            }
            run.Host.Step();
        }

        Assert.Equal(3, visited.Count);
        Assert.True(pauses.Count >= 10, $"only {pauses.Count} pauses");
        // A second at each; a draw of the checkpoint it stands at adds another second at once.
        Assert.All(pauses, p => Assert.True(p > 0 && p % FramesPerSecond == 0, $"a pause of {p} frames"));
    }

    [Theory]
    [InlineData(New, true)]
    [InlineData(Old, false)]
    public void The_older_waiter_never_stops_walking_once_it_has_walked(string kind, bool stops)
    {
        Vector3[] checkpoints = [new(-4, 0, 14), new(4, 0, 14)];
        using var run = new StaffRun(Waiter("Waiter", new Vector3(0, 0, 16), 0, checkpoints, kind) + Watchman);
        var agent = run.Agent("Waiter");
        var flags = run.Animator("Waiter");

        var destinations = new HashSet<Vector3>();
        var standing = 0;
        for (var i = 0; i < 30 * FramesPerSecond; i++)
        {
            destinations.Add(agent.Destination);
            if (!flags.GetBool("Walk")) standing++;
            run.Host.Step();
        }

        Assert.Equal(2, destinations.Count);
        Assert.Equal(stops, standing > 0);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void One_pause_in_six_or_so_shows_the_sleep_bubble_as_it_begins(ulong seed)
    {
        // Its one checkpoint is where it stands: every second is one pause.
        using var run = new StaffRun(Waiter("Waiter", new Vector3(0, 0, 16), 0, [new(0, 0, 16)]) + Watchman, seed);
        var sleep = run.Bubble("Waiter", "Sleep");
        var sleeps = new List<long>();
        var before = sleep.PlayCount;
        for (var i = 0; i < 360 * FramesPerSecond; i++)
        {
            run.Host.Step();
            if (sleep.PlayCount > before) sleeps.Add(run.Frame);
            before = sleep.PlayCount;
        }

        // 60 expected, give or take 7; one in four (90) would fall outside.
        Assert.True(sleeps.Count is >= 40 and <= 80, $"{sleeps.Count} sleep bubbles in 360 pauses");
        Assert.All(sleeps, f => Assert.Equal(0, (f - sleeps[0]) % FramesPerSecond));
        Assert.False(run.Animator("Waiter").GetBool("Walk"));
    }
}
