using Nosh.Engine.Scene;
using Nosh.Game.Props;
using Nosh.Tests.Staff;

namespace Nosh.Tests.Props;

/// <summary>
/// A place's look follows its menu: the placemat while a menu stands there (full or eaten),
/// the napkin while none does, frame by frame as the waiters take menus away and set them down.
/// </summary>
public class PlaceLookTests
{
    private static string Wrong(GameScene scene) => string.Join(", ", scene.FindAll<PlaceLook>()
        .Where(look => look.Laid!.ActiveSelf != look.Owner.ChildCount > 0 || look.Empty!.ActiveSelf == look.Owner.ChildCount > 0)
        .Select(look => $"{look.Owner.Path} ({look.Owner.ChildCount} child(ren), mat {look.Laid!.ActiveSelf}, napkin {look.Empty!.ActiveSelf})"));

    [Theory]
    [InlineData("Level2")]
    [InlineData("Level3")]
    [InlineData("Brunch Rush")]
    [InlineData("Kitchen Beef")]
    [InlineData("Long Hall")]
    public void Every_place_shows_its_mat_while_a_menu_stands_there_and_its_napkin_once_a_waiter_takes_it(string level)
    {
        using var host = StaffLevelTests.Start(level);
        var scene = host.Scene!;
        var places = scene.FindAllWithTag("FoodZone");
        Assert.All(places, place => Assert.NotNull(place.GetComponent<PlaceLook>()));
        var emptied = new HashSet<string>();

        for (var frame = 0; frame < 20 * 60; frame++)
        {
            Assert.Equal("", Wrong(scene));
            foreach (var place in places.Where(p => p.ChildCount == 0)) emptied.Add(place.Path);
            host.Step();
        }

        Assert.NotEmpty(emptied);
        // A menu set down on an empty place lays it again from the next frame on.
        var empty = places.First(p => p.ChildCount == 0);
        var menu = scene.FindAll<YemekMenusu>().First(m => m.Owner.Parent?.Tag == "ServiceZone" || m.Owner.Parent?.Tag == "FoodZone").Owner;
        var from = menu.Parent!;
        menu.SetParent(empty);
        host.Step();
        Assert.True(empty.GetComponent<PlaceLook>()!.Laid!.ActiveSelf, $"{empty.Path} shows no mat under the menu set down there");
        Assert.Equal("", Wrong(scene));
        Assert.Equal(from.Tag == "FoodZone", from.GetComponent<PlaceLook>() is { Laid.ActiveSelf: false });
    }
}
