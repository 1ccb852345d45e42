using System.Numerics;
using Nosh.Engine.Physics;
using Nosh.Game.Props;
using Nosh.Tests.Engine;

namespace Nosh.Tests.Props;

/// <summary>The food zone's choice of chair, and the chair's cool-down after the character gets up.</summary>
public class ChairTests
{
    // The chair points sit under a table moved to x = 10, so they are read in the world:
    // the right-hand point at (1, rightHeight, 0) from the table, the left-hand one at (-1, 0, 0).
    [Theory]
    [InlineData(0.5f, 0f, 0f, 0f, "Right")]
    [InlineData(-0.5f, 0f, 0f, 0f, "Left")]
    [InlineData(-0.001f, 0f, 2f, 0f, "Left")]
    [InlineData(0f, 0f, 3f, 0f, "Right")]
    [InlineData(0f, 4f, -2f, 0f, "Right")]
    [InlineData(0.5f, 0f, 0f, 3f, "Left")]
    public void A_food_zone_sends_the_character_to_the_nearer_chair_and_to_the_right_one_on_a_tie(
        float x, float y, float z, float rightHeight, string expected)
    {
        using var h = new SceneHarness();
        var table = h.Scene.CreateObject("Table");
        table.LocalPosition = new Vector3(10, 0, 0);
        var zone = h.Add("Zone", new FoodZoneInfo(), table);
        zone.ChairRight = h.Scene.CreateObject("Right", table);
        zone.ChairRight.LocalPosition = new Vector3(1, rightHeight, 0);
        zone.ChairLeft = h.Scene.CreateObject("Left", table);
        zone.ChairLeft.LocalPosition = new Vector3(-1, 0, 0);
        h.Play();

        Assert.Equal(expected, zone.GetChairPos(new Vector3(10 + x, y, z)).Name);
    }

    [Fact]
    public void Two_get_ups_within_a_second_leave_the_chair_open_again_a_second_after_the_first()
    {
        using var h = new SceneHarness();
        var collider = h.Add("Chair", new BoxCollider { IsTrigger = true });
        var chair = new Chair { getUpPos = h.Scene.CreateObject("Get Up Point", collider.Owner) };
        collider.Owner.AddComponent(chair);
        h.Play();
        h.Host.Step();

        var enabled = new List<bool>();
        Assert.Same(chair.getUpPos, chair.ChairGetUp());
        for (var frame = 1; frame <= 120; frame++)
        {
            h.Host.Step();
            if (frame == 30) chair.ChairGetUp();
            enabled.Add(collider.Enabled);
        }

        // Off from the first get-up through frame 59, on from frame 60, and the second cool-down changes nothing after that.
        Assert.Equal(59, enabled.TakeWhile(e => !e).Count());
        Assert.All(enabled.Skip(59), Assert.True);
    }
}
