/*
 * Takes each listed scene through JSON and back: the scene is built from its file, flattened to
 * plain JSON, registered in the same library under its own name and built again. Fields turns each
 * of the two built scenes into text, and the test passes when the texts are equal. Text is
 * compared because the two builds hold different object instances.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Nosh.App.Editor;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Scene;
using Nosh.Game.Level;

namespace Nosh.Tests.Editor;

/// <summary>The property panel shows each field as the JSON a scene file writes; written back, every value reads as it was.</summary>
public class FieldJsonTests
{
    private static readonly System.Reflection.Assembly[] Assemblies = { typeof(GameController).Assembly };

    public static TheoryData<string> Scenes => new() { "Level1", "Level2", "Level3", "MainMenu", "Win" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_field_of_a_built_in_scene_shown_and_written_back_reads_the_same(string name)
    {
        var library = new SceneLibrary().AddFolder(Path.Combine(AppContext.BaseDirectory, "content", "scenes"));
        using var host = TestHost.New(TestHost.Options(library) with { ComponentAssemblies = Assemblies });
        var loader = new SceneLoader(library, new ComponentRegistry(Assemblies));
        var original = loader.Build(name, host.Services);
        var shown = new JsonObject { ["objects"] = new JsonArray(original.Roots.Select(Flatten).ToArray<JsonNode?>()) };
        // Taken before the discard below, since it reads live components; the string holds no
        // reference to them afterwards.
        var expected = Fields(original);
        SceneLoader.Discard(original);

        library.AddScene(name, shown.ToJsonString());
        // The faults are dropped here, so a value that failed to read back shows as a difference
        // between the two texts.
        var rebuilt = loader.BuildWithFaults(name, host.Services, out _);

        Assert.Equal(expected, Fields(rebuilt));
        SceneLoader.Discard(rebuilt);
    }

    /// <summary>An object as the property panel shows it: its keys and every field of every component, templates expanded.</summary>
    private static JsonObject Flatten(SceneObject obj)
    {
        // Writes no template key: what a template brought in stands in the JSON as the object's
        // own components and children, nested by recursion.
        var components = new JsonArray();
        foreach (var component in obj.Components)
        {
            var c = new JsonObject { ["type"] = component.GetType().Name };
            foreach (var (field, info, _) in SceneLoader.SceneFieldsOf(component.GetType())) c[field] = FieldJson.Of(info.GetValue(component));
            components.Add(c);
        }
        return new JsonObject
        {
            ["name"] = obj.Name, ["tag"] = obj.Tag, ["layer"] = obj.Layer, ["active"] = obj.ActiveSelf,
            ["position"] = FieldJson.Of(obj.LocalPosition), ["components"] = components,
            ["children"] = new JsonArray(Enumerable.Range(0, obj.ChildCount).Select(i => (JsonNode?)Flatten(obj.GetChild(i))).ToArray()),
        };
    }

    private static string Fields(GameScene scene)
    {
        // Pushes in reverse so that pops come in document order, parents before children: roots A
        // (with A1, A2) and B give A, A1, A2, B. An object without components adds no line.
        var text = new StringBuilder();
        var stack = new Stack<SceneObject>(scene.Roots.Reverse());
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            foreach (var component in obj.Components)
            {
                foreach (var (field, info, _) in SceneLoader.SceneFieldsOf(component.GetType()))
                    text.AppendLine($"{obj.Path} {component.GetType().Name}.{field} = {Show(info.GetValue(component))}");
            }
            for (var i = obj.ChildCount - 1; i >= 0; i--) stack.Push(obj.GetChild(i));
        }
        return text.ToString();
    }

    /// <summary>
    /// References become paths, which match across builds where instances can't. Strings are kept
    /// out of the list arm, or they would print as separate characters. Floats use the round-trip
    /// format, so a small loss of precision still shows.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "null",
        SceneObject o => o.Path,
        Component c => c.Owner.Path + "#" + c.GetType().Name,
        ObjectTemplate t => "template " + t.Name,
        Nosh.Engine.Ui.ButtonBinding b => $"{b.Target.Owner.Path}#{b.Target.GetType().Name}.{b.Method.Name}({Show(b.Argument)})",
        System.Collections.IEnumerable list and not string => "[" + string.Join(", ", list.Cast<object?>().Select(Show)) + "]",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
