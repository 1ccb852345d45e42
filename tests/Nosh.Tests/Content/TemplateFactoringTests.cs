/*
 * Checks the step that turns fully expanded objects back into placed templates with overrides.
 * Each test expands a scene, factors it against the expanded templates, stores the result in the
 * same library as a new scene and expands that again; the canonical text of both expansions must
 * match. The built-in scenes give the broad check, and a small stand template pins the exact JSON
 * for a plain match, a set of differences and a case that must stay plain.
 */
using Nosh.Engine.Content;
using Nosh.Game.Level;

namespace Nosh.Tests.Content;

/// <summary>Plain objects written as placed templates: what they build must not change.</summary>
public class TemplateFactoringTests
{
    private static readonly ComponentRegistry Registry = new(typeof(GameController).Assembly);

    private static SceneLibrary BuiltIn() =>
        new SceneLibrary().AddFolder(Path.Combine(AppContext.BaseDirectory, "content", "scenes"));

    /// <summary>
    /// Factoring compares whole trees, so it is given each template already expanded, keyed by the
    /// name that a placed copy refers to.
    /// </summary>
    private static TemplateFactoring FactoringOf(SceneLibrary library) =>
        new(library.TemplateNames.ToDictionary(t => t, t => SceneExpansion.Template(library, Registry, t)));

    public static TheoryData<string> SceneNames => new(BuiltIn().SceneNames);

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_built_in_scene_expanded_and_written_with_the_templates_again_builds_the_same_objects(string name)
    {
        var library = BuiltIn();
        var expanded = SceneExpansion.Scene(library, Registry, name);
        var factored = FactoringOf(library).Factor(expanded);

        // The factored scene needs the library that holds its templates, so it is added there
        // under a name of its own and the source scene stays untouched.
        library.AddScene("Factored", factored.Write());
        Assert.Equal(SceneExpansion.Canonical(expanded), SceneExpansion.Canonical(SceneExpansion.Scene(library, Registry, "Factored")));
        // Without this check, a factoring that left every object plain would pass the comparison
        // above. It also means each built-in scene must hold at least one object that matches a
        // template.
        Assert.Contains(factored.All(), o => o.Object.Template != null);
    }

    private const string Stand = """
        { "name": "Stand", "components": [ { "type": "Shape", "Kind": "Box", "Color": "#112233" } ],
          "children": [
            { "name": "Top", "position": [0, 1, 0], "components": [ { "type": "Shape", "Kind": "Box", "Size": [2, 0.1, 1] } ] },
            { "name": "Sign", "position": [0, 2, 0], "components": [ { "type": "Shape", "Kind": "Box", "Size": [1, 0.5, 0.1] } ] },
            { "name": "Leg", "position": [0, 0.5, 0], "components": [ { "type": "Shape", "Kind": "Cylinder", "Size": [0.1, 1, 0.1] } ] } ] }
        """;

    /// <summary>
    /// In the first row the name equals the template's root name and is left out, so only the
    /// position remains. In the second, Top's size differs from [2, 0.1, 1] and becomes a "set"
    /// entry, the missing Sign becomes "remove", and the new Lamp is listed under "children". In
    /// the third, Top sits at y = 5 instead of 1; "set" reaches component fields only, so the
    /// object must stay whole.
    /// </summary>
    public static TheoryData<string, string> Plain => new()
    {
        // a plain object, the placed template it is written as
        {
            """{ "name": "Stand", "position": [3, 0, 4], "components": [ { "type": "Shape", "Kind": "Box", "Color": "#112233" } ], "children": [ { "name": "Top", "position": [0, 1, 0], "components": [ { "type": "Shape", "Kind": "Box", "Size": [2, 0.1, 1] } ] }, { "name": "Sign", "position": [0, 2, 0], "components": [ { "type": "Shape", "Kind": "Box", "Size": [1, 0.5, 0.1] } ] }, { "name": "Leg", "position": [0, 0.5, 0], "components": [ { "type": "Shape", "Kind": "Cylinder", "Size": [0.1, 1, 0.1] } ] } ] }""",
            """{"template":"stand","position":[3,0,4]}"""
        },
        {
            // a field changed, the sign left out, a lamp added at the end
            """{ "name": "Stand 2", "components": [ { "type": "Shape", "Kind": "Box", "Color": "#112233" } ], "children": [ { "name": "Top", "position": [0, 1, 0], "components": [ { "type": "Shape", "Kind": "Box", "Size": [3, 0.1, 1] } ] }, { "name": "Leg", "position": [0, 0.5, 0], "components": [ { "type": "Shape", "Kind": "Cylinder", "Size": [0.1, 1, 0.1] } ] }, { "name": "Lamp" } ] }""",
            """{"name":"Stand 2","template":"stand","children":[{"name":"Lamp"}],"remove":["Sign"],"set":{"Top":{"Shape":{"Size":[3,0.1,1]}}}}"""
        },
        {
            // a child moved cannot be written as an override, and the children keep their order
            """{ "name": "Stand", "components": [ { "type": "Shape", "Kind": "Box", "Color": "#112233" } ], "children": [ { "name": "Top", "position": [0, 5, 0], "components": [ { "type": "Shape", "Kind": "Box", "Size": [2, 0.1, 1] } ] }, { "name": "Sign", "position": [0, 2, 0], "components": [ { "type": "Shape", "Kind": "Box", "Size": [1, 0.5, 0.1] } ] }, { "name": "Leg", "position": [0, 0.5, 0], "components": [ { "type": "Shape", "Kind": "Cylinder", "Size": [0.1, 1, 0.1] } ] } ] }""",
            "plain"
        },
    };

    [Theory]
    [MemberData(nameof(Plain))]
    public void A_plain_object_is_written_as_the_template_with_its_differences(string plain, string expected)
    {
        var library = new SceneLibrary().AddTemplate("stand", Stand).AddScene("Plain", $$"""{ "objects": [ {{plain}} ] }""");
        var expanded = SceneExpansion.Scene(library, Registry, "Plain");
        var factored = FactoringOf(library).Factor(expanded);

        // Parsing and printing again drops the writer's line breaks and spaces, so the expected
        // text can be compact. The order of the keys still counts.
        var written = System.Text.Json.Nodes.JsonNode.Parse(SceneWriter.WriteObject(factored.Objects[0]))!.ToJsonString();
        // "plain" is a marker and not JSON: the object must come out with no template reference.
        if (expected == "plain") Assert.Null(factored.Objects[0].Template);
        else Assert.Equal(expected, written);
        // The round trip is checked for the plain case too, since expected JSON alone would not
        // show that it still builds the same objects.
        library.AddScene("Factored", factored.Write());
        Assert.Equal(SceneExpansion.Canonical(expanded), SceneExpansion.Canonical(SceneExpansion.Scene(library, Registry, "Factored")));
    }
}
