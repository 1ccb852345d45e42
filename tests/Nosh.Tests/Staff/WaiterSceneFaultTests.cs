/*
 * Builds fixture levels with one thing broken, starts them and expects a SceneLoadException
 * carrying exactly one fault. Most cases edit sound fragments with string Replace, which returns
 * its input unchanged when nothing matches, so rewording a fragment in WaiterScenes or StaffScenes
 * can leave a case with nothing broken and make it fail. Watchman is added wherever the missing
 * guard is not the point, because a waiter without a guard is a fault in itself and would be
 * reported as well.
 */
using System.Numerics;
using Nosh.Engine.Scene;
using Nosh.Tests.Game;
using Nosh.Tests.Props;
using static Nosh.Tests.Staff.WaiterScenes;

namespace Nosh.Tests.Staff;

/// <summary>Waiters, and places, that break what the service needs are scene faults, each naming the object and the field.</summary>
public class WaiterSceneFaultTests
{
    /// <summary>
    /// An empty zone is written without a children key, and the cases that put a cup on the counter
    /// match that exact text.
    /// </summary>
    private static readonly string Places =
        FoodZone("Table", new Vector3(4, 0.8f, 10), "eaten") + ServiceZone("Counter", new Vector3(4, 1.1f, 16), "empty");

    /// <summary>
    /// Written out by hand because FoodZone puts at most one menu in a place.
    /// </summary>
    private static readonly string CrowdedTable =
        $$"""{ "name": "Table", "tag": "FoodZone", "position": [4, 0.8, 10], "children": [ {{PropScenes.Menu("Menu", "Cake")}}, { "name": "Spoon" } ] },""";

    /// <summary>
    /// The only checkpoint is where the waiter stands; the no-checkpoint case removes its C0 text,
    /// leaving an empty children list.
    /// </summary>
    private static string Server(string kind = New) => Waiter("Waiter", new Vector3(0, 0, 13), 90, [new(0, 0, 13)], kind);

    /// <summary>Objects for the level; the object and field of the one fault; part of its message.</summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { Places + Server().Replace("""{ "name": "Thumb" }, """, "") + Watchman, "/Waiter", "newWaiterAI.WaiterHand", "needs exactly 2" },
        { Places + Server(Old).Replace("""{ "name": "Thumb" }, """, "") + Watchman, "/Waiter", "WaiterAI.WaiterHand", "needs exactly 2" },
        { Places + Server().Replace("""{ "name": "C0", "position": [0, 0, 13] }""", "") + Watchman, "/Waiter", "newWaiterAI.WaiterCheckpointsParent", "no checkpoint" },
        { Places + Server().Replace("\"tag\": \"AI\", ", "") + Watchman, "/Waiter", "newWaiterAI.tag", "must be tagged \"AI\"" },
        { Places + Server(), "/Waiter", "newWaiterAI.Yakala", "needs a guard" },
        // The older waiter's bubbles are a private field, still set from the scene.
        { Places + Server(Old).Replace("\"Emoji\": \"Emoji\", ", "") + Watchman, "/Waiter", "WaiterAI.Emoji", "is required" },
        // A place holding two things, and a serving place holding something that is no menu, are faults of those places.
        { CrowdedTable + ServiceZone("Counter", new Vector3(4, 1.1f, 16), "empty") + Server() + Watchman, "/Table", "children", "2 child(ren)" },
        { Places.Replace("""{ "name": "Counter", "tag": "ServiceZone", "position": [4, 1.1, 16] }""",
            """{ "name": "Counter", "tag": "ServiceZone", "position": [4, 1.1, 16], "children": [ { "name": "Cup" } ] }""") + Server() + Watchman,
          "/Counter", "children", "child 0 is no food menu" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_waiter_or_place_is_a_scene_fault(string objects, string path, string field, string message)
    {
        var library = FixtureScenes.Library().AddScene("Level1", FixtureScenes.Level("Cake", extraObjects: objects));
        using var run = new GameRun(library);

        // Only the start is inside the assertion, so an exception while building the library or
        // the run fails the test instead of passing as a fault.
        var error = Assert.Throws<SceneLoadException>(() => run.Host.Start("Level1"));

        // A second fault fails the case even when the expected one is present, so new rows must
        // break one thing only.
        var fault = Assert.Single(error.Faults);
        Assert.Equal((path, field), (fault.ObjectPath, fault.Field));
        Assert.Contains(message, fault.Message);
    }

    [Fact]
    public void Two_waiters_report_a_broken_place_once()
    {
        // One waiter of each kind shares the counter holding the cup, so both depend on the same
        // broken place, yet a single fault must come out.
        var objects = Places.Replace("""{ "name": "Counter", "tag": "ServiceZone", "position": [4, 1.1, 16] }""",
                """{ "name": "Counter", "tag": "ServiceZone", "position": [4, 1.1, 16], "children": [ { "name": "Cup" } ] }""")
            + Server() + Waiter("Waiter 2", new Vector3(0, 0, 14), 90, [new(0, 0, 14)], Old) + Watchman;
        using var run = new GameRun(FixtureScenes.Library().AddScene("Level1", FixtureScenes.Level("Cake", extraObjects: objects)));

        var error = Assert.Throws<SceneLoadException>(() => run.Host.Start("Level1"));

        Assert.Equal("/Counter", Assert.Single(error.Faults).ObjectPath);
    }
}
