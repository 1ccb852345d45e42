/*
 * Builds the ImGui widgets for the editor's selected object anew each frame and turns an edit into
 * an action handed to the caller's `run`. `Draw` shows the object's keys, then walks its
 * components; `Field` picks a widget from the value's runtime type, or from the declared type when
 * no value case matches, and passes JSON to a `set` callback that becomes `SetField`. Types
 * without a widget of their own end in `Json`. Only the JSON text being typed outlives a frame, in
 * `_texts`. `Draw` must run inside an ImGui frame.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using ImGuiNET;
using Nosh.Engine.Content;
using Nosh.Engine.Physics;
using Nosh.Engine.Scene;
using GameColor = Nosh.Engine.Rendering.Color;

namespace Nosh.App.Editor;

/// <summary>
/// The inspector: the selected object's own keys, then every scene field of every
/// component with a widget of the field's type: numbers, vectors, colours, choices, layer
/// masks, references picked from the scene's objects, templates by name; lists and button
/// bindings as their JSON. Each change is one of the editor's commands.
/// </summary>
internal sealed class Inspector
{
    /// <summary>
    /// JSON text being typed, by object path, component type and field. An entry lives only while
    /// its box is active, so an idle box shows the field's current value.
    /// </summary>
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>
    /// Widgets edit local copies of the object's values, so a change reaches the scene only as an
    /// action given to `run`; `EndEdit` is the one editor call made directly after an edit.
    /// </summary>
    public void Draw(SceneEditor editor, Action<Action> run)
    {
        var obj = editor.SelectedObject;
        if (obj == null)
        {
            ImGui.TextDisabled("Select an object in the tree or the view.");
            return;
        }
        var path = obj.Path;
        var own = editor.IsOwn(path);
        ImGui.TextWrapped(path);
        if (editor.TemplateOf(path) is { } template) ImGui.TextColored(new Vector4(0.5f, 0.8f, 1, 1), $"placed template: {template}");
        if (!own) ImGui.TextColored(new Vector4(1, 0.8f, 0.4f, 1), "part of a placed template: edits become its overrides");
        ImGui.Separator();

        // An object inside a placed template gets its position as plain text instead of these
        // widgets, while its component fields further down stay editable.
        if (own)
        {
            TextKey("name", obj.Name, text => run(() => editor.SetProperty(path, "name", JsonValue.Create(text))));
            TextKey("tag", obj.Tag, text => run(() => editor.SetProperty(path, "tag", JsonValue.Create(text))));
            var layer = obj.Layer;
            // Layers are bits of a 32-bit mask, hence the range: 40 is stored as 31 and -1 as 0.
            if (ImGui.InputInt("layer", ref layer)) run(() => editor.SetProperty(path, "layer", JsonValue.Create(Math.Clamp(layer, 0, 31))));
            var active = obj.ActiveSelf;
            if (ImGui.Checkbox("active", ref active)) run(() => editor.SetProperty(path, "active", JsonValue.Create(active)));
            var position = obj.LocalPosition;
            // A drag reports a change on each frame that moves the value, so its commands carry
            // `coalesce: true`. `EndEdit` follows once the widget is let go after a change,
            // marking where that drag stops.
            if (ImGui.DragFloat3("position", ref position, 0.05f)) run(() => editor.SetProperty(path, "position", FieldJson.Of(position), coalesce: true));
            if (ImGui.IsItemDeactivatedAfterEdit()) editor.EndEdit();
            // Only the yaw is taken from the rotation, and the edit goes back through `TurnTo`,
            // not through `SetProperty` like its neighbours.
            var yaw = Nosh.Engine.Maths.Angles.YawOf(obj.LocalRotation);
            if (ImGui.DragFloat("turn", ref yaw, 1f, -180, 180, "%.1f deg")) run(() => editor.TurnTo(path, yaw, coalesce: true));
            if (ImGui.IsItemDeactivatedAfterEdit()) editor.EndEdit();
            var scale = obj.LocalScale;
            if (ImGui.DragFloat3("scale", ref scale, 0.02f)) run(() => editor.SetProperty(path, "scale", FieldJson.Of(scale), coalesce: true));
            if (ImGui.IsItemDeactivatedAfterEdit()) editor.EndEdit();
        }
        else
        {
            ImGui.Text($"position {obj.LocalPosition.X:0.###}, {obj.LocalPosition.Y:0.###}, {obj.LocalPosition.Z:0.###}");
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var type = component.GetType();
            // ImGui identifies widgets by label within the ID stack, so two components with
            // equally named fields would share widget state without the index pushed here.
            ImGui.PushID(i);
            if (ImGui.CollapsingHeader(type.Name, ImGuiTreeNodeFlags.DefaultOpen))
            {
                foreach (var (name, field, required) in SceneLoader.SceneFieldsOf(type))
                {
                    ImGui.PushID(name);
                    // The lambda captures this copy, not the loop variable, which changes as the
                    // loop goes on; the action keeps the right component even if it is run later.
                    var index = i;
                    Field(editor, component, name + (required ? " *" : ""), field, value => run(() => editor.SetField(path, index, name, value, coalesce: true)));
                    if (ImGui.IsItemDeactivatedAfterEdit()) editor.EndEdit();
                    ImGui.PopID();
                }
            }
            ImGui.PopID();
        }
    }

    /// <summary>
    /// Commits on Enter only, and only when the text differs from the current value, so confirming
    /// an unchanged name issues no command.
    /// </summary>
    private static void TextKey(string label, string value, Action<string> set)
    {
        var text = value;
        if (ImGui.InputText(label, ref text, 256, ImGuiInputTextFlags.EnterReturnsTrue) && text != value) set(text);
    }

    private void Field(SceneEditor editor, Component component, string label, FieldInfo field, Action<JsonNode?> set)
    {
        // The value is matched first. A null matches no case and falls through to the tests on the
        // declared type; a null string passes those too and is shown by `Json` as the text null.
        var type = field.FieldType;
        var value = field.GetValue(component);
        switch (value)
        {
            case bool b:
                if (ImGui.Checkbox(label, ref b)) set(JsonValue.Create(b));
                return;
            case int n:
                if (ImGui.InputInt(label, ref n)) set(JsonValue.Create(n));
                return;
            case float f:
                // The drag speed is 1% of the value with a floor of 0.01: 200 moves by 2 per
                // pixel, while 0.5 and 0 move by 0.01, so a zero can still be dragged.
                if (ImGui.DragFloat(label, ref f, Math.Max(0.01f, MathF.Abs(f) * 0.01f))) set(JsonValue.Create(f));
                return;
            case string s:
                if (ImGui.InputText(label, ref s, 1024)) set(JsonValue.Create(s));
                return;
            case Vector2 v2:
                if (ImGui.DragFloat2(label, ref v2, 0.05f)) set(FieldJson.Of(v2));
                return;
            case Vector3 v3:
                if (ImGui.DragFloat3(label, ref v3, 0.05f)) set(FieldJson.Of(v3));
                return;
            case GameColor c:
                var colour = new Vector4(c.R, c.G, c.B, c.A) / 255f;
                if (ImGui.ColorEdit4(label, ref colour, ImGuiColorEditFlags.AlphaBar))
                {
                    // Adding 0.5 makes the truncating byte cast round to nearest: 0.5 gives 127.5
                    // + 0.5 = 128. Clamping first keeps the top at 255.5, which still casts to
                    // 255.
                    var bytes = Vector4.Clamp(colour, Vector4.Zero, Vector4.One) * 255 + new Vector4(0.5f);
                    set(JsonValue.Create(new GameColor((byte)bytes.X, (byte)bytes.Y, (byte)bytes.Z, (byte)bytes.W).ToString()));
                }
                return;
        }
        if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            // A value that is no single named member, such as a combination of flags, gives -1 and
            // a blank combo. `Combo` returns true only after a pick, so the index is valid when
            // used.
            var current = Array.IndexOf(names, value?.ToString());
            if (ImGui.Combo(label, ref current, names, names.Length)) set(JsonValue.Create(names[current]));
            return;
        }
        if (type == typeof(LayerMask))
        {
            var mask = (LayerMask)value!;
            // Lists the set bits as layer numbers: bits 0b101 read "0, 2".
            var layers = string.Join(", ", Enumerable.Range(0, 32).Where(l => (mask.Bits & (1u << l)) != 0));
            if (ImGui.InputText(label + " (layers)", ref layers, 128, ImGuiInputTextFlags.EnterReturnsTrue))
            {
                // Entries that are not numbers from 0 to 31 are dropped, and the rest made unique
                // and sorted: "2, 0, 40, x, 2" becomes [0, 2]. An empty text becomes an empty
                // array.
                var numbers = layers.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                    .Select(t => int.TryParse(t, out var l) ? l : -1).Where(l => l is >= 0 and <= 31).Distinct().Order();
                set(new JsonArray(numbers.Select(l => (JsonNode?)JsonValue.Create(l)).ToArray()));
            }
            return;
        }
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            Reference(editor, label, type, value, set);
            return;
        }
        if (type == typeof(ObjectTemplate))
        {
            var names = editor.Library.TemplateNames.ToArray();
            var current = Array.IndexOf(names, (value as ObjectTemplate)?.Name);
            if (ImGui.Combo(label, ref current, names, names.Length)) set(JsonValue.Create(names[current]));
            return;
        }
        Json(label, component, field.Name, value, set);
    }

    /// <summary>A reference picked from the scene's objects: those that hold the component asked for.</summary>
    private static void Reference(SceneEditor editor, string label, Type type, object? value, Action<JsonNode?> set)
    {
        var current = value switch { SceneObject o => o.Path, Component c => c.Owner.Path, _ => "(none)" };
        if (ImGui.BeginCombo(label, current))
        {
            if (ImGui.Selectable("(none)", value == null)) set(null);
            foreach (var candidate in All(editor.View))
            {
                // A plain object reference accepts any object; a component reference offers only
                // objects that hold such a component. Either way the object's path is what gets
                // stored.
                if (type != typeof(SceneObject) && candidate.GetComponent(type) == null) continue;
                if (ImGui.Selectable(candidate.Path, candidate.Path == current)) set(JsonValue.Create(candidate.Path));
            }
            ImGui.EndCombo();
        }
    }

    /// <summary>
    /// Walks the scene depth first, parents before children. Roots and children are pushed in
    /// reverse because the stack pops the last one first, which keeps siblings in scene order.
    /// </summary>
    private static IEnumerable<SceneObject> All(GameScene scene)
    {
        var stack = new Stack<SceneObject>(scene.Roots.Reverse());
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.ChildCount - 1; i >= 0; i--) stack.Push(o.GetChild(i));
        }
    }

    /// <summary>A list or binding as its JSON; applied when the text reads as JSON and the field is left.</summary>
    private void Json(string label, Component component, string field, object? value, Action<JsonNode?> set)
    {
        var key = $"{component.Owner.Path}#{component.GetType().Name}.{field}";
        var text = _texts.TryGetValue(key, out var editing) ? editing : FieldJson.Of(value)?.ToJsonString() ?? "null";
        ImGui.InputTextMultiline(label, ref text, 8192, new Vector2(0, 60));
        var applied = ImGui.IsItemDeactivatedAfterEdit();
        // While the box is active its text is kept and passed in again next frame, so the scene's
        // value does not replace it. On leaving, the entry goes before parsing, so rejected text
        // is not shown again.
        if (ImGui.IsItemActive()) _texts[key] = text;
        else _texts.Remove(key);
        if (!applied) return;
        try
        {
            set(JsonNode.Parse(text));
        }
        catch (JsonException)
        {
            // Text that is not JSON is left unapplied; the field shows its value again.
        }
    }
}
