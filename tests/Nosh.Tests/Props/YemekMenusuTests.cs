/*
 * Plays a level that holds one or more food menus, empties or spoils the current dish, steps the
 * game by whole frames and compares what the menu shows with what it reports. Most tests go
 * through Start, which runs Level1 with a scene from PropScenes; the delay test drives a host of
 * its own so that it can choose the seed. Time passes only when the host steps, so a state read
 * before the step is the eaten one and a state read after PastAnyRefill is the refilled one.
 */
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Game.Level;
using Nosh.Game.Props;
using Nosh.Tests.Game;

namespace Nosh.Tests.Props;

/// <summary>The food menu: what it shows at start, after a dish is eaten and after its refill.</summary>
public class YemekMenusuTests
{
    /// <summary>
    /// Turns seconds into frames and back: 28 s is 1680 frames, and a refill seen at frame 900 came
    /// after 15 s.
    /// </summary>
    private const int FramesPerSecond = 60;
    /// <summary>Longer than the longest refill delay, 27 s.</summary>
    private const int PastAnyRefill = 28 * FramesPerSecond;

    /// <summary>The active dishes with their look, such as "Cake:food" or "Beef:plate".</summary>
    private static string Shown(YemekMenusu menu) => string.Join(",", menu.Owner.Children.Where(d => d.ActiveSelf).Select(d =>
        d.Name + (d.GetChild(0).ActiveSelf ? ":food" : "") + (d.GetChild(1).ActiveSelf ? ":plate" : "")));

    /// <summary>
    /// Takes the objects' scene text and puts it into Level1, so that the menu runs beside the
    /// level's own objects, such as the GameController the arrow test needs.
    /// </summary>
    private static GameRun Start(string menu) => GameRun.Start("Level1", library: PropScenes.Level(menu));

    /// <summary>
    /// The next dish is the one after current, wrapping at the end: from 2 in a list of three it
    /// goes back to Hamburger, and a list of one refills with the same dish. Without reGenerate the
    /// plate stays.
    /// </summary>
    [Theory]
    // dishes, current, isFull, reGenerate, eaten after start (YemekBosalt), shown at start, after eating, after 28 s
    [InlineData("Hamburger,Cake,Beef", 0, true, true, false, "Hamburger:food", "Hamburger:food", "Hamburger:food")]
    [InlineData("Hamburger,Cake,Beef", 2, true, true, true, "Beef:food", "Beef:plate", "Hamburger:food")]
    [InlineData("Hamburger,Cake,Beef", 0, true, true, true, "Hamburger:food", "Hamburger:plate", "Cake:food")]
    [InlineData("Cake", 0, true, true, true, "Cake:food", "Cake:plate", "Cake:food")]
    [InlineData("Hamburger,Cake", 0, true, false, true, "Hamburger:food", "Hamburger:plate", "Hamburger:plate")]
    [InlineData("Hamburger,Cake,Beef", 0, false, true, false, "Hamburger:plate", "Hamburger:plate", "Cake:food")]
    [InlineData("Hamburger,Cake,Beef", 2, false, true, false, "Beef:plate", "Beef:plate", "Hamburger:food")]
    [InlineData("Beef", 0, false, true, false, "Beef:plate", "Beef:plate", "Beef:food")]
    [InlineData("Hamburger,Cake", 1, false, false, false, "Cake:plate", "Cake:plate", "Cake:plate")]
    public void A_menu_shows_its_current_dish_and_refills_with_the_next(
        string dishes, int current, bool isFull, bool reGenerate, bool eat, string atStart, string afterEating, string later)
    {
        using var run = Start(PropScenes.Menu("Menu", dishes, current, isFull, reGenerate));
        var menu = run.The<YemekMenusu>();
        // The look and isFoodFull are taken together at three moments, so a menu whose answer
        // disagrees with its picture fails too.
        var seen = new List<(string Shown, bool Full)> { (Shown(menu), menu.isFoodFull()) };

        if (eat) menu.YemekBosalt(false);
        seen.Add((Shown(menu), menu.isFoodFull()));
        run.Host.Step(PastAnyRefill);
        seen.Add((Shown(menu), menu.isFoodFull()));

        Assert.Equal([(atStart, atStart.EndsWith(":food")), (afterEating, afterEating.EndsWith(":food")), (later, later.EndsWith(":food"))], seen);
        // A refill moves on through the list without reordering it or dropping a dish.
        Assert.Equal(dishes.Split(','), menu.MenuListesi.Select(d => d.Name));
        // The name follows the dish last shown full; a menu that starts eaten keeps the scene's text until then.
        if (later.EndsWith(":food")) Assert.Equal(later.Split(':')[0], menu.MenuAdi);
    }

    /// <summary>
    /// Three runs of 40 menus give 120 delays. Each is the first frame at which a menu is full,
    /// divided by 60, so a refill one frame late, at 901, gives 15.02 and fails the whole-number
    /// check.
    /// </summary>
    [Fact]
    public void The_refill_delay_is_a_whole_number_of_seconds_from_15_to_27()
    {
        // Many menus that start eaten each draw their own delay; a few seeds reach both ends.
        var menus = Enumerable.Range(0, 40).Select(i => PropScenes.Menu($"Menu {i}", "Cake,Beef", isFull: false)).ToArray();
        var library = PropScenes.Level(menus);
        var delays = new List<double>();
        foreach (var seed in new ulong[] { 1, 2, 3 })
        {
            using var host = TestHost.New(TestHost.Options(library) with { Seed = seed, StrictErrors = true });
            host.Start("Level1");
            host.Step();
            var all = host.Scene!.FindAll<YemekMenusu>();
            var refilledAt = new Dictionary<YemekMenusu, long>();
            while (host.Clock.Frame < PastAnyRefill)
            {
                host.Step();
                // Only the first full frame counts; without the ContainsKey check each later frame
                // would overwrite it.
                foreach (var m in all.Where(m => m.isFoodFull() && !refilledAt.ContainsKey(m))) refilledAt[m] = host.Clock.Frame;
            }
            // A menu that never refilled would otherwise just be missing from the delays and go
            // unnoticed.
            Assert.Equal(all.Count, refilledAt.Count);
            delays.AddRange(refilledAt.Values.Select(frame => frame / (double)FramesPerSecond));
        }

        Assert.All(delays, d => Assert.True(d == Math.Floor(d) && d is >= 15 and <= 27, $"refill after {d} s"));
        // Both ends must turn up, or a narrower range of delays would pass as well.
        Assert.Contains(15, delays);
        Assert.Contains(27, delays);
    }

    public enum Unreadable
    {
        IndexBelowTheList,
        IndexPastTheList,
        DestroyedDish,
        DishWithoutChildren,
    }

    /// <summary>
    /// The menu starts eaten and never refills, so the answer can turn from false to true only
    /// through the spoiled dish.
    /// </summary>
    [Theory]
    [InlineData(Unreadable.IndexBelowTheList)]
    [InlineData(Unreadable.IndexPastTheList)]
    [InlineData(Unreadable.DestroyedDish)]
    [InlineData(Unreadable.DishWithoutChildren)]
    public void A_current_dish_that_cannot_be_read_counts_as_full(Unreadable how)
    {
        using var run = Start(PropScenes.Menu("Menu", "Hamburger,Cake", isFull: false, reGenerate: false));
        var menu = run.The<YemekMenusu>();
        Assert.False(menu.isFoodFull());

        switch (how)
        {
            case Unreadable.IndexBelowTheList: menu.MenuSirasi = -1; break;
            // The list has two dishes, so 2 is the first index past its end.
            case Unreadable.IndexPastTheList: menu.MenuSirasi = 2; break;
            case Unreadable.DestroyedDish: run.Scene.Destroy(menu.MenuListesi[0]); run.Host.Step(); break;
            // The look of a dish is read from its first two children, food and plate, and this
            // object has neither.
            case Unreadable.DishWithoutChildren: menu.MenuListesi[0] = run.Scene.CreateObject("Bare"); break;
        }

        Assert.True(menu.isFoodFull());
    }

    /// <summary>
    /// The arrow goes out only when the eater sits and the meal is not complete; otherwise it keeps
    /// its earlier state. The refill turns it on in all four rows, even where it was off before.
    /// </summary>
    [Theory]
    // sitting, meal complete, arrow shown before the dish is eaten, arrow shown after
    [InlineData(true, false, true, false)]
    [InlineData(false, false, true, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, true, true)]
    public void Eating_at_a_table_hides_the_target_arrow_until_a_dish_shows_again(bool sitting, bool mealComplete, bool before, bool after)
    {
        using var run = Start(PropScenes.Menu("Menu", "Hamburger,Cake"));
        var menu = run.The<YemekMenusu>();
        var game = run.The<GameController>();
        game.GameFinished = mealComplete;
        game.isActivePointer = before;

        menu.YemekBosalt(sitting);
        // Read before stepping, since the refill would overwrite it.
        var afterEating = game.isActivePointer;
        run.Host.Step(PastAnyRefill);

        Assert.Equal((after, true), (afterEating, game.isActivePointer));
    }
}
