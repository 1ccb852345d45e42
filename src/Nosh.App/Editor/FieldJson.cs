/*
 * Turns a live field value into JSON by its runtime type, calling itself for list items and for a
 * button binding's argument, so nested values follow the same rules.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Nosh.Engine.Physics;
using Nosh.Engine.Scene;
using Nosh.Engine.Ui;
using GameColor = Nosh.Engine.Rendering.Color;

namespace Nosh.App.Editor;

/// <summary>A built component's field value as a scene file writes it, for the property panel to show and edit.</summary>
internal static class FieldJson
{
    /// <summary>
    /// The first matching case wins, so string must stay above IEnumerable or text would become an
    /// array of characters. A mask with Bits 5 gives [0, 2], its set bit positions. Unlisted types,
    /// double included, become strings.
    /// </summary>
    public static JsonNode? Of(object? value) => value switch
    {
        null => null,
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        float f => JsonValue.Create(f),
        string s => JsonValue.Create(s),
        Enum e => JsonValue.Create(e.ToString()),
        Vector2 v => new JsonArray(v.X, v.Y),
        Vector3 v => new JsonArray(v.X, v.Y, v.Z),
        GameColor c => JsonValue.Create(c.ToString()),
        LayerMask m => new JsonArray(Enumerable.Range(0, 32).Where(l => (m.Bits & (1u << l)) != 0).Select(l => (JsonNode?)JsonValue.Create(l)).ToArray()),
        SceneObject o => JsonValue.Create(o.Path),
        Component c => JsonValue.Create(c.Owner.Path),
        ObjectTemplate t => JsonValue.Create(t.Name),
        ButtonBinding b => Binding(b),
        IEnumerable list => new JsonArray(list.Cast<object?>().Select(Of).ToArray()),
        _ => JsonValue.Create(value.ToString()),
    };

    /// <summary>
    /// Only a one-parameter method gets "arg"; a null argument is still written, as JSON null.
    /// </summary>
    private static JsonObject Binding(ButtonBinding b)
    {
        var o = new JsonObject { ["target"] = b.Target.Owner.Path, ["component"] = b.Target.GetType().Name, ["method"] = b.Method.Name };
        if (b.Method.GetParameters().Length == 1) o["arg"] = Of(b.Argument);
        return o;
    }
}
