/*
 * Draws an editable view of the selected object each frame and sends each change as an action
 * through the caller's `run`. `Draw` handles the object's keys, its components and their removal
 * or addition; `Value` picks a widget for one value and calls itself through `List` for elements,
 * while `Binding` composes `Reference`, combos and `Json` for a button's call. Each nested editor
 * rebuilds the JSON of the whole field and passes it up its `set` callback until it reaches
 * `SetField`. Text being typed is kept in `_texts` between frames, and `Dragged` carries a path to
 * the reference fields.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using ImGuiNET;
using Nosh.Engine.Content;
using Nosh.Engine.Physics;
using Nosh.Engine.Scene;
using Nosh.Engine.Ui;
using GameColor = Nosh.Engine.Rendering.Color;

namespace Nosh.App.Editor;

/// <summary>
/// The property panel: the selected object's own keys, then every scene field of every
/// component with a widget of the field's type: numbers, vectors, colours, choices, layer
/// masks, references picked from the scene's objects, templates by name; lists and button
/// bindings as their JSON. Each change is one of the editor's commands.
/// </summary>
internal sealed class PropertyPanel
{
    /// <summary>What the tree's drags carry: the path of the object dragged, kept here while it is.</summary>
    public const string DragKind = "nosh-object";

    /// <summary>
    /// Text being typed, by a key made of object path, component index, field and any list index,
    /// such as "path#2.name[0]". An entry exists only while its box is active; otherwise the box
    /// shows the scene's value.
    /// </summary>
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>
    /// Path of the object being dragged, or null. The ImGui payload only signals that a drop took
    /// place; the path itself is read from here. Being static, it is shared by all panels.
    /// </summary>
    public static string? Dragged { get; set; }

    /// <summary>
    /// Changes to the scene go through `run`; `EndEdit` is called directly. The method returns
    /// early after a rename or a removal, because the path or the component list read above may no
    /// longer hold.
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

        if (own)
        {
            TextKey($"{path}.name", "name", obj.Name, text => run(() => editor.Rename(path, text)));
            // Renamed: the object goes by another path from now on, and the next frame shows it.
            if (editor.Selection != path) return;
            TextKey($"{path}.tag", "tag", obj.Tag, text => run(() => editor.SetProperty(path, "tag", JsonValue.Create(text))));
            var layer = obj.Layer;
            // The layer is an index into a 32-bit mask, so anything typed outside 0 to 31 is
            // pulled to the nearer end before it is stored.
            if (ImGui.InputInt("layer", ref layer)) run(() => editor.SetProperty(path, "layer", JsonValue.Create(Math.Clamp(layer, 0, 31))));
            var active = obj.ActiveSelf;
            if (ImGui.Checkbox("active", ref active)) run(() => editor.SetProperty(path, "active", JsonValue.Create(active)));
            var position = obj.LocalPosition;
            // Dragging issues a command on each frame that moves the value, marked `coalesce:
            // true`; letting go after a change calls `EndEdit`, so one drag is told apart from the
            // next. Rotation and scale follow the same pattern.
            if (ImGui.DragFloat3("position", ref position, 0.05f)) run(() => editor.SetProperty(path, "position", FieldJson.Of(position), coalesce: true));
            if (ImGui.IsItemDeactivatedAfterEdit()) editor.EndEdit();
            // All three angles, as the file writes them: x tilts (a camera looks down), y turns, z rolls.
            var rotation = editor.RotationOf(path);
            // The angles come from the editor by path, not from `LocalRotation`, and are written
            // back as the same three numbers, so no conversion to a quaternion happens here.
            if (ImGui.DragFloat3("rotation", ref rotation, 1f, -360, 360, "%.1f")) run(() => editor.SetProperty(path, "rotation", FieldJson.Of(rotation), coalesce: true));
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
        // The components the document writes on a placed template come after the template's; only those come off.
        var removableFrom = own ? components.Count - editor.OwnComponentCount(path) : int.MaxValue;
        // With 5 components of which the document owns 2, `removableFrom` is 3 and only indices 3
        // and 4 get a button. For an object inside a template it is `int.MaxValue`, so none do.
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var type = component.GetType();
            ImGui.PushID(i);
            // The header spans the full width, so it must allow overlap for the "remove" button
            // drawn on top of it to receive clicks.
            var open = ImGui.CollapsingHeader(type.Name, ImGuiTreeNodeFlags.DefaultOpen | ImGuiTreeNodeFlags.AllowItemOverlap);
            if (i >= removableFrom)
            {
                ImGui.SameLine(ImGui.GetContentRegionAvail().X - 64);
                var index = i;
                if (ImGui.SmallButton("remove"))
                {
                    run(() => editor.RemoveComponent(path, index));
                    // Leaving at once avoids drawing from a list that has just changed; the ID
                    // pushed for this component must be popped first to keep ImGui's stack
                    // balanced.
                    ImGui.PopID();
                    return;
                }
            }
            if (open)
            {
                foreach (var (name, field, required) in SceneLoader.SceneFieldsOf(type))
                {
                    ImGui.PushID(name);
                    // A copy per pass, because the lambda would otherwise capture the loop
                    // variable and could see a later index if the action is run afterwards.
                    var index = i;
                    Value(editor, $"{path}#{i}.{name}", name + (required ? " *" : ""), field.FieldType, field.GetValue(component),
                        value => run(() => editor.SetField(path, index, name, value, coalesce: true)));
                    // Checks the item drawn last, so it has to come straight after `Value`.
                    if (ImGui.IsItemDeactivatedAfterEdit()) editor.EndEdit();
                    ImGui.PopID();
                }
            }
            ImGui.PopID();
        }
        if (own) AddComponent(editor, path, run);
    }

    /// <summary>A list of every component type, to put one more on the object.</summary>
    private static void AddComponent(SceneEditor editor, string path, Action<Action> run)
    {
        ImGui.Separator();
        var types = editor.ComponentTypes.ToArray();
        // Starts at -1 on each frame, so the combo shows no selection and picking any type, even
        // the one just added, counts as a change.
        var choice = -1;
        if (ImGui.Combo("add component", ref choice, types, types.Length) && choice >= 0)
        {
            var type = types[choice];
            run(() => editor.AddComponent(path, type));
        }
    }

    /// <summary>A text key, applied when the field is left, by Enter or by a click elsewhere; Escape takes back what was typed.</summary>
    private void TextKey(string key, string label, string value, Action<string> set)
    {
        // The typed text is fed back in while the box is active, so it survives until the frame
        // the box is left, which is when it is applied. Unchanged text issues no command.
        var text = _texts.TryGetValue(key, out var editing) ? editing : value;
        ImGui.InputText(label, ref text, 256);
        var applied = ImGui.IsItemDeactivatedAfterEdit();
        if (ImGui.IsItemActive()) _texts[key] = text;
        else _texts.Remove(key);
        if (applied && text != value) set(text);
    }

    /// <summary>A widget for a value of a field's type; <paramref name="key"/> tells apart the text being typed in each.</summary>
    private void Value(SceneEditor editor, string key, string label, Type type, object? value, Action<JsonNode?> set)
    {
        // Works from a value and its declared type instead of a component's field, so that list
        // elements can use it too. A null matches none of these cases and goes on to the tests by
        // type below.
        switch (value)
        {
            case bool b:
                if (ImGui.Checkbox(label, ref b)) set(JsonValue.Create(b));
                return;
            case int n:
                if (ImGui.InputInt(label, ref n)) set(JsonValue.Create(n));
                return;
            case float f:
                // Speed follows magnitude: a value of 300 moves by 3 per pixel, and anything up to
                // 1 in size by 0.01, so zero does not get stuck.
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
                    // Clamped to 0..1, scaled to 0..255, then rounded by adding 0.5 before the
                    // cast cuts the fraction: 0.2 gives 51.5 and so 51. The colour is stored in
                    // its string form.
                    var bytes = Vector4.Clamp(colour, Vector4.Zero, Vector4.One) * 255 + new Vector4(0.5f);
                    set(JsonValue.Create(new GameColor((byte)bytes.X, (byte)bytes.Y, (byte)bytes.Z, (byte)bytes.W).ToString()));
                }
                return;
        }
        // Only a null string gets here, since the case above takes the others. It shows as empty
        // and becomes a real string with the first character typed.
        if (type == typeof(string))
        {
            var text = "";
            if (ImGui.InputText(label, ref text, 1024)) set(JsonValue.Create(text));
            return;
        }
        if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            // -1, a blank combo, when the value has no single member name. The index is used only
            // after `Combo` reports a pick, which makes it valid.
            var current = Array.IndexOf(names, value?.ToString());
            if (ImGui.Combo(label, ref current, names, names.Length)) set(JsonValue.Create(names[current]));
            return;
        }
        if (type == typeof(LayerMask))
        {
            var mask = (LayerMask)value!;
            // The mask is shown as its bit numbers, so 0b1010 reads "1, 3".
            var layers = string.Join(", ", Enumerable.Range(0, 32).Where(l => (mask.Bits & (1u << l)) != 0));
            if (ImGui.InputText(label + " (layers)", ref layers, 128, ImGuiInputTextFlags.EnterReturnsTrue))
            {
                // Keeps numbers from 0 to 31, once each and in order: "3, 1, 99, 3" is stored as
                // [1, 3]. Clearing the text stores an empty array, a mask without layers.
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
        if (type == typeof(ButtonBinding))
        {
            Binding(editor, key, label, value as ButtonBinding, set);
            return;
        }
        // Comes after the more specific types and before the JSON fallback, so arrays and
        // `List<T>` get widgets per element and any type left over is edited as text.
        if (ElementOf(type) is { } element)
        {
            List(editor, key, label, element, value as System.Collections.IEnumerable, set);
            return;
        }
        Json(key, label, value, set);
    }

    /// <summary>
    /// Gives the element type of an array or of exactly `List&lt;T&gt;`, and null for everything
    /// else, which `Value` then edits as JSON.
    /// </summary>
    private static Type? ElementOf(Type type) =>
        type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    /// <summary>A list: each element with its own widget and a button that takes it out, and a button that adds one.</summary>
    private void List(SceneEditor editor, string key, string label, Type element, System.Collections.IEnumerable? value, Action<JsonNode?> set)
    {
        var items = value?.Cast<object?>().Select(FieldJson.Of).ToList() ?? [];
        // Applies a change to a cloned list and returns it as a new array. The clones are needed
        // because a `JsonNode` can have only one parent, and because `items` must stay intact for
        // other widgets in the same frame. Removing index 1 from [4, 5, 6] sends the whole list
        // [4, 6].
        JsonArray With(Func<List<JsonNode?>, List<JsonNode?>> change) => new(change(items.Select(i => i?.DeepClone()).ToList()).ToArray());
        // A snapshot, so the loop below keeps its count and elements even when a button changes
        // the field part way through.
        var values = value?.Cast<object?>().ToList() ?? [];
        // The label serves as the ID and the count appears only in the shown text, so the node
        // does not lose its open state when the list grows. A closed node pushes nothing, so
        // returning without `TreePop` is right.
        if (!ImGui.TreeNodeEx(label, ImGuiTreeNodeFlags.DefaultOpen, $"{label} ({items.Count})")) return;
        for (var i = 0; i < values.Count; i++)
        {
            var at = i;
            ImGui.PushID(i);
            if (ImGui.SmallButton("x")) set(With(l => { l.RemoveAt(at); return l; }));
            ImGui.SameLine();
            // A change to one element replaces it in a copy of the list and sends the whole list;
            // for nested lists this repeats level by level up to the field.
            Value(editor, $"{key}[{i}]", $"[{i}]", element, values[i], v => set(With(l => { l[at] = v; return l; })));
            ImGui.PopID();
        }
        // A new element copies the last one; only an empty list takes the default for its type.
        if (ImGui.SmallButton("+ add")) set(With(l => { l.Add(items.Count > 0 ? items[^1]?.DeepClone() : NewElement(element)); return l; }));
        ImGui.TreePop();
    }

    /// <summary>
    /// Gives a first element in the JSON form its type is written in; an enum takes its first name.
    /// References, templates and other types start as null, to be filled in through their own
    /// widget.
    /// </summary>
    private static JsonNode? NewElement(Type element) =>
        element == typeof(bool) ? JsonValue.Create(false)
        : element == typeof(int) || element == typeof(float) ? JsonValue.Create(0)
        : element == typeof(string) ? JsonValue.Create("")
        : element == typeof(Vector2) ? new JsonArray(0, 0)
        : element == typeof(Vector3) ? new JsonArray(0, 0, 0)
        : element == typeof(GameColor) ? JsonValue.Create("#FFFFFF")
        : element.IsEnum ? JsonValue.Create(Enum.GetNames(element)[0])
        : null;

    /// <summary>A button's call: the object picked from the tree, one of its components, the operation's name and its argument.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "components come from Nosh.Engine and Nosh.Game, which the build keeps whole (TrimmerRootAssembly), so their public operations are all there")]
    private void Binding(SceneEditor editor, string key, string label, ButtonBinding? binding, Action<JsonNode?> set)
    {
        ImGui.TextDisabled(label);
        // An unset binding is edited from a skeleton whose target is "."; it is stored only once
        // one of the widgets below makes a change.
        var node = binding == null ? new JsonObject { ["target"] = ".", ["component"] = "", ["method"] = "" } : (JsonObject)FieldJson.Of(binding)!;
        // Returns a copy with one key replaced, leaving `node` as it was for the other widgets. A
        // null removes the key, so typing null as the argument drops "arg" from the binding.
        JsonObject With(string field, JsonNode? v)
        {
            var copy = (JsonObject)node.DeepClone();
            if (v == null) copy.Remove(field);
            else copy[field] = v;
            return copy;
        }
        ImGui.Indent();
        var target = binding?.Target.Owner;
        Reference(editor, "target", typeof(SceneObject), target, v => set(With("target", v)));
        // Offers the component types on the target object, each name once. Without a binding there
        // is no target, so this list and the method list are empty.
        var types = target?.Components.Select(c => c.GetType().Name).Distinct().ToArray() ?? [];
        var current = Array.IndexOf(types, binding?.Target.GetType().Name);
        if (ImGui.Combo("component", ref current, types, types.Length)) set(With("component", JsonValue.Create(types[current])));
        // Offers public instance methods that a button could call with its single argument or
        // none. Property accessors are special names and so are left out, as are generic methods
        // and those declared by `object`; overloads collapse into one name.
        var methods = binding?.Target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.DeclaringType != typeof(object) && m.GetParameters().Length <= 1 && !m.IsSpecialName && !m.IsGenericMethod)
            .Select(m => m.Name).Distinct().Order(StringComparer.Ordinal).ToArray() ?? [];
        var method = Array.IndexOf(methods, binding?.Method.Name);
        if (ImGui.Combo("method", ref method, methods, methods.Length)) set(With("method", JsonValue.Create(methods[method])));
        Json(key + ".arg", "arg", binding?.Argument, v => set(With("arg", v)));
        ImGui.Unindent();
    }

    /// <summary>A reference picked from the scene's objects: those that hold the component asked for.</summary>
    private static void Reference(SceneEditor editor, string label, Type type, object? value, Action<JsonNode?> set)
    {
        // A null reference reads "(none)", and picking that entry sends null; any other pick sends
        // the object's path, also when the field holds a component.
        var current = value switch { SceneObject o => o.Path, Component c => c.Owner.Path, _ => "(none)" };
        if (ImGui.BeginCombo(label, current))
        {
            if (ImGui.Selectable("(none)", value == null)) set(null);
            foreach (var candidate in All(editor.View))
            {
                if (type != typeof(SceneObject) && candidate.GetComponent(type) == null) continue;
                if (ImGui.Selectable(candidate.Path, candidate.Path == current)) set(JsonValue.Create(candidate.Path));
            }
            ImGui.EndCombo();
        }
        // Attaches to the item just drawn, so it must follow the combo. The drop obeys the same
        // rule as the list: the path must still be found in the scene, and a component field needs
        // an object that holds that component.
        if (ImGui.BeginDragDropTarget())
        {
            var dropped = ImGui.AcceptDragDropPayload(DragKind);
            if (Dropped(dropped) && Dragged is { } path && editor.View.Find(path) is { } target && (type == typeof(SceneObject) || target.GetComponent(type) != null))
                set(JsonValue.Create(path));
            ImGui.EndDragDropTarget();
        }
    }

    /// <summary>
    /// ImGui returns a null pointer until a payload of the requested kind is released over the
    /// target, so a mere hover does not count as a drop.
    /// </summary>
    private static unsafe bool Dropped(ImGuiPayloadPtr payload) => payload.NativePtr != null;

    /// <summary>
    /// Yields a parent before its children and keeps siblings in order: for roots A, with child B,
    /// and C, the reversed pushes make the stack give A, B, C.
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

    /// <summary>A value as its JSON, applied when the text reads as JSON and the field is left.</summary>
    private void Json(string key, string label, object? value, Action<JsonNode?> set)
    {
        var text = _texts.TryGetValue(key, out var editing) ? editing : FieldJson.Of(value)?.ToJsonString() ?? "null";
        ImGui.InputText(label, ref text, 8192);
        var applied = ImGui.IsItemDeactivatedAfterEdit();
        // The entry is dropped on the frame the box is left, before the text is parsed, so text
        // that fails to parse gives way to the scene's value. The text null parses to a null node
        // and is passed on as such.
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
