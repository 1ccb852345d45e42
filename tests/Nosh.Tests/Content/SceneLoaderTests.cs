/*
 * Drives the scene loader from JSON text to a running host and checks both what it builds and how
 * it reports what it cannot build. A nested probe component supplies one field for each kind of
 * value, and scenes refer to it by its type name. The tests register the JSON in an in-memory
 * library, start a host on it and then read the live objects, the thrown faults or the recorded
 * log. A fault in the first scene is expected as an exception, while one in a scene asked for
 * during play is expected only in the log.
 */
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;
using Nosh.Engine.Ui;

namespace Nosh.Tests.Content;

public class SceneLoaderTests
{
    /// <summary>A component with one field of each kind the loader converts.</summary>
    public sealed class FieldProbe : Component
    {
        [SceneField] public int Count;
        [SceneField] public float Speed;
        [SceneField] public string Label = "";
        [SceneField] public ShapeKind Kind;
        [SceneField] public Color Tint;
        [SceneField] public SceneObject? Target;
        [SceneField] public UiRect? Rect;
        [SceneField] public List<SceneObject> Items = new();
        [SceneField] public ObjectTemplate? Particle;
        /// <summary>
        /// The only required field: every fixture that uses the probe must give it a path, or the
        /// load reports an extra fault. The fault rows mostly set it to ".", the object itself, to
        /// keep their one fault alone.
        /// </summary>
        [SceneField(Required = true)] public SceneObject? Needed;
        /// <summary>
        /// Carries no SceneField attribute, so it is not set from JSON; it and LastText only record
        /// what the button's operations did.
        /// </summary>
        public int Calls;
        public string LastText = "";

        public void Poke() => Calls++;
        public void Say(string text) => LastText = text;
    }

    /// <summary>
    /// Listing this test assembly is what lets scene JSON name FieldProbe. The recorded log is
    /// needed by the test that reads log lines after a failed scene change.
    /// </summary>
    private static GameHost Host(SceneLibrary library) =>
        TestHost.New(TestHost.Options(library) with { ComponentAssemblies = new[] { typeof(SceneLoaderTests).Assembly }, StrictErrors = true, RecordLog = true });

    /// <summary>
    /// Covers both path styles: "/Target" starts at the scene's roots, while "../Target" on Holder
    /// climbs one level and comes down to its sibling. "Leaf 2" shows that names in paths may hold
    /// spaces.
    /// </summary>
    private const string GoodScene = """
        {
          "objects": [
            { "name": "Target", "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": [ { "type": "UiRect", "Size": [10, 20] } ],
              "children": [ { "name": "Leaf" }, { "name": "Leaf 2" } ] },
            { "name": "Holder", "tag": "Hub", "layer": 3,
              "components": [ { "type": "FieldProbe", "Count": 4, "Speed": 2.5, "Label": "hi", "Kind": "Sphere",
                                "Tint": "#FF8000", "Target": "/Target", "Rect": "../Target", "Items": ["/Target/Leaf", "/Target/Leaf 2"],
                                "Particle": "spark", "Needed": "." } ] },
            { "name": "Button",
              "components": [ { "type": "UiRect" },
                              { "type": "UiButton", "OnClick": [ { "target": "/Holder", "component": "FieldProbe", "method": "Poke" },
                                                                  { "target": "/Holder", "component": "FieldProbe", "method": "Say", "arg": "yes" } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// The spark template is registered for every fixture, used or not; its child Glow lets a test
    /// check the paths inside an instantiated copy.
    /// </summary>
    private static SceneLibrary Library(string scene) => new SceneLibrary()
        .AddScene("Fixture", scene)
        .AddTemplate("spark", """{ "name": "Spark", "components": [ { "type": "UiRect" } ], "children": [ { "name": "Glow" } ] }""");

    [Fact]
    public void A_good_scene_sets_every_kind_of_field()
    {
        using var host = Host(Library(GoodScene));
        host.Start("Fixture");
        host.Step();

        var scene = host.Scene!;
        var holder = scene.Find("/Holder")!;
        var probe = holder.GetComponent<FieldProbe>()!;
        Assert.Equal(("Hub", 3), (holder.Tag, holder.Layer));
        Assert.Equal((4, 2.5f, "hi", ShapeKind.Sphere), (probe.Count, probe.Speed, probe.Label, probe.Kind));
        // The hex pairs of "#FF8000" read as FF = 255, 80 = 128 and 00 = 0.
        Assert.Equal(new Color(255, 128, 0), probe.Tint);
        Assert.Same(scene.Find("/Target"), probe.Target);
        // The JSON path names an object, but the field's type is a component, so the loader must
        // store the UiRect found on that object.
        Assert.Same(scene.Find("/Target")!.GetComponent<UiRect>(), probe.Rect);
        Assert.Equal(new[] { "/Target/Leaf", "/Target/Leaf 2" }, probe.Items.Select(i => i.Path));
        Assert.Same(holder, probe.Needed);

        // A template field holds something to copy, not an object in the scene, so Spark exists
        // under Holder only after this call.
        var copy = scene.Instantiate(probe.Particle!, holder);
        Assert.Equal("/Holder/Spark/Glow", copy.GetChild(0).Path);

        var button = scene.Find("/Button")!.GetComponent<UiButton>()!;
        button.Click();
        // One click runs both OnClick entries: Poke raises Calls from 0 to 1, and Say stores its
        // "yes" argument.
        Assert.Equal((1, "yes"), (probe.Calls, probe.LastText));
    }

    /// <summary>
    /// Each row must produce exactly one fault. Broken JSON has no object to blame, so its path and
    /// field are empty. List positions count from zero: in ["..", 3] the first entry resolves to /A
    /// and the number is blamed as Items[1].
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // scene JSON, object path, field, words of the message
        { """{ "objects": [ { "name": "A" } ] """, "", "", "not valid JSON at line" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", "/A", "components[0]", "unknown component type 'Nope'" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "Needed": ".", "Count": "three" } ] } ] }""", "/A", "FieldProbe.Count", "expected a whole number, got \"three\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "Needed": "/Missing" } ] } ] }""", "/A", "FieldProbe.Needed", "'Missing' is not among the scene's roots" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe" } ] } ] }""", "/A", "FieldProbe.Needed", "is required" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "Needed": ".", "Rect": "." } ] } ] }""", "/A", "FieldProbe.Rect", "has no UiRect" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "Needed": ".", "Speedy": 1 } ] } ] }""", "/A", "FieldProbe.Speedy", "has no scene field 'Speedy'" },
        { """{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "FieldProbe", "Needed": ".", "Items": ["..", 3] } ] } ] } ] }""", "/A/B", "FieldProbe.Items[1]", "expected a path" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "Needed": ".", "Particle": "nothing" } ] } ] }""", "/A", "FieldProbe.Particle", "no template named 'nothing'" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "UiRect" }, { "type": "UiButton", "OnClick": [ { "target": ".", "component": "UiRect", "method": "Fly" } ] } ] } ] }""", "/A", "UiButton.OnClick[0]", "no public operation 'Fly'" },
        { """{ "objects": [ { "name": "A", "layer": 40 } ] }""", "/A", "layer", "0 to 31" },
        { """{ "objects": [ { "name": "A", "template": "ghost" } ] }""", "/A", "template", "no template named 'ghost'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_names_the_file_the_object_and_the_field(string json, string objectPath, string field, string words)
    {
        using var host = Host(Library(json));

        var e = Assert.Throws<SceneLoadException>(() => host.Start("Fixture"));

        var fault = Assert.Single(e.Faults);
        // A scene added as text has no file on disk, so its name in angle brackets stands in the
        // file's place.
        Assert.Equal("<Fixture>", fault.File);
        Assert.Equal(objectPath, fault.ObjectPath);
        Assert.Equal(field, fault.Field);
        Assert.Contains(words, fault.Message);
    }

    [Fact]
    public void A_broken_scene_asked_for_while_playing_leaves_the_current_scene_running()
    {
        var library = Library(GoodScene).AddScene("Broken", """{ "objects": [ { "name": "A", "layer": "x" } ] }""");
        using var host = Host(library);
        host.Start("Fixture");
        host.Step();

        // Neither request may throw, even though the host runs with strict errors; both are made
        // before the single step that follows.
        host.LoadScene("Broken");
        host.LoadScene("Nowhere");
        host.Step();

        Assert.Equal("Fixture", host.ActiveSceneName);
        Assert.Contains(host.Services.Log.Lines, l => l.Contains("there is no scene named 'Nowhere'"));
        // All the parts must sit in one log line, so the message alone tells which scene failed,
        // where, and that the old one goes on.
        Assert.Contains(host.Services.Log.Lines, l => l.Contains("scene 'Broken' cannot be loaded") && l.Contains("/A layer") && l.Contains("staying in"));
    }

    [Fact]
    public void A_template_copy_gets_its_own_name_position_and_set_fields()
    {
        // The instance's position replaces the template's [1, 1, 1] and is not added to it, so the
        // box ends at x = 5 and not 6. The "set" key "Inner" is a path from the copy's root.
        var scene = """
            { "objects": [
                { "template": "box", "name": "Box 2", "position": [5, 0, 0], "set": { "Inner": { "FieldProbe": { "Count": 7 } } } } ] }
            """;
        var library = new SceneLibrary().AddScene("Fixture", scene).AddTemplate("box", """
            { "name": "Box", "position": [1, 1, 1], "children": [ { "name": "Inner", "components": [ { "type": "FieldProbe", "Count": 1, "Needed": ".." } ] } ] }
            """);
        using var host = Host(library);
        host.Start("Fixture");
        host.Step();

        var box = host.Scene!.Find("/Box 2")!;
        var probe = box.GetChild(0).GetComponent<FieldProbe>()!;
        Assert.Equal(new System.Numerics.Vector3(5, 0, 0), box.Position);
        Assert.Equal(7, probe.Count);
        // Inner's ".." was written in the template, yet it must resolve to the root of this copy
        // under its new name.
        Assert.Same(box, probe.Needed);
    }
}
