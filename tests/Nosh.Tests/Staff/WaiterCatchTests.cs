using System.Numerics;
using Nosh.Engine.Maths;
using Nosh.Game.Props;
using Nosh.Game.Staff;
using Nosh.Tests.Engine;
using static Nosh.Tests.Staff.StaffScenes;
using static Nosh.Tests.Staff.WaiterScenes;

namespace Nosh.Tests.Staff;

/// <summary>
/// A new waiter catches as a cook does and is stopped by every catch but the older
/// waiter's; the older waiter neither catches nor stops, nor shows the alert's bubble.
/// </summary>
public class WaiterCatchTests
{
    private const int FramesPerSecond = 60;
    private const float Speed = 2;
    /// <summary>3 units south of the character at (1, 0, 4), facing it.</summary>
    private static readonly Vector3 Spot = new(1, 0, 1);

    /// <summary>The whole staff, the <paramref name="catcher"/> on the spot facing the character and the others far off, facing away.</summary>
    private static string Staff(string catcher)
    {
        Vector3 At(string name, Vector3 far) => name == catcher ? Spot : far;
        var guard = At("Guard", new Vector3(-4, 0, 12));
        var cook = At("Cook", new Vector3(-6, 0, 16));
        return Guard("Guard", guard, 0, [Checkpoint(guard.X, guard.Z, guard.X, guard.Z + 8)], speed: Speed)
            + Cook("Cook", cook, 0, [Checkpoint(cook.X, cook.Z, cook.X, cook.Z + 8), Checkpoint(cook.X - 3, cook.Z + 12, cook.X - 3, cook.Z + 20)])
            + Waiter("Waiter", At("Waiter", new Vector3(6, 0, 16)), 0, [At("Waiter", new Vector3(6, 0, 16))])
            + Waiter("Waiter 2", new Vector3(6, 0, 12), 0, [new(6, 0, 12)])
            + Waiter("Old Waiter", At("Old Waiter", OldWaiterAt), 0, [At("Old Waiter", OldWaiterAt)], Old);
    }

    /// <summary>Where the older waiter stands when it is not the catcher: a place at a table 2 north of it, a serving place 1.7 south.</summary>
    private static readonly Vector3 OldWaiterAt = new(8, 0, 8);

    private static readonly string Zones =
        FoodZone("Table", OldWaiterAt + new Vector3(0, 0, 2), "full") + ServiceZone("Counter", OldWaiterAt - new Vector3(0, 0, 1.7f), "empty");

    [Theory]
    [InlineData("Guard")]
    [InlineData("Cook")]
    [InlineData("Waiter")]
    [InlineData("Old Waiter")]
    public void Every_catch_stops_the_new_waiters_and_not_the_older_one(string catcher)
    {
        using var run = new StaffRun(Zones + Staff(catcher));
        var oldWaiter = run.Object("Old Waiter").GetComponent<WaiterAI>()!;
        string[] alerted = ["Guard", "Cook", "Waiter", "Waiter 2"];

        // The warning bubbles show on every member of staff but the older waiter.
        run.Player.SetWarning(true);
        Assert.All(alerted, name => Assert.Equal(1, run.Bubble(name, "WTF").PlayCount));
        Assert.Equal(0, run.Bubble("Old Waiter", "WTF").PlayCount);

        run.Host.Step(FramesPerSecond);
        run.Player.SetDanger(true);
        if (catcher == "Old Waiter")
        {
            // Its cone sees the character, but it cannot catch.
            run.Host.Step(2 * FramesPerSecond);
            Assert.Contains(run.Player.Owner, run.Cone("Old Waiter").visibleTargets);
            Assert.Equal(0, run.Catches);
            Assert.False(run.Guard().isStopped || run.Agent("Waiter").IsStopped);
            return;
        }
        Assert.True(run.Host.RunUntil(() => run.Player.Busted, 12));

        Assert.Equal(1, run.Catches);
        foreach (var name in new[] { "Waiter", "Waiter 2" })
        {
            var waiter = run.Object(name).GetComponent<newWaiterAI>()!;
            Assert.True(waiter.isGameEnded && waiter.isWaiterBusy && run.Agent(name).IsStopped, $"{name} was not stopped");
        }
        Assert.True(run.Agent("Cook").IsStopped);
        // The guard is stopped and then sent running, whoever caught.
        Assert.True(run.Guard().isStopped);
        Assert.False(run.Agent().IsStopped);
        Assert.Equal(3 * Speed, run.Agent().Speed);
        Assert.All(alerted, name => Assert.Equal(name == catcher && name != "Guard" ? 1 : 0, run.Bubble(name, "Sinister").PlayCount));
        Assert.False(oldWaiter.isGameEnded || run.Agent("Old Waiter").IsStopped);

        if (catcher == "Waiter")
        {
            // It turns to the guard it calls for a second, then back to watch the character.
            var waiter = run.Object("Waiter");
            var guardAt = run.Object("Guard").Position;
            run.Host.Step(FramesPerSecond - 1);
            Near.SameAngle(Angles.CompassAngle(guardAt - Spot), Angles.YawOf(waiter.Rotation), 1);
            run.Host.Step(FramesPerSecond + 1);
            Near.SameAngle(Angles.CompassAngle(run.Player.Owner.Position - Spot), Angles.YawOf(waiter.Rotation), 0.5f);
        }

        // The older waiter serves on: a dish eaten now is cleared at its next check, both places being within its reach.
        run.Object("Table/Table Menu").GetComponent<YemekMenusu>()!.YemekBosalt(false);
        Assert.True(run.Host.RunUntil(() => run.Object("Counter").ChildCount == 1, FramesPerSecond));
        Assert.True(run.Host.RunUntil(() => run.Host.ActiveSceneName != "Level1", 15 * FramesPerSecond));
        Assert.Contains(run.Host.ActiveSceneName, StaffRun.LoseScenes);
    }
}
