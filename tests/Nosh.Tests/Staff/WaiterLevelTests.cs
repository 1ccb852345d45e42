/*
 * Starts two built-in levels and checks the single newWaiterAI in each against the scene's own
 * layout. The first test steps no frames itself: it asks the nav agent for a path to each target
 * and works out how far away the waiter would halt. The second runs the game until a menu enters
 * the hand and then leaves it, holding on to that one object throughout.
 */
using System.Numerics;
using Nosh.Engine.Navigation;
using Nosh.Game.Staff;

namespace Nosh.Tests.Staff;

/// <summary>The built-in levels' waiters: every place they serve and stroll to is within their reach, and menus ride level in their hands.</summary>
public class WaiterLevelTests
{
    private const float Reach = 1.7f;

    [Theory]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void A_waiter_can_come_within_reach_of_every_place_serving_place_and_checkpoint(string level)
    {
        using var host = StaffLevelTests.Start(level);
        var waiter = Assert.Single(host.Scene!.FindAll<newWaiterAI>());
        var agent = waiter.Owner.GetComponent<NavAgent>()!;
        var floor = waiter.Owner.Position.Y;
        Assert.NotEmpty(waiter.AllFoodAreas);
        Assert.NotEmpty(waiter.ServiceZones);

        foreach (var target in waiter.AllFoodAreas.Concat(waiter.ServiceZones).Concat(waiter.WaiterCheckPoints))
        {
            Assert.True(agent.SetDestination(target.Position), $"no path to {target.Path}");
            // The agent stops short of where it walks by its stopping distance, somewhere round it.
            var there = target.Position;
            // Takes the worst case, a halt on the far side of the destination, by adding the whole
            // stopping distance to any gap between destination and target.
            var across = Vector2.Distance(new Vector2(agent.Destination.X, agent.Destination.Z), new Vector2(there.X, there.Z)) + agent.StoppingDistance;
            // Height counts too: 1.5 across and 0.8 up gives the square root of 2.89, exactly 1.7,
            // which still passes.
            var reach = MathF.Sqrt(across * across + (there.Y - floor) * (there.Y - floor));
            Assert.True(reach <= Reach, $"{target.Path} is {reach} from where the waiter stops for it");
        }
    }

    [Theory]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void The_first_trip_carries_an_eaten_menu_level_in_the_hand_to_a_serving_place(string level)
    {
        using var host = StaffLevelTests.Start(level);
        var waiter = Assert.Single(host.Scene!.FindAll<newWaiterAI>());
        var hand = waiter.WaiterHand!;

        // The hand starts with two children of its own, so a third is the menu, at index 2.
        Assert.True(host.RunUntil(() => hand.ChildCount == 3, 30 * 60), "no menu was taken up");
        var menu = hand.GetChild(2);
        host.Step(15);
        Assert.True(menu.Up.Y > 0.999f, $"the menu is carried tilted: its up is {menu.Up}");
        var offset = menu.Position - waiter.Owner.Position;
        Assert.InRange(offset.Y, 0.9f, 1.2f);
        Assert.InRange(new Vector2(offset.X, offset.Z).Length(), 0.2f, 0.8f);

        Assert.True(host.RunUntil(() => hand.ChildCount == 2, 30 * 60), "the menu was never set down");
        Assert.Equal("ServiceZone", menu.Parent!.Tag);
        Assert.Same(menu, Assert.Single(menu.Parent.Children));
    }
}
