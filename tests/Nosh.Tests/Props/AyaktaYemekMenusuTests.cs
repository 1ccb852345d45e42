using Nosh.Game.Level;
using Nosh.Game.Player;
using Nosh.Game.Props;
using Nosh.Tests.Game;

namespace Nosh.Tests.Props;

/// <summary>The standing food menu: its one dish shown full or bare when the level starts.</summary>
public class AyaktaYemekMenusuTests
{
    // The first child is inactive, so the dish is the second, "Cake"; each look starts the
    // opposite of what a full start wants, so that the start has to set both.
    private static string Stand(bool isFull) => $$"""
        { "name": "Stand", "components": [ { "type": "AyaktaYemekMenusu", "MenuAdi": "Set in the scene", "isFull": {{(isFull ? "true" : "false")}} } ],
          "children": [
            { "name": "Spare", "active": false, "children": [ { "name": "Looks", "children": [ { "name": "Full" }, { "name": "Empty" } ] } ] },
            { "name": "Cake", "children": [ { "name": "Looks", "children": [ { "name": "Full", "active": false }, { "name": "Empty" } ] } ] } ] }
        """;

    [Theory]
    // isFull, MenuAdi, full look shown, empty look shown, staff on warning, target arrow shown
    [InlineData(true, "Cake", true, false, false, true)]
    [InlineData(false, "Spare", false, false, true, false)]
    public void A_standing_menu_starts_its_first_active_dish_full_or_bare(
        bool isFull, string name, bool fullLook, bool emptyLook, bool warning, bool arrow)
    {
        using var run = GameRun.Start("Level1", library: PropScenes.Level(Stand(isFull)));
        var stand = run.The<AyaktaYemekMenusu>();
        var looks = stand.food!.GetChild(0);

        Assert.Equal("Cake", stand.food.Name);
        Assert.Equal(
            (name, fullLook, emptyLook, warning, arrow, true),
            (stand.MenuAdi, looks.GetChild(0).ActiveSelf, looks.GetChild(1).ActiveSelf,
             run.The<PlayerController>().Warning, run.The<GameController>().isActivePointer, stand.isFoodFull()));
    }
}
