using System.Text.Json.Nodes;

namespace Nosh.Bench;

/// <summary>
/// Crowded copies of Level1 for the benchmarks: the level's guard repeated along its
/// checkpoint row, all patrolling the same checkpoints, written as "Level1" to a scenes
/// folder that the game reads with --scenes (a level must be one the game knows, or it
/// sends the player back to the saved one). The level files themselves are never touched.
/// </summary>
internal static class StaffScenes
{
    /// <summary>Writes Level1 with <paramref name="guards"/> guards into <paramref name="folder"/>.</summary>
    public static void Write(string folder, int guards)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "Level1.json");
        var root = JsonNode.Parse(File.ReadAllText(source))!;
        var staff = root["objects"]!.AsArray().First(o => (string?)o!["name"] == "Staff")!;
        var children = staff["children"]!.AsArray();
        // The level places its guard from the staff-guard template, unnamed, or spelled out as "Guard".
        var guard = children.First(o => (string?)o!["template"] == "staff-guard" || (string?)o!["name"] == "Guard")!;
        children.Remove(guard);
        for (var i = 0; i < guards; i++)
        {
            var copy = guard.DeepClone();
            copy["name"] = $"Guard {i + 1}";
            var x = guards == 1 ? 2.5 : -4.5 + 9.0 * i / (guards - 1);
            copy["position"] = new JsonArray(x, 0, i % 2 == 0 ? 13.5 : 13.2);
            children.Add(copy);
        }
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Level1.json"), root.ToJsonString());
    }
}
