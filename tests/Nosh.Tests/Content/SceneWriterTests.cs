/*
 * Guards the text form that scenes are saved in. Files are parsed and written twice to show that
 * the form settles after one save, and each built-in scene is built from both its source and its
 * saved text to show that nothing in the scene changed. That second comparison goes through a text
 * dump of every object, since two separate builds share no object instances. Smaller tests pin
 * down number formatting and the overrides of a placed template.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Scene;
using Nosh.Game.Level;

namespace Nosh.Tests.Content;

/// <summary>The stable form of scene files: a saved file reads back and saves as the same bytes, and builds the same scene.</summary>
public class SceneWriterTests
{
    private static string ScenesFolder => Path.Combine(AppContext.BaseDirectory, "content", "scenes");

    /// <summary>
    /// Paths stay relative to the scenes folder because their "templates" prefix later tells the
    /// test which form a file has.
    /// </summary>
    public static TheoryData<string> BuiltInFiles => new(
        Directory.GetFiles(ScenesFolder, "*.json").Concat(Directory.GetFiles(Path.Combine(ScenesFolder, "templates"), "*.json"))
            .Select(f => Path.GetRelativePath(ScenesFolder, f)).Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(BuiltInFiles))]
    public void Every_built_in_file_saved_once_saves_again_as_the_same_bytes(string file)
    {
        var text = File.ReadAllText(Path.Combine(ScenesFolder, file));
        var once = file.StartsWith("templates", StringComparison.Ordinal) ? TemplateForm(text) : SceneDocument.Parse(text).Write();

        // The second save is compared with the first and not with the file, so a file on disk need
        // not be in the stable form already.
        var twice = file.StartsWith("templates", StringComparison.Ordinal) ? TemplateForm(once) : SceneDocument.Parse(once).Write();

        Assert.Equal(once, twice);
    }

    /// <summary>
    /// A template file is one bare object, while the parser expects a scene document. The text is
    /// wrapped as the only entry of "objects", and that entry is written back without the wrapper.
    /// </summary>
    private static string TemplateForm(string text) =>
        SceneWriter.WriteObject(SceneDocument.Parse($$"""{ "objects": [ {{text}} ] }""").Objects[0]);

    public static TheoryData<string> SceneNames => new(new SceneLibrary().AddFolder(ScenesFolder).SceneNames);

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_built_in_scene_saved_builds_the_same_scene(string name)
    {
        var original = new SceneLibrary().AddFolder(ScenesFolder);
        var saved = new SceneLibrary().AddFolder(ScenesFolder);
        original.TryGetScene(name, out var source);
        // The rewritten text goes under the same name into the second library only; both libraries
        // read the same templates, so a difference in the dumps comes from the saved scene.
        saved.AddScene(name, SceneDocument.Parse(source.ReadText(), original.TemplateRootName).Write());

        Assert.Equal(Dump(original, name), Dump(saved, name));
    }

    [Fact]
    public void Numbers_are_written_the_shortest_way_that_reads_back_the_same()
    {
        // Digits go only as far as a float needs: 0.1f widened to double is 0.10000000149..., yet
        // "0.1" reads back as the same float. Likewise 123456.789 needs no more than "123456.79".
        // A float cannot hold 16777217, but the text keeps it, and both sides of the second check
        // round to 16777216.
        var cases = new (double Value, string Text)[] { (0, "0"), (-3, "-3"), (0.1, "0.1"), (0.1f, "0.1"), (2.5, "2.5"), (1e-7, "1e-07"), (123456.789, "123456.79"), (16777217, "16777217") };
        foreach (var (value, text) in cases)
        {
            Assert.Equal(text, SceneWriter.Number(value));
            Assert.Equal((float)value, float.Parse(SceneWriter.Number(value), CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void A_placed_template_keeps_its_reference_and_overrides_through_a_save()
    {
        var json = """
            { "objects": [ { "name": "T", "template": "table", "position": [1.5, 0, 2],
              "remove": ["Chair R"], "set": { "Chair L/Seat": { "FieldProbe": { "Count": 9 } } },
              "add": { ".": [ { "name": "Lamp" } ] }, "custom": 3 } ] }
            """;

        var saved = SceneDocument.Parse(json).Write();

        // Reading the saved text again proves that the overrides are in the text and not just in
        // the first parsed document.
        var table = Assert.Single(SceneDocument.Parse(saved).Objects);
        Assert.Equal(("table", "Chair R", "Lamp"), (table.Template, Assert.Single(table.Remove), Assert.Single(Assert.Single(table.Add).Children).Name));
        Assert.Equal(9, (int)table.Set["Chair L/Seat"]!["FieldProbe"]!["Count"]!);
        Assert.Contains("\"custom\": 3", saved);
        Assert.Equal(saved, SceneDocument.Parse(saved).Write());
    }

    /// <summary>The built scene, object by object: pose, tag, layer, activity, and every scene field of every component.</summary>
    private static string Dump(SceneLibrary library, string name)
    {
        var registry = new ComponentRegistry(typeof(GameController).Assembly);
        using var host = TestHost.New(TestHost.Options(library));
        var scene = new SceneLoader(library, registry).Build(name, host.Services);
        var text = new StringBuilder();
        foreach (var root in scene.Roots) Dump(root, text);
        scene.Unload();
        return text.ToString();
    }

    /// <summary>
    /// Writes an object before its children and follows component and child order, so a mere change
    /// of order also makes two dumps differ.
    /// </summary>
    private static void Dump(SceneObject obj, StringBuilder text)
    {
        text.AppendLine($"{obj.Path} {obj.Tag} {obj.Layer} {obj.ActiveSelf} {obj.LocalPosition} {obj.LocalRotation} {obj.LocalScale}");
        foreach (var component in obj.Components)
        {
            foreach (var field in SceneLoader.SceneFieldsOf(component.GetType()))
                text.AppendLine($"  {component.GetType().Name}.{field.Name} = {Show(field.Field.GetValue(component))}");
        }
        for (var i = 0; i < obj.ChildCount; i++) Dump(obj.GetChild(i), text);
    }

    /// <summary>
    /// References are shown as paths so that equal scenes from separate builds give equal text.
    /// Strings are kept out of the list case because a string is itself enumerable and would be
    /// split into characters.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "null",
        SceneObject o => o.Path,
        Component c => c.Owner.Path + "#" + c.GetType().Name,
        System.Collections.IEnumerable list and not string => "[" + string.Join(", ", list.Cast<object?>().Select(Show)) + "]",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
