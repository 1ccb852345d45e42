using System.Numerics;
using Nosh.Game.Props;
using Nosh.Game.Staff;
using Nosh.Tests.Engine;
using static Nosh.Tests.Staff.WaiterScenes;

namespace Nosh.Tests.Staff;

/// <summary>Waiters carry eaten menus from the tables to the serving places and refilled ones back.</summary>
public class WaiterServiceTests
{
    private const int FramesPerSecond = 60;
    private static readonly Vector3 Table = new(4, 0.8f, 10);
    private static readonly Vector3 Counter = new(4, 1.1f, 16);

    [Fact]
    public void A_new_waiter_clears_an_eaten_menu_to_an_empty_serving_place_and_brings_it_back_once_it_has_refilled()
    {
        using var run = new StaffRun(FoodZone("Table", Table, "eaten", reGenerate: true) + ServiceZone("Counter", Counter, "empty")
            + Waiter("Waiter", new Vector3(0, 0, 13), 90, [new(0, 0, 13)]) + Watchman);
        var menu = run.Object("Table/Table Menu");
        var dishes = menu.GetComponent<YemekMenusu>()!;
        var waiter = run.Object("Waiter").GetComponent<newWaiterAI>()!;
        var flags = run.Animator("Waiter");

        // Where the menu is at each hop, with the walk and carry flags and the "Plate" sounds played by then.
        var hops = new List<(long Frame, string Parent, bool Walk, bool Carry, int Plates)> { (run.Frame, "Table", false, false, 0) };
        var tripStarts = new List<long> { 0 };
        var refilled = -1L;
        var wasBusy = true;
        while (hops.Count < 5 && run.Frame < 60 * FramesPerSecond)
        {
            run.Host.Step();
            if (menu.Parent!.Name != hops[^1].Parent)
                hops.Add((run.Frame, menu.Parent.Name, flags.GetBool("Walk"), flags.GetBool("WaiterWalk"), run.Sounds().Count(s => s == "Plate")));
            if (refilled < 0 && dishes.isFoodFull()) refilled = run.Frame;
            if (waiter.isWaiterBusy && !wasBusy) tripStarts.Add(run.Frame);
            wasBusy = waiter.isWaiterBusy;
        }

        Assert.Equal(["Table", "Hand", "Counter", "Hand", "Table"], hops.Select(h => h.Parent));
        // Carried with the carry flag alone; set down with both flags clear; a "Plate" at every hop.
        Assert.Equal([(false, true), (false, false), (false, true), (false, false)], hops.Skip(1).Select(h => (h.Walk, h.Carry)));
        Assert.Equal([1, 2, 3, 4], hops.Skip(1).Select(h => h.Plates));
        // The menu refilled on the counter after it was set down there; the next check (within a second) sent the waiter for it.
        Assert.InRange(refilled, hops[2].Frame, hops[3].Frame);
        Assert.Equal(2, tripStarts.Count);
        Assert.InRange(tripStarts[1] - refilled, 0, FramesPerSecond);

        run.Host.Step(FramesPerSecond);
        Assert.Same(menu, run.Object("Table").GetChild(0));
        Near.Equal(Table, menu.Position);
        Near.Equal(Vector3.UnitY, menu.Up);
        Assert.True(dishes.isFoodFull());
        Assert.Equal(0, run.Object("Counter").ChildCount);
        Assert.Equal(2, run.Object("Waiter/Hand").ChildCount);
    }

    private static readonly Vector3[] Foods = [new(-3, 0.8f, 10), new(3, 0.8f, 10)];
    private static readonly Vector3[] Services = [new(-3, 1.1f, 16), new(3, 1.1f, 16)];

    /// <summary>Both kinds of waiter; the states of the places at the tables and of the serving places; where the first trip heads.</summary>
    public static TheoryData<string, string, string, string> Checks()
    {
        var cases = new (string Foods, string Services, string Target)[]
        {
            ("eaten", "empty", "A"),
            // Nowhere to clear it to: the eaten menu stays.
            ("eaten", "cleared", "none"),
            // ...but a later empty place is still served in the same check.
            ("eaten,empty", "cleared,ready", "S2"),
            // The earlier place first, whichever kind of trip it needs.
            ("empty,eaten", "ready,empty", "S1"),
            ("eaten,eaten", "empty,empty", "A"),
            // An empty place with no ready food is passed over.
            ("empty,eaten", "empty", "B"),
            // A cleared menu waiting to refill is no ready food.
            ("full,empty", "cleared", "none"),
            ("", "ready", "none"),
            ("empty", "", "none"),
            ("full", "empty", "none"),
        };
        var data = new TheoryData<string, string, string, string>();
        foreach (var kind in new[] { New, Old })
            foreach (var c in cases) data.Add(kind, c.Foods, c.Services, c.Target);
        return data;
    }

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_first_check_starts_one_trip_for_the_first_place_that_needs_one(string kind, string foods, string services, string target)
    {
        var zones = Zones(foods, "A", Foods, FoodZone) + Zones(services, "S", Services, ServiceZone);
        using var run = new StaffRun(zones + Waiter("Waiter", new Vector3(0, 0, 13), 90, [new(0, 0, 13)], kind) + Watchman);
        var agent = run.Agent("Waiter");

        if (target == "none")
        {
            for (var i = 0; i < 3 * FramesPerSecond; i++, run.Host.Step()) Assert.False(Busy(run, kind));
            Near.Equal(new Vector3(0, 0, 13), agent.Destination);
            return;
        }
        Assert.True(Busy(run, kind));
        Near.Equal(run.Object(target).Position, agent.Destination);
    }

    [Theory]
    [InlineData(New, 2.0f, 1.7f, "Counter")]   // reached both at once: taken and set down in the first check
    [InlineData(New, 2.0f, 1.75f, "Hand")]
    [InlineData(New, 2.05f, 1.7f, "Table")]
    [InlineData(Old, 2.0f, 1.7f, "Counter")]
    [InlineData(Old, 2.05f, 1.7f, "Table")]
    public void A_table_within_two_and_a_serving_place_within_one_point_seven_count_as_reached(string kind, float toTable, float toCounter, string menuOn)
    {
        // Zones on the floor, straight north and south of the waiter, so that the distances are exact.
        using var run = new StaffRun(FoodZone("Table", new Vector3(-4, 0, toTable), "eaten") + ServiceZone("Counter", new Vector3(-4, 0, -toCounter), "empty")
            + Waiter("Waiter", new Vector3(-4, 0, 0), 0, [new(-4, 0, 0)], kind) + Watchman);

        Assert.Equal(menuOn, run.Scene.FindAll<YemekMenusu>().Single().Owner.Parent!.Name);
    }

    /// <summary>Kind; "Plate" sounds per trip; whether the walk and carry flags stay set after the trip; whether the stroll goes on afterwards.</summary>
    [Theory]
    [InlineData(New, 2, false, true)]
    [InlineData(Old, 0, true, false)]
    public void A_trip_that_comes_during_a_stroll(string kind, int plates, bool flagsStay, bool strollsOn)
    {
        var checkpoint = new Vector3(-4, 0, 8);
        using var run = new StaffRun(FoodZone("Table", Table, "full") + ServiceZone("Counter", Counter, "empty")
            + Waiter("Waiter", new Vector3(-4, 0, 16), 180, [checkpoint], kind) + Watchman);
        var agent = run.Agent("Waiter");
        var flags = run.Animator("Waiter");
        var waiter = run.Object("Waiter");
        var menu = run.Object("Table/Table Menu");

        // Half-way to its checkpoint the dish at the table is eaten; the next check sends the waiter to clear it.
        run.Host.Step(FramesPerSecond);
        Assert.True(flags.GetBool("Walk"));
        menu.GetComponent<YemekMenusu>()!.YemekBosalt(false);
        Assert.True(run.Host.RunUntil(() => Busy(run, kind), FramesPerSecond));
        var tripStart = run.Frame;
        long? walkCleared = null, walkAgain = null;
        while (menu.Parent!.Name != "Hand")
        {
            run.Host.Step();
            if (!flags.GetBool("Walk")) walkCleared ??= run.Frame - tripStart;
            else if (walkCleared != null) walkAgain ??= run.Frame - tripStart;
            Assert.True(run.Frame - tripStart < 10 * FramesPerSecond, "the menu was never taken");
        }
        if (kind == New)
        {
            // The stroll is left within 0.5 s; the trip's next poll, within 0.3 s, walks again.
            Assert.InRange(walkCleared!.Value, 0, 30);
            Assert.InRange(walkAgain!.Value - walkCleared.Value, 1, 18);
        }
        else Assert.Null(walkCleared);

        Assert.True(run.Host.RunUntil(() => menu.Parent!.Name == "Counter", 10 * FramesPerSecond));
        Assert.Equal(plates, run.Sounds().Count(s => s == "Plate"));
        Assert.Equal((flagsStay, flagsStay), (flags.GetBool("Walk"), flags.GetBool("WaiterWalk")));

        // Afterwards: the new waiter strolls to its checkpoint again; the older one waits for the one it was walking to, standing.
        run.Host.Step(2 * FramesPerSecond);
        var at = waiter.Position;
        run.Host.Step(FramesPerSecond);
        Assert.Equal(strollsOn, Vector3.Distance(agent.Destination, checkpoint) < 1e-3f);
        Assert.Equal(strollsOn, Vector3.Distance(at, waiter.Position) > 0.5f);
        Assert.Equal(flagsStay, flags.GetBool("WaiterWalk"));
    }

    private static bool Busy(StaffRun run, string kind) =>
        kind == New ? run.Object("Waiter").GetComponent<newWaiterAI>()!.isWaiterBusy : run.Object("Waiter").GetComponent<WaiterAI>()!.isWaiterBusy;

    private static string Zones(string states, string prefix, Vector3[] at, Func<string, Vector3, string, bool, string> zone) =>
        string.Concat(states.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select((state, i) => zone(prefix == "A" ? ((char)('A' + i)).ToString() : $"{prefix}{i + 1}", at[i], state, false)));
}
