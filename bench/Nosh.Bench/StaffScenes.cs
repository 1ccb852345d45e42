using System.Text.Json.Nodes;

namespace Nosh.Bench;

/// <summary>
/// Crowded copies of Level1 for the benchmarks: the level's guard repeated along its
/// checkpoint row, all patrolling the same checkpoints, written as "Level1" to a scenes
/// folder that the game reads with --scenes (a level must be one the game knows, or it
/// sends the player back to the saved one). The level files themselves are never touched.
/// A crowd may also be spread over several copies of the room side by side, each with its
/// share of the guards patrolling checkpoints of its own: a larger crowd at the same density.
/// </summary>
internal static class StaffScenes
{
    /// <summary>How far apart the copies of the room stand, in metres along x: the room is 10 m wide.</summary>
    private const double RoomSpacing = 12;

    /// <summary>
    /// Writes Level1 with <paramref name="guards"/> guards into <paramref name="folder"/>, in
    /// <paramref name="rooms"/> copies of its room, each with as many of them.
    /// </summary>
    public static void Write(string folder, int guards, int rooms = 1)
    {
        if (rooms < 1 || guards % rooms != 0) throw new ArgumentException($"{guards} guards do not share out evenly over {rooms} rooms");
        var source = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "Level1.json");
        var root = JsonNode.Parse(File.ReadAllText(source))!;
        var objects = root["objects"]!.AsArray();
        var staff = objects.First(o => (string?)o!["name"] == "Staff")!;
        var children = staff["children"]!.AsArray();
        // The level places its guard from the staff-guard template, unnamed, or spelled out as "Guard".
        var guard = children.First(o => (string?)o!["template"] == "staff-guard" || (string?)o!["name"] == "Guard")!;
        children.Remove(guard);
        var checkpoints = children.First(o => (string?)o!["name"] == "Guard Checkpoints")!;
        // What a copy of the room holds: its floor, walls, tables and props, which the cones meet.
        var room = objects.Where(o => (string?)o!["template"] is "floor" or "walls" || (string?)o!["name"] is "Tables" or "Props").ToList();
        var perRoom = guards / rooms;
        for (var r = 0; r < rooms; r++)
        {
            var dx = RoomSpacing * r;
            var points = r == 0 ? "Guard Checkpoints" : $"Guard Checkpoints {r + 1}";
            if (r > 0)
            {
                var copy = checkpoints.DeepClone();
                copy["name"] = points;
                copy["position"] = new JsonArray(dx, 0, 0);
                children.Add(copy);
                objects.Add(new JsonObject
                {
                    ["name"] = $"Room {r + 1}",
                    ["position"] = new JsonArray(dx, 0, 0),
                    ["children"] = new JsonArray(room.Select(o => o!.DeepClone()).ToArray()),
                });
            }
            for (var i = 0; i < perRoom; i++)
            {
                var copy = guard.DeepClone();
                copy["name"] = rooms == 1 ? $"Guard {i + 1}" : $"Guard {r + 1}-{i + 1}";
                var x = perRoom == 1 ? 2.5 : -4.5 + 9.0 * i / (perRoom - 1);
                copy["position"] = new JsonArray(x + dx, 0, i % 2 == 0 ? 13.5 : 13.2);
                if (r > 0) PatrolOf(copy)["GuardCheckpointsParent"] = $"../{points}";
                children.Add(copy);
            }
        }
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Level1.json"), root.ToJsonString());
    }

    /// <summary>The fields of a guard's patrol as the level sets them on its template.</summary>
    private static JsonObject PatrolOf(JsonNode guard) =>
        guard["set"]?["."]?["GuardAI"] as JsonObject
        ?? throw new InvalidOperationException("Level1's guard no longer sets its checkpoints on the staff-guard template: the rooms' guards cannot be given their own");
}
