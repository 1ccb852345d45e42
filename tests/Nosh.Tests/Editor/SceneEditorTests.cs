/*
 * Drives a SceneEditor over a small scene and one template written to a temporary folder, so
 * edits, undo, faults and saving run against real files. The constructor builds the folder and the
 * editor afresh for each test, and Dispose removes both. The main theory pairs Apply, which
 * performs an operation by name, with Check, which inspects the JSON that Saved writes and At
 * searches. Moves and placements are given in world positions while the file holds positions in
 * the parent's frame, so some expected numbers differ from those passed in.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Nosh.App.Editor;
using Nosh.Engine.Content;
using Nosh.Tests.Content;

namespace Nosh.Tests.Editor;

/// <summary>The editor's commands on a scene with no window: each edit, undone and redone, and the file it saves.</summary>
public sealed class SceneEditorTests : IDisposable
{
    /// <summary>
    /// Tables stands at z 2 and Table 1 at (1, 0, 2) within it, so Table 1 is at (1, 0, 4) in the
    /// world. Lamp refers to /Floor, which gives the fault test a reference to break by deleting
    /// Floor.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Floor", "position": [0, 0, 0] },
          { "name": "Tables", "position": [0, 0, 2], "children": [ { "template": "table", "name": "Table 1", "position": [1, 0, 2] } ] },
          { "name": "Lamp", "position": [3, 0, 0], "components": [ { "type": "FieldProbe", "Count": 4, "Needed": "/Floor" } ] }
        ] }
        """;

    /// <summary>
    /// The chairs stand one unit to either side of the root, so a chair's world position shows
    /// whether the view moved along with its table.
    /// </summary>
    private const string Table = """
        { "name": "Table", "components": [ { "type": "FieldProbe", "Count": 1, "Needed": "." } ],
          "children": [ { "name": "Chair L", "position": [-1, 0, 0] }, { "name": "Chair R", "position": [1, 0, 0] } ] }
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("nosh-editor-").FullName;
    private readonly SceneEditor _editor;

    public SceneEditorTests()
    {
        // Both files are written before the library is given the folder, so the scene and the
        // template it names are there when the editor opens.
        File.WriteAllText(Path.Combine(_folder, "Fixture.json"), Scene);
        Directory.CreateDirectory(Path.Combine(_folder, "templates"));
        File.WriteAllText(Path.Combine(_folder, "templates", "table.json"), Table);
        var library = new SceneLibrary().AddFolder(_folder);
        // FieldProbe, the component both JSON texts use, is nested in SceneLoaderTests, so this
        // assembly is the one the registry needs.
        var assemblies = new[] { typeof(SceneLoaderTests).Assembly };
        _editor = new SceneEditor(library, new ComponentRegistry(assemblies), assemblies, "Fixture", Path.Combine(_folder, "Fixture.json"));
    }

    public void Dispose()
    {
        _editor.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Saving is a side effect here: the editor has no unsaved edits afterwards, so a test that
    /// wants to see unsaved edits must look before calling this or after a further change.
    /// </summary>
    private JsonNode Saved()
    {
        _editor.Save();
        return JsonNode.Parse(File.ReadAllText(Path.Combine(_folder, "Fixture.json")))!;
    }

    /// <summary>
    /// Walks down one name per level and gives null when a step finds nothing, which is how the
    /// tests assert that an object is gone.
    /// </summary>
    private static JsonNode? At(JsonNode file, params string[] names)
    {
        JsonNode? node = file;
        foreach (var name in names)
        {
            // Only the top of the file keeps its list under "objects"; deeper levels use
            // "children". An object without children, or a null node from a failed step, gives an
            // empty list, so the walk ends in null and does not throw.
            var list = (node is JsonObject o && o["objects"] is JsonArray roots ? roots : node?["children"] as JsonArray) ?? new JsonArray();
            // An object saved without a name of its own is matched by its template's name. The
            // match is case-sensitive, so "Table" does not match an unnamed "table".
            node = list.FirstOrDefault(c => (c?["name"] ?? c?["template"])?.GetValue<string>() == name);
        }
        return node;
    }

    /// <summary>
    /// Each name needs a case in both Apply and Check. Neither switch has a default, so a name
    /// missing from them would do nothing without any complaint from the switch.
    /// </summary>
    public static TheoryData<string> Operations => new() { "move", "turn", "add", "place", "duplicate", "delete", "set" };

    private void Apply(string operation)
    {
        switch (operation)
        {
            case "move": _editor.MoveTo("/Tables/Table 1", new Vector3(4.5f, 0, -2)); break;
            case "turn": _editor.TurnTo("/Tables/Table 1", 90); break;
            case "add": _editor.AddObject("/Tables", "Stool"); break;
            case "place": _editor.Place("table", "/Tables", new Vector3(-3, 0, 5)); break;
            case "duplicate": _editor.Duplicate("/Lamp"); break;
            case "delete": _editor.Delete("/Lamp"); break;
            case "set": _editor.SetField("/Lamp", 0, "Count", JsonValue.Create(9)); break;
        }
    }

    /// <summary>What the saved file shows after each operation.</summary>
    private void Check(string operation, JsonNode file)
    {
        switch (operation)
        {
            case "move":
                // The world point (4.5, 0, -2) less the parent's (0, 0, 2) gives z -4 in the file.
                Assert.Equal("[4.5,0,-4]", At(file, "Tables", "Table 1")!["position"]!.ToJsonString());
                break;
            case "turn":
                Assert.Equal("[0,90,0]", At(file, "Tables", "Table 1")!["rotation"]!.ToJsonString());
                break;
            case "add":
                Assert.NotNull(At(file, "Tables", "Stool"));
                break;
            case "place":
                // A second table keeps its template and gets a name of its own, at the point in the parent's frame.
                var placed = At(file, "Tables", "Table")!;
                // World z 5 less the parent's 2 is saved as 3, and the view check below turns it
                // back into world z 5.
                Assert.Equal(("table", "[-3,0,3]"), (placed["template"]!.GetValue<string>(), placed["position"]!.ToJsonString()));
                Assert.Equal(new Vector3(-3, 0, 5), _editor.View.Find("/Tables/Table")!.Position);
                // The components stay in the template; copying them into the scene would cut the
                // placed object off from later changes to the template.
                Assert.Null(placed["components"]);
                break;
            case "duplicate":
                var copy = At(file, "Lamp 2")!;
                // The copy is shifted one unit along x, from 3 to 4, and carries the component
                // values with it.
                Assert.Equal(("[4,0,0]", 4), (copy["position"]!.ToJsonString(), copy["components"]![0]!["Count"]!.GetValue<int>()));
                Assert.Equal(new[] { "Floor", "Tables", "Lamp", "Lamp 2" }, file["objects"]!.AsArray().Select(o => o!["name"]!.GetValue<string>()));
                break;
            case "delete":
                Assert.Null(At(file, "Lamp"));
                break;
            case "set":
                Assert.Equal(9, At(file, "Lamp")!["components"]![0]!["Count"]!.GetValue<int>());
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_edit_saves_and_undoes_and_redoes_to_the_same_bytes(string operation)
    {
        // Text is compared as a whole, so undo must restore the document exactly and not merely an
        // equivalent one.
        var original = _editor.Text;

        Apply(operation);
        var edited = _editor.Text;
        Check(operation, Saved());
        Assert.False(_editor.HasUnsavedEdits);

        Assert.True(_editor.Undo());
        Assert.Equal(original, _editor.Text);
        // The file on disk still holds the edited text saved above, so going back to the original
        // counts as an unsaved change.
        Assert.True(_editor.HasUnsavedEdits);
        Assert.True(_editor.Redo());
        Assert.Equal(edited, _editor.Text);
        // The redone edit is saved and checked again, which shows that redo restored the document
        // that gets written and not just the text.
        Check(operation, Saved());
        Assert.Empty(_editor.Faults);
    }

    [Fact]
    public void A_placed_template_that_keeps_its_root_name_is_edited_by_that_name_and_saved_without_one()
    {
        // The object has no "name", so its path comes from the template's root name, "Table".
        File.WriteAllText(Path.Combine(_folder, "Bare.json"), """{ "objects": [ { "template": "table", "position": [1, 0, 1] } ] }""");
        var library = new SceneLibrary().AddFolder(_folder);
        var assemblies = new[] { typeof(SceneLoaderTests).Assembly };
        using var editor = new SceneEditor(library, new ComponentRegistry(assemblies), assemblies, "Bare", Path.Combine(_folder, "Bare.json"));

        editor.MoveTo("/Table", new Vector3(2, 0, 3));
        var copy = editor.Duplicate("/Table");
        editor.Save();

        Assert.Equal("/Table 2", copy);
        var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(_folder, "Bare.json")))!["objects"]!.AsArray();
        // Moving the object must not write the inherited name into the file; only the position
        // changes.
        Assert.Equal("""{"template":"table","position":[2,0,3]}""", saved[0]!.ToJsonString());
        // The copy does need a name, since its sibling already answers to "Table". Its x is 3, one
        // unit on from the moved original's 2.
        Assert.Equal("""{"name":"Table 2","template":"table","position":[3,0,3]}""", saved[1]!.ToJsonString());
    }

    [Fact]
    public void The_view_follows_the_edits_and_their_undoing()
    {
        _editor.MoveTo("/Tables/Table 1", new Vector3(5, 0, 5));
        var chair = _editor.View.Find("/Tables/Table 1/Chair R")!;
        // Chair R is 1 along x from its table, so a table at (5, 0, 5) puts it at (6, 0, 5). After
        // the undo the table is back at (1, 0, 4) and the chair at (2, 0, 4).
        Assert.Equal(new Vector3(6, 0, 5), chair.Position);

        _editor.Undo();
        Assert.Equal(new Vector3(2, 0, 4), _editor.View.Find("/Tables/Table 1/Chair R")!.Position);
    }

    [Fact]
    public void Edits_inside_a_placed_template_are_written_as_its_overrides()
    {
        // This edits the template's root, the deletion below one of its children, and the addition
        // puts something under another, giving one override of each kind.
        _editor.SetField("/Tables/Table 1", 0, "Count", JsonValue.Create(5));
        _editor.Delete("/Tables/Table 1/Chair R");
        var cushion = _editor.AddObject("/Tables/Table 1/Chair L", "Cushion");

        var table = At(Saved(), "Tables", "Table 1")!;
        Assert.Equal("table", table["template"]!.GetValue<string>());
        // With neither children nor components in the scene file, the changes can only be held in
        // the three override entries checked below.
        Assert.Null(table["children"]);
        Assert.Null(table["components"]);
        // Overrides are keyed by the path within the template, where "." is its root, and then by
        // component type and field.
        Assert.Equal("""{".":{"FieldProbe":{"Count":5}}}""", table["set"]!.ToJsonString());
        Assert.Equal("""["Chair R"]""", table["remove"]!.ToJsonString());
        Assert.Equal("""{"Chair L":[{"name":"Cushion"}]}""", table["add"]!.ToJsonString());
        Assert.Equal("/Tables/Table 1/Chair L/Cushion", cushion);
        Assert.Null(_editor.View.Find("/Tables/Table 1/Chair R"));
        Assert.Equal(5, _editor.View.Find("/Tables/Table 1")!.GetComponent<SceneLoaderTests.FieldProbe>()!.Count);
        // The object added inside the template is the document's own: it deletes from the "add" list.
        _editor.Delete(cushion);
        // Once its last entry is deleted, the "add" key goes too and no empty object is left
        // behind.
        Assert.Null(At(Saved(), "Tables", "Table 1")!["add"]);
    }

    [Fact]
    public void Faults_follow_the_document_and_name_the_object_to_select()
    {
        // Lamp's Needed field points at /Floor, so the fault belongs to Lamp and not to the object
        // that was deleted.
        _editor.Delete("/Floor");

        var fault = Assert.Single(_editor.Faults);
        Assert.Equal("/Lamp", fault.ObjectPath);
        Assert.Contains("FieldProbe.Needed", fault.Field);
        _editor.Select(fault.ObjectPath);
        Assert.Equal("Lamp", _editor.SelectedObject!.Name);

        _editor.Undo();
        Assert.Empty(_editor.Faults);
    }

    [Fact]
    public void A_new_edit_after_undo_drops_the_redo_and_a_drag_is_one_step()
    {
        _editor.SetField("/Lamp", 0, "Count", JsonValue.Create(5), coalesce: true);
        _editor.SetField("/Lamp", 0, "Count", JsonValue.Create(6), coalesce: true);
        _editor.SetField("/Lamp", 0, "Count", JsonValue.Create(7), coalesce: true);
        // Ends the drag. The three coalesced edits make one undo step, so a single undo goes from
        // 7 back to the 4 in the file and not to 6.
        _editor.EndEdit();
        _editor.Undo();
        Assert.Equal(4, _editor.View.Find("/Lamp")!.GetComponent<SceneLoaderTests.FieldProbe>()!.Count);

        // The undo above left a step to redo; this new edit discards it, and Redo then reports
        // false without throwing.
        _editor.Delete("/Floor");
        Assert.False(_editor.CanRedo);
        Assert.False(_editor.Redo());
    }

    [Fact]
    public void An_edit_refused_leaves_the_document_as_it_was()
    {
        var before = _editor.Text;

        // Refused because the chair belongs to the template and its position is not the scene's
        // own; the next two fail on a slash, which separates path parts, and on an unknown
        // template.
        Assert.Throws<EditorException>(() => _editor.MoveTo("/Tables/Table 1/Chair L", Vector3.One));
        Assert.Throws<EditorException>(() => _editor.Rename("/Lamp", "a/b"));
        Assert.Throws<EditorException>(() => _editor.Place("sofa", null, Vector3.Zero));

        Assert.Equal(before, _editor.Text);
        // A refused edit must not leave an undo step behind either, or the next undo would appear
        // to do nothing.
        Assert.False(_editor.CanUndo);
    }
}
