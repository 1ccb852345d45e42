/*
 * Feeds small scenes with out-of-range, duplicate, oversized or endlessly nested values to the
 * loader and checks the fault it reports. The helpers build the JSON text of objects and
 * templates, and Cases pairs it with the expected place and message. The test puts both into a
 * SceneLibrary, starts the scene on a test host and examines the first fault of the
 * SceneLoadException. The loader has to stop at its own limits, as some cases describe far more
 * objects or grid cells than it accepts.
 */
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Scene;
using Nosh.Game.Level;

namespace Nosh.Tests.BadInput;

/// <summary>
/// Scene values that would hang the game, exhaust its memory or garble its errors: each is
/// a fault that names the file, the object and the field, on one line of at most 300 characters.
/// </summary>
public class BadSceneValueTests
{
    private static string Scene(string objects) => $$"""{ "objects": [ {{objects}} ] }""";

    /// <summary>
    /// The object is named "A", which is why the cases built with it expect the path "/A" wherever
    /// the fault can be tied to an object.
    /// </summary>
    private static string With(string component) => $$"""{ "name": "A", "components": [ {{component}} ] }""";

    private static string Use(string template, string name) => $$"""{ "template": "{{template}}", "name": "{{name}}" }""";

    /// <summary>Eight copies of the next template, six levels down: 262,144 objects from six small files.</summary>
    private static (string, string)[] BlowUp() => Enumerable.Range(0, 6)
        .Select(i => ($"t{i}", $$"""{ "name": "T{{i}}", "children": [ {{(i == 5 ? "" : string.Join(", ", Enumerable.Range(0, 8).Select(k => Use($"t{i + 1}", $"C{k}"))))}} ] }"""))
        .ToArray();

    /// <summary>
    /// Template c0 holds c1, c1 holds c2, and so on; the last has no children, so the chain ends
    /// and is no cycle. With a length of 100, c0 to c63 are the 64 levels allowed, and the child
    /// "Next" of C63 asks for the 65th, hence the path "/C63/Next".
    /// </summary>
    private static (string, string)[] Chain(int length) => Enumerable.Range(0, length)
        .Select(i => ($"c{i}", $$"""{ "name": "C{{i}}", "children": [ {{(i == length - 1 ? "" : Use($"c{i + 1}", "Next"))}} ] }"""))
        .ToArray();

    /// <summary>The scene's objects, its templates, and the object, field and part of the message of its first fault.</summary>
    public static TheoryData<string, (string, string)[], string, string, string> Cases => new()
    {
        { With("""{ "type": "Camera", "FieldOfView": 500 }"""), [], "/A", "Camera.FieldOfView", "must be from 1 to 179, got 500" },
        { With("""{ "type": "NavAgent", "Radius": 50 }"""), [], "/A", "NavAgent.Radius", "must be at most 5, got 50" },
        { With("""{ "type": "UiImage", "FillAmount": 3.4e38 }"""), [], "/A", "UiImage.FillAmount", "must be at most 1, got 3.4e38" },
        { """{ "name": "A", "position": [3e38, 0, 0] }""", [], "/A", "position", "expected [x, y, z] with numbers from -1000000 to 1000000" },
        { With("""{ "type": "Camera", "FieldOfView": 50, "FieldOfView": 60 }"""), [], "", "", "the key 'FieldOfView' appears twice in one object" },
        { With("""{ "type": "Camera", "FieldOfView": "wide\nopen" }"""), [], "/A", "Camera.FieldOfView", "expected a number, got \"wide\\nopen\"" },
        { With($$"""{ "type": "{{new string('T', 1_000_000)}}" }"""), [], "/A", "components[0]", $"unknown component type '{new string('T', 37)}...'" },
        { $$"""{ "name": "A", "components": [ { "type": "Camera" } ], "{{new string('k', 100_000)}}": 1 }""", [], "/A", new string('k', 37) + "...", "unknown key" },
        { """
          { "name": "A", "components": [ { "type": "WalkableArea", "Size": [10, 10] } ] },
          { "name": "B", "position": [5000, 0, 5000], "components": [ { "type": "WalkableArea", "Size": [10, 10] } ] }
          """, [], "/A", "WalkableArea.Size", "the scene's walkable areas span a grid of 2510010000 cells; at most 4000000 fit" },
        { """
          { "name": "A", "components": [ { "type": "WalkableArea", "Size": [10, 10] } ] },
          { "name": "B", "position": [7000, 0, 0], "components": [ { "type": "WalkableArea", "Size": [10, 10] } ] }
          """, [], "/A", "WalkableArea.Size", "span a grid of 7010000 cells" },
        { Use("t0", "Root"), BlowUp(), "/T0", "children", "the scene expands to more than 10000 objects, templates included" },
        { Use("c0", "Root"), Chain(100), "/C63/Next", "template", "templates nest more than 64 deep here" },
        { Use("a", "A"), [("a", """{ "name": "A", "children": [ { "template": "b", "name": "B" } ] }"""), ("b", """{ "name": "B", "children": [ { "template": "a", "name": "A" } ] }""")],
          "/B/A", "template", "template 'a' contains itself (a -> b -> a)" },
    };

    /// <summary>
    /// The grid cases follow from one rectangle round both areas. Two areas of 10 x 10 that lie
    /// 5000 apart on both axes span 5010 each way; the expected 2510010000 cells are 50100 x 50100,
    /// ten to a unit. At 7000 apart on one axis it is 70100 x 100 = 7010000.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_value_is_a_one_line_fault_naming_the_place(string objects, (string, string)[] templates, string path, string field, string message)
    {
        var library = new SceneLibrary().AddScene("Test", Scene(objects));
        // Templates must be in the library before Start, which is where the names are looked up
        // and expanded.
        foreach (var (name, text) in templates) library.AddTemplate(name, text);
        using var host = TestHost.New(TestHost.Options(library));

        var error = Assert.Throws<SceneLoadException>(() => host.Start("Test"));

        // Only the first fault is checked; a scene may report more after it.
        var fault = error.Faults[0];
        var line = fault.ToString();
        // A duplicate key is expected with an empty path and field, since that fault names no
        // object.
        Assert.Equal((path, field), (fault.ObjectPath, fault.Field));
        Assert.Contains(message, line);
        Assert.StartsWith(fault.File + ": ", line);
        // A line break inside a value has to appear escaped, as in the "wide\nopen" case, or one
        // fault would take up two lines.
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        // Names of 100,000 and 1,000,000 characters are among the cases; they fit because the
        // message keeps 37 characters and adds "...".
        Assert.True(line.Length <= 300, $"{line.Length} characters");
    }
}
