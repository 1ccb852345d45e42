using System.Numerics;
using Nosh.Tests.Props;

namespace Nosh.Tests.Staff;

/// <summary>
/// Waiters for the fixture level, and the places they serve: places at tables (tag
/// "FoodZone") and serving places (tag "ServiceZone"), each empty or holding a one-dish
/// menu. Put the zones before the waiter, so that their menus are set up when it first
/// looks. Each fragment ends with a comma, as the fixture level's extra objects do.
/// </summary>
internal static class WaiterScenes
{
    public const string New = "newWaiterAI";
    public const string Old = "WaiterAI";

    /// <summary>A waiter of the kind named, its checkpoints under "/NAME Checkpoints"; its hand holds its own two children.</summary>
    public static string Waiter(string name, Vector3 at, float yaw, Vector3[] checkpoints, string kind = New, float speed = 2) =>
        StaffScenes.StaffObject(name, at, yaw,
            $$"""{ "type": "{{kind}}", "Emoji": "Emoji", "WaiterHand": "Hand", "WaiterCheckpointsParent": "/{{name}} Checkpoints" }, """
            + StaffScenes.Cone(5, 90, 1, 4), speed, 0,
            """, { "name": "Hand", "position": [0.3, 1, 0.35], "children": [ { "name": "Thumb" }, { "name": "Fingers" } ] }""")
        + $$"""{ "name": "{{name}} Checkpoints", "children": [ {{string.Join(", ", checkpoints.Select((c, i) =>
            $$"""{ "name": "C{{i}}", "position": [{{c.X}}, {{c.Y}}, {{c.Z}}] }"""))}} ] },""";

    /// <summary>A guard standing in a far corner, looking at the wall: a level with a waiter needs one to finish a catch.</summary>
    public static readonly string Watchman = StaffScenes.Guard("Watchman", new Vector3(-8, 0, 24), 0, [StaffScenes.Checkpoint(-8, 24, -8, 30)]);

    /// <summary>A place at a table: "empty", or holding a menu that is "full" or "eaten".</summary>
    public static string FoodZone(string name, Vector3 at, string state, bool reGenerate = false) =>
        Zone(name, "FoodZone", at, state == "empty" ? null : state == "full", reGenerate);

    /// <summary>A serving place: "empty", or holding a menu that is "ready" (full) or "cleared" (eaten, waiting to refill).</summary>
    public static string ServiceZone(string name, Vector3 at, string state, bool reGenerate = false) =>
        Zone(name, "ServiceZone", at, state == "empty" ? null : state == "ready", reGenerate);

    private static string Zone(string name, string tag, Vector3 at, bool? full, bool reGenerate)
    {
        var menu = full is { } isFull ? ", \"children\": [ " + PropScenes.Menu(name + " Menu", "Cake", isFull: isFull, reGenerate: reGenerate) + " ]" : "";
        return $$"""{ "name": "{{name}}", "tag": "{{tag}}", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}]{{menu}} },""";
    }
}
