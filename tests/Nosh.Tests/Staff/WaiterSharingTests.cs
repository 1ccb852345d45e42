using System.Numerics;
using Nosh.Game.Staff;
using static Nosh.Tests.Staff.WaiterScenes;

namespace Nosh.Tests.Staff;

/// <summary>
/// Waiters share the places with no reservation; when two go for the same thing, the one
/// who comes second makes do: it leaves an empty place empty-handed, and takes another
/// serving place when its own has been filled.
/// </summary>
public class WaiterSharingTests
{
    private const int FramesPerSecond = 60;

    [Fact]
    public void The_waiter_who_comes_second_for_a_menu_goes_back_to_its_stroll_empty_handed()
    {
        // Both set out for the one eaten menu at once; the near one is there first.
        using var run = new StaffRun(FoodZone("Table", new Vector3(0, 0, 12), "eaten") + ServiceZone("Counter", new Vector3(0, 0, 18), "empty")
            + Waiter("Far", new Vector3(-6, 0, 12), 90, [new(-6, 0, 12)]) + Waiter("Near", new Vector3(3, 0, 12), -90, [new(3, 0, 12)]) + Watchman);
        var far = run.Object("Far").GetComponent<newWaiterAI>()!;
        Assert.True(far.isWaiterBusy && run.Object("Near").GetComponent<newWaiterAI>()!.isWaiterBusy);

        Assert.True(run.Host.RunUntil(() => !far.isWaiterBusy, 5 * FramesPerSecond));
        Assert.Equal(2, far.WaiterHand!.ChildCount);
        Assert.True(run.Host.RunUntil(() => run.Object("Counter").ChildCount == 1, 5 * FramesPerSecond));
        Assert.True(run.Host.RunUntil(() => run.Agent("Far").Destination == new Vector3(-6, 0, 12), 2 * FramesPerSecond));
    }

    [Fact]
    public void A_waiter_whose_serving_place_is_filled_first_sets_its_menu_down_on_the_next_empty_one()
    {
        // Each takes an eaten menu at once and makes for the first empty serving place; the second is nearer it.
        using var run = new StaffRun(FoodZone("A", new Vector3(-3, 0, 12), "eaten") + FoodZone("B", new Vector3(3, 0, 12), "eaten")
            + ServiceZone("S1", new Vector3(0, 0, 18), "empty") + ServiceZone("S2", new Vector3(6, 0, 18), "empty")
            + Waiter("First", new Vector3(-3, 0, 10), 0, [new(-3, 0, 10)]) + Waiter("Second", new Vector3(3, 0, 14), 0, [new(3, 0, 14)]) + Watchman);
        var first = run.Object("First").GetComponent<newWaiterAI>()!;
        var second = run.Object("Second").GetComponent<newWaiterAI>()!;
        Assert.Equal(3, first.WaiterHand!.ChildCount);
        Assert.Equal(3, second.WaiterHand!.ChildCount);

        Assert.True(run.Host.RunUntil(() => !first.isWaiterBusy && !second.isWaiterBusy, 15 * FramesPerSecond));
        Assert.Equal("B Menu", Assert.Single(run.Object("S1").Children).Name);
        Assert.Equal("A Menu", Assert.Single(run.Object("S2").Children).Name);
    }
}
