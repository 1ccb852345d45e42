using System.Numerics;
using System.Text.Json.Nodes;
using Nosh.App.Editor;
using Nosh.Engine.Content;
using Nosh.Engine.Maths;
using Nosh.Tests.Content;

namespace Nosh.Tests.Editor;

/// <summary>
/// What a level designer did wrong without noticing, through the editor's model: a turn that
/// threw away a camera's tilt, a click that moved what it touched, a rename that broke the
/// references to the object or gave two siblings one name, a refused drag left on screen.
/// </summary>
public sealed class DesignerEditTests : IDisposable
{
    private const string Scene = """
        { "objects": [
          { "name": "Main Camera", "template": "camera" },
          { "name": "Spot", "position": [0, 3, 0], "rotation": [20, 0, 5] },
          { "name": "Floor", "children": [ { "name": "Tile" } ] },
          { "name": "Tables", "children": [
            { "template": "table", "name": "Table 1", "position": [1, 0, 2], "set": { ".": { "FieldProbe": { "Target": "/Lamp" } } } },
            { "template": "table", "name": "Table 2", "position": [4, 0, 2] } ] },
          { "name": "Lamp", "components": [ { "type": "FieldProbe", "Needed": "../Floor", "Target": "/Tables/Table 1/Chair L", "Items": ["/Floor/Tile", "/Lamp"] } ] },
          { "name": "Sign", "template": "sign" }
        ] }
        """;

    private const string Table = """
        { "name": "Table", "components": [ { "type": "FieldProbe", "Count": 1, "Needed": "." } ],
          "children": [ { "name": "Chair L", "position": [-1, 0, 0] }, { "name": "Chair R", "position": [1, 0, 0] } ] }
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("nosh-designer-edit-").FullName;
    private readonly SceneEditor _editor;

    public DesignerEditTests()
    {
        File.WriteAllText(Path.Combine(_folder, "Room.json"), Scene);
        Directory.CreateDirectory(Path.Combine(_folder, "templates"));
        File.WriteAllText(Path.Combine(_folder, "templates", "table.json"), Table);
        File.WriteAllText(Path.Combine(_folder, "templates", "camera.json"), """{ "name": "Camera", "position": [0, 9, -7], "rotation": [50, 0, 0] }""");
        // A template whose own file refers to an object of the scene that places it.
        File.WriteAllText(Path.Combine(_folder, "templates", "sign.json"), """{ "name": "Sign", "components": [ { "type": "FieldProbe", "Needed": "/Floor" } ] }""");
        _editor = Open("Room");
    }

    private SceneEditor Open(string name)
    {
        var library = new SceneLibrary().AddFolder(_folder);
        var assemblies = new[] { typeof(SceneLoaderTests).Assembly };
        return new SceneEditor(library, new ComponentRegistry(assemblies), assemblies, name, Path.Combine(_folder, name + ".json"));
    }

    public void Dispose()
    {
        _editor.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private SceneLoaderTests.FieldProbe Probe(string path) => _editor.View.Find(path)!.GetComponent<SceneLoaderTests.FieldProbe>()!;

    private JsonNode Saved()
    {
        _editor.Save();
        return JsonNode.Parse(File.ReadAllText(Path.Combine(_folder, "Room.json")))!;
    }

    private static JsonNode Root(JsonNode file, string name) => file["objects"]!.AsArray().First(o => o!["name"]!.GetValue<string>() == name)!;

    public static TheoryData<string, float, string> Turns => new()
    {
        // object, yaw, its rotation after the turn
        { "/Main Camera", 30, "[50,30,0]" },     // the template's tilt, which the scene did not write, is kept
        { "/Spot", -45, "[20,-45,5]" },
        { "/Floor", 90, "[0,90,0]" },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turn_keeps_the_other_two_angles(string path, float yaw, string rotation)
    {
        var before = _editor.View.Find(path)!.Forward.Y;

        _editor.TurnTo(path, yaw);

        Assert.Equal(rotation, Root(Saved(), path[1..])["rotation"]!.ToJsonString());
        var turned = _editor.View.Find(path)!;
        Assert.Equal(before, turned.Forward.Y, 4);
        Assert.Equal(yaw, Angles.YawOf(turned.Rotation), 2);
        Assert.Equal(JsonNode.Parse(rotation)!.AsArray().Select(n => n!.GetValue<float>()), Vec(_editor.RotationOf(path)));
    }

    private static float[] Vec(Vector3 v) => [v.X, v.Y, v.Z];

    public static TheoryData<float, float, float> Eulers => new() { { 50, 30, 0 }, { 20, -45, 5 }, { -10, 170, -30 }, { 0, 0, 0 } };

    [Theory]
    [MemberData(nameof(Eulers))]
    public void Angles_read_back_from_a_built_rotation_are_the_ones_written(float x, float y, float z)
    {
        var read = SceneEditor.EulerOf(Angles.FromEuler(x, y, z));

        Assert.Equal(new[] { x, y, z }, Vec(read), (a, b) => MathF.Abs(a - b) < 0.02f);
    }

    /// <summary>Pointer pixels after the press at (100, 100), each with the floor point under it; grid; whether it is a drag, where and how it is turned.</summary>
    public static TheoryData<bool, (float Px, Vector3 Floor)[], float, bool, Vector3, float> Drags => new()
    {
        // A click, and a press that shakes by 3 pixels: nothing moves, though the floor under the pointer is not the object's centre.
        { false, [(100, new Vector3(1.3f, 0, 2.2f))], 0, false, new Vector3(1, 0, 2), 10 },
        { false, [(103, new Vector3(1.35f, 0, 2.2f))], 0, false, new Vector3(1, 0, 2), 10 },
        // A move keeps the offset between the object and where it was grabbed.
        { false, [(103, new Vector3(1.35f, 0, 2.2f)), (140, new Vector3(3.3f, 0, 3.2f))], 0, true, new Vector3(3, 0, 3), 10 },
        // On the grid of 0.5: (3.2, 2.9) lands on (3, 3).
        { false, [(140, new Vector3(3.5f, 0, 3.1f))], 0.5f, true, new Vector3(3, 0, 3), 10 },
        { false, [(140, new Vector3(3.45f, 0, 3.1f))], 0.25f, true, new Vector3(3.25f, 0, 3), 10 },
        // A turn from the ring: grabbed north of the object (compass 0), swept to the east (90): turned by 90 from its 10.
        { true, [(140, new Vector3(2, 0, 2))], 0, true, new Vector3(1, 0, 2), 100 },
        // Swept by 37 degrees, in 15-degree steps: by 30.
        { true, [(120, new Vector3(1 + MathF.Sin(37 * Angles.DegToRad), 0, 2 + MathF.Cos(37 * Angles.DegToRad)))], 0.5f, true, new Vector3(1, 0, 2), 40 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_press_moves_or_turns_only_once_dragged_and_from_where_it_was_grabbed(bool turning, (float Px, Vector3 Floor)[] pointer, float grid, bool dragging, Vector3 position, float yaw)
    {
        // Grabbed 0.3 east and 0.2 north of the centre for a move; on the ring due north for a turn.
        var grabbed = turning ? new Vector3(1, 0, 3) : new Vector3(1.3f, 0, 2.2f);
        var drag = new GizmoDrag(turning ? GizmoHandle.Turn : GizmoHandle.Move, new Vector2(100, 100), grabbed, new Vector3(1, 0, 2), 10);

        foreach (var (px, floor) in pointer) drag.Follow(new Vector2(px, 100), floor, grid);

        Assert.Equal(dragging, drag.Dragging);
        Assert.Equal(position, drag.Position, (a, b) => Vector3.Distance(a, b) < 1e-4f);
        Assert.Equal(yaw, drag.Yaw, 3);
    }

    [Theory]
    [InlineData(50f, 0f, 1.25f)]      // 50 pixels up at 0.025 a pixel
    [InlineData(44f, 0.5f, 1.5f)]     // 1.4 up, on the grid
    public void The_height_handle_lifts_by_as_much_as_the_pointer_goes_up(float pointerY, float grid, float y)
    {
        var drag = new GizmoDrag(GizmoHandle.Height, new Vector2(100, 100), new Vector3(1, 0, 2), new Vector3(1, 0, 2), 10, unitsPerPixel: 0.025f);

        drag.Follow(new Vector2(100, 98), null, grid);
        Assert.False(drag.Dragging);
        drag.Follow(new Vector2(104, pointerY), null, grid);

        Assert.Equal(new Vector3(1, y, 2), drag.Position);
    }

    [Fact]
    public void A_click_on_the_gizmo_changes_nothing_in_the_document()
    {
        var before = _editor.Text;
        var table = _editor.View.Find("/Tables/Table 1")!;
        var drag = new GizmoDrag(GizmoHandle.Move, new Vector2(300, 200), table.Position + new Vector3(0.1f, 0, -0.3f), table.Position, 0);

        drag.Follow(new Vector2(301, 200), table.Position + new Vector3(0.11f, 0, -0.3f), 0.5f);
        // The window makes an edit only of a drag.
        if (drag.Dragging) _editor.MoveTo("/Tables/Table 1", drag.Position);

        Assert.Equal(before, _editor.Text);
        Assert.False(_editor.CanUndo);
    }

    [Fact]
    public void A_rename_carries_every_reference_to_the_object_and_to_what_is_under_it()
    {
        _editor.Rename("/Floor", "Ground");
        _editor.Rename("/Tables", "Dining");
        _editor.Rename("/Lamp", "Light");

        Assert.Empty(_editor.Faults);
        var light = Probe("/Light");
        Assert.Equal("/Ground", light.Needed!.Path);
        Assert.Equal("/Dining/Table 1/Chair L", light.Target!.Path);
        Assert.Equal(new[] { "/Ground/Tile", "/Light" }, light.Items.Select(i => i.Path));
        Assert.Equal("/Light", Probe("/Dining/Table 1").Target!.Path);
        Assert.Equal("/Ground", Probe("/Sign").Needed!.Path);

        var file = Saved();
        // A relative path stays relative; the table's override and the sign's new one name the new paths.
        var lamp = Root(file, "Light")["components"]![0]!;
        Assert.Equal(("../Ground", "/Dining/Table 1/Chair L"), (lamp["Needed"]!.GetValue<string>(), lamp["Target"]!.GetValue<string>()));
        Assert.Equal("""["/Ground/Tile","/Light"]""", lamp["Items"]!.ToJsonString());
        Assert.Equal("""{".":{"FieldProbe":{"Target":"/Light"}}}""", Root(file, "Dining")["children"]![0]!["set"]!.ToJsonString());
        Assert.Equal("""{".":{"FieldProbe":{"Needed":"/Ground"}}}""", Root(file, "Sign")["set"]!.ToJsonString());

        // Each rename is one step that undoes whole.
        Assert.Equal("rename Lamp", _editor.UndoLabel);
        _editor.Undo();
        _editor.Undo();
        _editor.Undo();
        Assert.Equal("/Floor", Probe("/Lamp").Needed!.Path);
        Assert.Empty(_editor.Faults);
    }

    public static TheoryData<string, string> TakenNames => new()
    {
        { "/Tables/Table 2", "Table 1" },
        { "/Lamp", "Floor" },
        // A child the document added inside a placed table, named as one of the table's own.
        { "/Tables/Table 1/Cushion", "Chair R" },
    };

    [Theory]
    [MemberData(nameof(TakenNames))]
    public void A_name_that_a_sibling_has_is_refused(string path, string name)
    {
        _editor.AddObject("/Tables/Table 1", "Cushion");
        _editor.Select(path);
        var before = _editor.Text;

        var refused = Assert.Throws<EditorException>(() => _editor.Rename(path, name));

        Assert.Contains($"'{name}' is taken", refused.Message);
        Assert.Equal(before, _editor.Text);
        Assert.Equal(path, _editor.Selection);
        Assert.Equal("add Cushion", _editor.UndoLabel);
    }

    [Fact]
    public void A_refused_move_inside_a_template_leaves_the_view_as_the_document_has_it()
    {
        var chair = _editor.View.Find("/Tables/Table 1/Chair L")!;
        var before = chair.Position;
        // The view's drag moves the built object as it goes.
        chair.Position = new Vector3(7, 0, 7);

        Assert.Throws<EditorException>(() => _editor.MoveTo("/Tables/Table 1/Chair L", chair.Position));
        _editor.Refresh();

        Assert.Equal(before, _editor.View.Find("/Tables/Table 1/Chair L")!.Position);
    }

    [Fact]
    public void Save_as_writes_the_other_file_and_edits_it_from_then_on()
    {
        var original = File.ReadAllText(Path.Combine(_folder, "Room.json"));
        _editor.MoveTo("/Lamp", new Vector3(2, 0, 2));

        _editor.SaveAs(Path.Combine(_folder, "Hall.json"));
        _editor.MoveTo("/Lamp", new Vector3(3, 0, 3));
        _editor.Save();

        Assert.Equal(original, File.ReadAllText(Path.Combine(_folder, "Room.json")));
        Assert.Equal("Hall", _editor.SceneName);
        Assert.Contains("[3, 0, 3]", File.ReadAllText(Path.Combine(_folder, "Hall.json")));
        Assert.False(_editor.HasUnsavedEdits);
        Assert.Throws<EditorException>(() => _editor.SaveAs(Path.Combine(_folder, "Hall.txt")));
    }

    [Fact]
    public void Edits_kept_from_an_unsaved_close_come_back_as_one_step_that_undoes()
    {
        _editor.MoveTo("/Lamp", new Vector3(2, 0, 2));
        var kept = _editor.Text;
        using var reopened = Open("Room");

        reopened.ReplaceText(kept, "restore unsaved edits");

        Assert.Equal(kept, reopened.Text);
        Assert.True(reopened.HasUnsavedEdits);
        Assert.Equal("restore unsaved edits", reopened.UndoLabel);
        reopened.Undo();
        Assert.Equal(new Vector3(0, 0, 0), reopened.View.Find("/Lamp")!.Position);
        Assert.Throws<EditorException>(() => reopened.ReplaceText("{ \"objects\": 3 }", "restore unsaved edits"));
    }

    [Fact]
    public void A_component_goes_on_an_object_and_comes_off_but_a_templates_own_stays()
    {
        _editor.AddComponent("/Spot", "FieldProbe");
        Assert.Contains(_editor.Faults, f => f.ObjectPath == "/Spot" && f.Field == "FieldProbe.Needed");
        _editor.RemoveComponent("/Spot", 0);
        Assert.Empty(_editor.Faults);

        // On a placed table: after the template's own, written in the scene.
        _editor.AddComponent("/Tables/Table 2", "Material");
        Assert.Equal(new[] { "FieldProbe", "Material" }, _editor.View.Find("/Tables/Table 2")!.Components.Select(c => c.GetType().Name));
        Assert.Equal("""[{"type":"Material"}]""", Root(Saved(), "Tables")["children"]![1]!["components"]!.ToJsonString());
        Assert.Throws<EditorException>(() => _editor.RemoveComponent("/Tables/Table 2", 0));
        Assert.Throws<EditorException>(() => _editor.AddComponent("/Tables/Table 2/Chair L", "Material"));
        Assert.Throws<EditorException>(() => _editor.AddComponent("/Spot", "Sofa"));
        _editor.RemoveComponent("/Tables/Table 2", 1);
        Assert.Null(Root(Saved(), "Tables")["children"]![1]!["components"]);
    }

    [Fact]
    public void A_copy_pastes_in_the_same_scene_and_in_another_with_a_name_of_its_own()
    {
        File.WriteAllText(Path.Combine(_folder, "Hall.json"), """{ "objects": [ { "name": "Floor" } ] }""");
        var copied = _editor.Copy("/Tables/Table 1");
        var lamp = _editor.Copy("/Lamp");

        var pasted = _editor.Paste(copied, "/Tables");
        using var hall = Open("Hall");
        var there = hall.Paste(lamp, null);

        Assert.Equal(("/Tables/Table 3", "/Lamp"), (pasted, there));
        Assert.Equal(pasted, _editor.Selection);
        // The copy keeps the table's override; the lamp's references find the hall's floor.
        Assert.Equal("/Lamp", Probe(pasted).Target!.Path);
        Assert.Equal("/Floor", hall.View.Find("/Lamp")!.GetComponent<SceneLoaderTests.FieldProbe>()!.Needed!.Path);
        Assert.Throws<EditorException>(() => _editor.Paste("a table", null));
        Assert.Throws<EditorException>(() => _editor.Copy("/Tables/Table 1/Chair L"));
    }

    [Fact]
    public void A_template_opens_and_saves_alone_and_its_faults_include_the_scenes_that_place_it()
    {
        var library = new SceneLibrary().AddFolder(_folder);
        var assemblies = new[] { typeof(SceneLoaderTests).Assembly };
        var file = Path.Combine(_folder, "templates", "table.json");
        using var table = SceneEditor.ForTemplate(library, new ComponentRegistry(assemblies), assemblies, "table", file);
        Assert.Empty(table.Faults);

        table.MoveTo("/Table/Chair R", new Vector3(1.5f, 0, 0));
        table.Save();
        // The Room's two tables and their references are checked with the template as it stands.
        table.Rename("/Table/Chair L", "Bench");

        Assert.Contains(table.Faults, f => Path.GetFileName(f.File) == "Room.json" && f.ObjectPath == "/Lamp" && f.Field == "FieldProbe.Target");
        table.Undo();
        Assert.Empty(table.Faults);
        var saved = File.ReadAllText(file);
        Assert.StartsWith("{\n  \"name\": \"Table\"", saved);
        Assert.Contains("[1.5, 0, 0]", saved);
        Assert.Throws<EditorException>(() => table.Place("table", null, Vector3.Zero));
        Assert.Throws<EditorException>(() => table.Delete("/Table"));

        // A level opened after the save places the template as saved.
        using var room = Open("Room");
        Assert.Equal(new Vector3(5.5f, 0, 2), room.View.Find("/Tables/Table 2/Chair R")!.Position);
    }

    [Fact]
    public void Several_selected_objects_move_delete_and_copy_together_as_one_step()
    {
        _editor.Select("/Lamp");
        _editor.ToggleSelect("/Tables/Table 2");
        _editor.ToggleSelect("/Tables");
        _editor.ToggleSelect("/Tables/Table 1");   // under Tables, which takes it along
        Assert.Equal(new[] { "/Tables/Table 1", "/Tables", "/Tables/Table 2", "/Lamp" }, _editor.Selected);

        // The view's drag has shown the objects moved already; the document moves them once.
        _editor.View.Find("/Tables/Table 1")!.Position += new Vector3(1, 0, -1);
        _editor.View.Find("/Lamp")!.Position += new Vector3(1, 0, -1);
        _editor.MoveBy(_editor.Selected, new Vector3(1, 0, -1));

        Assert.Equal("move 2 objects", _editor.UndoLabel);
        Assert.Equal(new Vector3(2, 0, 1), _editor.View.Find("/Tables/Table 1")!.Position);
        Assert.Equal(new Vector3(1, 0, -1), _editor.View.Find("/Lamp")!.Position);
        _editor.ToggleSelect("/Tables");           // a second time: out of the selection
        Assert.Equal(new[] { "/Tables/Table 1", "/Tables/Table 2", "/Lamp" }, _editor.Selected);

        var copied = _editor.Copy(_editor.Selected);
        _editor.DeleteAll(_editor.Selected);
        Assert.Equal("delete 3 objects", _editor.UndoLabel);
        Assert.Null(_editor.View.Find("/Lamp"));
        Assert.Empty(_editor.Selected);

        _editor.Paste(copied, "/Tables");
        Assert.Equal(new[] { "/Tables/Table 1", "/Tables/Table 2", "/Tables/Lamp" }, _editor.Selected);
        _editor.SelectAll(["/Spot", "/Nowhere", "/Floor"]);
        Assert.Equal(new[] { "/Spot", "/Floor" }, _editor.Selected);
    }
}
