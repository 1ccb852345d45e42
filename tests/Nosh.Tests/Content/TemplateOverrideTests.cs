/*
 * Exercises the "set", "add" and "remove" keys of a placed template. Each case is the JSON of one
 * instance of the same table, started in a real host. Good cases compare the built tree as a line
 * of nested names along with two probe counts, which show whether a value reached the right
 * object. Bad cases expect the start to fail with a single fault that names the instance and the
 * exact override entry.
 */
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Scene;

namespace Nosh.Tests.Content;

/// <summary>A template placed with overrides: fields set, children added and removed by path inside its tree.</summary>
public class TemplateOverrideTests
{
    /// <summary>
    /// Both chairs have a child named Seat, so a path must go through the chair to pick one. Only
    /// the left seat carries a probe, and its ".." refers to Chair L.
    /// </summary>
    private const string Table = """
        { "name": "Table", "components": [ { "type": "FieldProbe", "Count": 1, "Needed": "." } ],
          "children": [
            { "name": "Chair L", "children": [ { "name": "Seat", "components": [ { "type": "FieldProbe", "Count": 2, "Needed": ".." } ] } ] },
            { "name": "Chair R", "children": [ { "name": "Seat" } ] } ] }
        """;

    /// <summary>
    /// The caller owns the returned host and must dispose it. A faulty instance makes the start
    /// throw, so no host is returned then.
    /// </summary>
    private static GameHost Start(string instance)
    {
        var library = new SceneLibrary()
            .AddScene("Fixture", $$"""{ "objects": [ {{instance}} ] }""")
            .AddTemplate("table", Table);
        var host = TestHost.New(TestHost.Options(library) with
        {
            ComponentAssemblies = new[] { typeof(SceneLoaderTests).Assembly },
            StrictErrors = true,
            RecordLog = true,
        });
        host.Start("Fixture");
        host.Step();
        return host;
    }

    /// <summary>
    /// Names the object, then its children in order inside brackets; a childless object gets no
    /// brackets. The untouched table gives "T(Chair L(Seat) Chair R(Seat))", so order and nesting
    /// are both compared.
    /// </summary>
    private static string Shape(SceneObject obj) =>
        obj.Name + (obj.ChildCount == 0 ? "" : "(" + string.Join(" ", Enumerable.Range(0, obj.ChildCount).Select(i => Shape(obj.GetChild(i)))) + ")");

    /// <summary>
    /// A seat count of -1 means that no probe was found at that path. In the last row the new Chair
    /// L comes after Chair R and has no Seat, which gives "T(Chair R(Seat) Chair L)" and -1.
    /// </summary>
    public static TheoryData<string, string, int, int> Overrides => new()
    {
        // instance, tree built, the root's Count, the left seat's Count
        { """{ "template": "table", "name": "T" }""", "T(Chair L(Seat) Chair R(Seat))", 1, 2 },
        { """{ "template": "table", "name": "T", "set": { ".": { "FieldProbe": { "Count": 5 } }, "Chair L/Seat": { "FieldProbe": { "Count": 9 } } } }""", "T(Chair L(Seat) Chair R(Seat))", 5, 9 },
        { """{ "template": "table", "name": "T", "remove": [ "Chair R" ] }""", "T(Chair L(Seat))", 1, 2 },
        { """{ "template": "table", "name": "T", "remove": [ "Chair R/Seat" ] }""", "T(Chair L(Seat) Chair R)", 1, 2 },
        { """{ "template": "table", "name": "T", "add": { "Chair R": [ { "name": "Cushion" } ], ".": [ { "name": "Lamp", "children": [ { "name": "Bulb" } ] } ] } }""",
          "T(Chair L(Seat) Chair R(Seat Cushion) Lamp(Bulb))", 1, 2 },
        // Removed, then set, then added: a removed chair comes back new, and its seat is unset.
        { """{ "template": "table", "name": "T", "add": { ".": [ { "name": "Chair L" } ] }, "remove": [ "Chair L" ], "set": { ".": { "FieldProbe": { "Count": 3 } } } }""",
          "T(Chair R(Seat) Chair L)", 3, -1 },
    };

    [Theory]
    [MemberData(nameof(Overrides))]
    public void An_instance_sets_adds_and_removes_by_path_inside_its_template(string instance, string tree, int rootCount, int seatCount)
    {
        using var host = Start(instance);

        var table = host.Scene!.Find("/T")!;
        Assert.Equal(tree, Shape(table));
        Assert.Equal(rootCount, table.GetComponent<SceneLoaderTests.FieldProbe>()!.Count);
        var seat = host.Scene.Find("/T/Chair L/Seat")?.GetComponent<SceneLoaderTests.FieldProbe>();
        // Either a missing seat or a seat without a probe ends as null here and turns into -1, a
        // value that no row sets as a Count.
        Assert.Equal(seatCount, seat?.Count ?? -1);
        // An added child's references resolve inside the copy like the template's own.
        Assert.Same(table, table.GetComponent<SceneLoaderTests.FieldProbe>()!.Needed);
    }

    /// <summary>
    /// The field is the override key, a dot and the path as written, so "add" on "." reads "add.."
    /// and "set" on an empty path reads "set.". Entries of "remove" are named by position instead,
    /// as in "remove[0]", and the path then appears only in the message.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // instance, field, words of the message
        { """{ "template": "table", "name": "T", "set": { "Chair X/Seat": { "FieldProbe": { "Count": 1 } } } }""", "set.Chair X/Seat", "no object 'Chair X/Seat' inside template 'table'" },
        { """{ "template": "table", "name": "T", "remove": [ "Chair L/Cushion" ] }""", "remove[0]", "no object 'Chair L/Cushion' inside template 'table'" },
        { """{ "template": "table", "name": "T", "remove": [ "Stool/Seat" ] }""", "remove[0]", "no object 'Stool/Seat' inside template 'table'" },
        { """{ "template": "table", "name": "T", "remove": [ "." ] }""", "remove[0]", "not its root" },
        { """{ "template": "table", "name": "T", "add": { "Bench": [ { "name": "Cushion" } ] } }""", "add.Bench", "no object 'Bench' inside template 'table'" },
        { """{ "template": "table", "name": "T", "add": { ".": { "name": "Cushion" } } }""", "add..", "expected an array of objects" },
        // A removed object is gone before fields are set.
        { """{ "template": "table", "name": "T", "remove": [ "Chair L" ], "set": { "Chair L/Seat": { "FieldProbe": { "Count": 1 } } } }""", "set.Chair L/Seat", "no object 'Chair L/Seat'" },
        { """{ "name": "T", "remove": [ "Chair L" ] }""", "remove", "only goes with \"template\"" },
        // A path inside a template is "." or names joined by single slashes: no other spelling reaches the same object.
        { """{ "template": "table", "name": "T", "set": { "": { "FieldProbe": { "Count": 1 } } } }""", "set.", "'' is not a path inside template 'table'" },
        { """{ "template": "table", "name": "T", "set": { "/": { "FieldProbe": { "Count": 1 } } } }""", "set./", "'/' is not a path inside template 'table'" },
        { """{ "template": "table", "name": "T", "set": { "./": { "FieldProbe": { "Count": 1 } } } }""", "set../", "'./' is not a path inside template 'table'" },
        { """{ "template": "table", "name": "T", "set": { "Chair L/": { "FieldProbe": { "Count": 1 } } } }""", "set.Chair L/", "'Chair L/' is not a path" },
        { """{ "template": "table", "name": "T", "set": { "Chair L//Seat": { "FieldProbe": { "Count": 1 } } } }""", "set.Chair L//Seat", "'Chair L//Seat' is not a path" },
        { """{ "template": "table", "name": "T", "add": { "/": [ { "name": "Cushion" } ] } }""", "add./", "'/' is not a path" },
        { """{ "template": "table", "name": "T", "add": { "Chair R/": [ { "name": "Cushion" } ] } }""", "add.Chair R/", "'Chair R/' is not a path" },
        { """{ "template": "table", "name": "T", "remove": [ "Chair R/" ] }""", "remove[0]", "'Chair R/' is not a path" },
        { """{ "template": "table", "name": "T", "remove": [ "./Chair R" ] }""", "remove[0]", "'./Chair R' is not a path" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void An_override_of_a_missing_path_is_a_fault_naming_it(string instance, string field, string words)
    {
        // Dispose is reached only if the load wrongly succeeds; the host is then released and the
        // assertion fails because nothing was thrown.
        var e = Assert.Throws<SceneLoadException>(() => Start(instance).Dispose());

        var fault = Assert.Single(e.Faults);
        // The object is the placed root "/T" even when the override points deeper, because the
        // entry was written on the instance; the inner path belongs to the field.
        Assert.Equal(("<Fixture>", "/T", field), (fault.File, fault.ObjectPath, fault.Field));
        Assert.Contains(words, fault.Message);
    }
}
