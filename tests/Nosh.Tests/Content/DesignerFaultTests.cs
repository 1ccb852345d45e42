using System.Numerics;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Scene;
using Nosh.Game.Level;
using Nosh.Tests.Game;
using static Nosh.Tests.Staff.StaffScenes;

namespace Nosh.Tests.Content;

/// <summary>What validate finds that a level designer gets wrong: staff sent off the floor, overrides that break the limits, faults blamed on the wrong file.</summary>
public sealed class DesignerFaultTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nosh-designer-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A room 8 wide (x from -4 to 4) and 20 deep.</summary>
    private const string Room = """{ "name": "Floor", "position": [0, 0, 8], "components": [ { "type": "WalkableArea", "Size": [8, 20] } ] },""";

    public static TheoryData<string, string[]> Rounds => new()
    {
        { Guard("Guard", new Vector3(1, 0, 10), 0, [Checkpoint(-2, 10, 2, 14), Checkpoint(2, 6, -2, 6)]), [] },
        // Look points may lie on an obstacle (a guard looks at a table), only not outside the room.
        { Guard("Guard", new Vector3(1, 0, 10), 0, [Checkpoint(-2, 10, 2, 14)]) + Wall("Table", new Vector3(2, 0.45f, 14), new Vector3(1, 1.1f, 1)), [] },
        { Guard("Guard", new Vector3(1, 0, 10), 0, [Checkpoint(9.5f, 10, 2, 14)]),
          ["<Level1>: /Guard Checkpoints/C0 walkable floor: checkpoint at (9.5, 10) is off the walkable floor (the nearest walkable point is (3.65, 9.95)); the staff member could never stand there"] },
        { Guard("Guard", new Vector3(1, 0, 10), 0, [Checkpoint(-2, 10, 2, 14), Checkpoint(2, 6, 2, -5)]),
          ["<Level1>: /Guard Checkpoints/C1/Look walkable floor: look point at (2, -5) is outside every walkable area of the level; the staff member would stare out of the room"] },
        // Inside the room but in a solid box: no floor to stand on.
        { Guard("Guard", new Vector3(1, 0, 10), 0, [Checkpoint(-2, 14, 2, 14)]) + Wall("Crate", new Vector3(-2, 0.45f, 14), new Vector3(1.5f, 1.1f, 1.5f)),
          ["<Level1>: /Guard Checkpoints/C0 walkable floor: checkpoint at (-2, 14) is off the walkable floor (the nearest walkable point is (-2.05, 15.05)); the staff member could never stand there"] },
        { Cook("Cook", new Vector3(-1, 0, 12), 0, [Checkpoint(-1, 12, -1, 10), Checkpoint(-6, 12, -1, 10)]) + Guard("Guard", new Vector3(1, 0, 10), 0, [Checkpoint(1, 10, 1, 12)]),
          ["<Level1>: /Cook Checkpoints/C1 walkable floor: checkpoint at (-6, 12) is off the walkable floor (the nearest walkable point is (-3.65, 11.95)); the staff member could never stand there"] },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void Validate_names_each_checkpoint_off_the_floor_and_each_look_point_outside_the_room(string staff, string[] faults)
    {
        var library = FixtureScenes.Library().AddScene("Level1", FixtureScenes.Level("Cake", extraObjects: Room + staff));
        using var run = new GameRun(library);
        var loader = new SceneLoader(library, new ComponentRegistry(typeof(GameController).Assembly));

        var found = loader.CheckAll(run.Services, play: true).Where(f => f.File == "<Level1>").Select(f => f.ToString()).ToList();

        Assert.Equal(string.Join("\n", faults), string.Join("\n", found));
    }

    private const string Table = """
        { "name": "Table", "components": [ { "type": "FieldProbe", "Count": 1, "Needed": "." } ],
          "children": [ { "name": "Top" }, { "name": "Chair", "components": [ { "type": "FieldProbe", "Count": 2, "Needed": ".." } ] } ] }
        """;

    private SceneLibrary Folder(string scene, string? corner = null)
    {
        Directory.CreateDirectory(Path.Combine(_folder, "templates"));
        File.WriteAllText(Path.Combine(_folder, "Room.json"), $$"""{ "objects": [ {{scene}} ] }""");
        File.WriteAllText(Path.Combine(_folder, "templates", "table.json"), Table);
        if (corner != null) File.WriteAllText(Path.Combine(_folder, "templates", "corner.json"), corner);
        return new SceneLibrary().AddFolder(_folder);
    }

    private static IReadOnlyList<SceneFault> CheckAll(SceneLibrary library)
    {
        var assemblies = new[] { typeof(SceneLoaderTests).Assembly };
        using var host = TestHost.New(TestHost.Options(library) with { ComponentAssemblies = assemblies });
        return new SceneLoader(library, new ComponentRegistry(assemblies)).CheckAll(host.Services);
    }

    private static string Many(int n) => string.Join(", ", Enumerable.Range(0, n).Select(i => $$"""{ "name": "Crumb {{i}}" }"""));

    /// <summary>A scene or corner template; the file, object and field of the one fault; words of its message.</summary>
    public static TheoryData<string, string?, string, string, string, string> Overrides => new()
    {
        // A bad value in a placed table's "set" is the fault of the scene that wrote it, not of table.json.
        { """{ "template": "table", "name": "T", "set": { "Chair": { "FieldProbe": { "Count": "many" } } } }""", null,
          "Room.json", "/T/Chair", "FieldProbe.Count", "expected a whole number" },
        { """{ "template": "table", "name": "T", "set": { "Chair": { "FieldProbe": { "Needed": "../Nowhere" } } } }""", null,
          "Room.json", "/T/Chair", "FieldProbe.Needed", "Nowhere" },
        { """{ "template": "table", "name": "T", "set": { ".": { "FieldProbe": { "Colour": 3 } } } }""", null,
          "Room.json", "/T", "FieldProbe.Colour", "has no scene field" },
        // A template that places the table: its own "set" is checked as its own.
        { """{ "template": "corner" }""", """{ "template": "table", "name": "Corner", "set": { "Chair": { "FieldProbe": { "Count": "many" } } } }""",
          "corner.json", "/Corner/Chair", "FieldProbe.Count", "expected a whole number" },
        // What "add" brings counts toward the limit of objects.
        { $$"""{ "template": "table", "name": "T", "add": { "Top": [ {{Many(10_000)}} ] } }""", null,
          "Room.json", "/T", "add", "more than 10000 objects" },
        { $$"""{ "template": "corner" }""", $$"""{ "template": "table", "name": "Corner", "add": { ".": [ {{Many(5_000)}} ], "Top": [ {{Many(5_000)}} ] } }""",
          "corner.json", "/Corner", "add", "more than 10000 objects" },
    };

    [Theory]
    [MemberData(nameof(Overrides))]
    public void A_fault_in_an_override_names_the_file_that_wrote_it(string scene, string? corner, string file, string path, string field, string words)
    {
        var faults = CheckAll(Folder(scene, corner));

        var fault = faults.First();
        Assert.All(faults, f => Assert.Equal(file, Path.GetFileName(f.File)));
        Assert.Equal((path, field), (fault.ObjectPath, fault.Field));
        Assert.Contains(words, fault.Message);
    }

    [Fact]
    public void Objects_added_up_to_the_limit_load()
    {
        // The table's three objects and 9,997 crumbs: exactly the limit.
        var faults = CheckAll(Folder($$"""{ "template": "table", "name": "T", "add": { "Top": [ {{Many(9_997)}} ] } }"""));

        Assert.Empty(faults);
    }
}
