using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nosh.Engine.Content;

/// <summary>
/// Writes scene documents in the one stable form: reading what it wrote and writing again
/// gives the same bytes. An object's keys go in the format's order (name, template, tag,
/// layer, active, position, rotation, scale, components, children, remove, set, add, then
/// any others by name); a component's type comes first and its fields keep their order.
/// Numbers are written the shortest way that reads back as the same value (whole numbers
/// without a point). A value that fits the line is written on it; scene objects always
/// take lines of their own. Two spaces indent, lines end in "\n".
/// </summary>
public static class SceneWriter
{
    private const int LineWidth = 110;
    private const string Indent = "  ";

    /// <summary>The stable text of a scene file.</summary>
    public static string Write(SceneDocument document)
    {
        var top = new JsonObject { ["objects"] = new JsonArray(document.Objects.Select(ToNode).ToArray<JsonNode?>()) };
        foreach (var (key, value) in document.Extra.OrderBy(p => p.Key, StringComparer.Ordinal)) top[key] = value?.DeepClone();
        var text = new StringBuilder();
        WriteValue(text, top, 0, 0);
        text.Append('\n');
        return text.ToString();
    }

    /// <summary>One object alone (a template file's form).</summary>
    public static string WriteObject(DocumentObject obj)
    {
        var text = new StringBuilder();
        WriteValue(text, ToNode(obj), 0, 0);
        text.Append('\n');
        return text.ToString();
    }

    /// <summary>The shortest text that reads back as the same number: whole numbers plainly, others as the shortest single-precision form.</summary>
    public static string Number(double value)
    {
        if (Math.Abs(value) < 1e15 && value == Math.Floor(value)) return ((long)value).ToString(CultureInfo.InvariantCulture);
        var single = (float)value;
        if (single == Math.Floor(single) && Math.Abs(single) < 1e15f) return ((long)single).ToString(CultureInfo.InvariantCulture);
        return single.ToString("R", CultureInfo.InvariantCulture).Replace("E+", "e").Replace("E", "e");
    }

    internal static JsonObject ToNode(DocumentObject obj)
    {
        var o = new JsonObject();
        if (obj.NameWritten || obj.Template == null) o["name"] = obj.Name;
        if (obj.Template != null) o["template"] = obj.Template;
        if (obj.Tag != null) o["tag"] = obj.Tag;
        if (obj.Layer != null) o["layer"] = obj.Layer.Value;
        if (obj.Active != null) o["active"] = obj.Active.Value;
        if (obj.Position is { } p) o["position"] = Vector(p);
        if (obj.Rotation is { } r) o["rotation"] = Vector(r);
        if (obj.Scale is { } s) o["scale"] = s.X == s.Y && s.Y == s.Z ? JsonValue.Create(s.X) : Vector(s);
        if (obj.Components.Count > 0) o["components"] = new JsonArray(obj.Components.Select(ToNode).ToArray<JsonNode?>());
        if (obj.Children.Count > 0) o["children"] = new JsonArray(obj.Children.Select(ToNode).ToArray<JsonNode?>());
        if (obj.Remove.Count > 0) o["remove"] = new JsonArray(obj.Remove.Select(r => (JsonNode?)JsonValue.Create(r)).ToArray());
        if (obj.Set.Count > 0) o["set"] = obj.Set.DeepClone();
        if (obj.Add.Count > 0)
        {
            var add = new JsonObject();
            foreach (var (path, children) in obj.Add) add[path] = new JsonArray(children.Select(ToNode).ToArray<JsonNode?>());
            o["add"] = add;
        }
        foreach (var (key, value) in obj.Extra.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (!o.ContainsKey(key)) o[key] = value?.DeepClone();
        }
        return o;
    }

    private static JsonObject ToNode(DocumentComponent component)
    {
        var o = new JsonObject { ["type"] = component.Type };
        foreach (var (key, value) in component.Fields) o[key] = value?.DeepClone();
        return o;
    }

    private static JsonArray Vector(Vector3 v) => new(JsonValue.Create(v.X), JsonValue.Create(v.Y), JsonValue.Create(v.Z));

    /// <summary>A scene object's JSON (it has a name or a template): always on lines of its own.</summary>
    private static bool IsSceneObject(JsonNode? node) => node is JsonObject o && (o.ContainsKey("name") || o.ContainsKey("template")) && !o.ContainsKey("type");

    private static void WriteValue(StringBuilder text, JsonNode? node, int depth, int column)
    {
        if (node is not null && !(depth == 0 && node is JsonObject))
        {
            var line = new StringBuilder();
            if (TryInline(node, line, LineWidth - column))
            {
                text.Append(line);
                return;
            }
        }
        switch (node)
        {
            case JsonObject o when o.Count == 0:
                text.Append("{}");
                break;
            case JsonObject o:
                text.Append('{');
                var first = true;
                foreach (var (key, value) in o)
                {
                    text.Append(first ? "\n" : ",\n");
                    first = false;
                    AppendIndent(text, depth + 1);
                    var head = Text(key) + ": ";
                    text.Append(head);
                    WriteValue(text, value, depth + 1, (depth + 1) * Indent.Length + head.Length);
                }
                text.Append('\n');
                AppendIndent(text, depth);
                text.Append('}');
                break;
            case JsonArray a when a.Count == 0:
                text.Append("[]");
                break;
            case JsonArray a:
                text.Append('[');
                for (var i = 0; i < a.Count; i++)
                {
                    text.Append(i == 0 ? "\n" : ",\n");
                    AppendIndent(text, depth + 1);
                    WriteValue(text, a[i], depth + 1, (depth + 1) * Indent.Length);
                }
                text.Append('\n');
                AppendIndent(text, depth);
                text.Append(']');
                break;
            default:
                TryInline(node, text, int.MaxValue);
                break;
        }
    }

    /// <summary>
    /// Writes a value on one line ("{ "a": 1, "b": [1, 2] }") if it fits in <paramref name="room"/>
    /// characters and holds no scene object; stops as soon as it cannot.
    /// </summary>
    private static bool TryInline(JsonNode? node, StringBuilder line, int room)
    {
        switch (node)
        {
            case null:
                line.Append("null");
                break;
            case JsonObject o when IsSceneObject(o):
                return false;
            case JsonObject { Count: 0 }:
                line.Append("{}");
                break;
            case JsonObject o:
                line.Append("{ ");
                var first = true;
                foreach (var (key, value) in o)
                {
                    if (!first) line.Append(", ");
                    first = false;
                    line.Append(Text(key)).Append(": ");
                    if (line.Length > room || !TryInline(value, line, room)) return false;
                }
                line.Append(" }");
                break;
            case JsonArray a:
                line.Append('[');
                for (var i = 0; i < a.Count; i++)
                {
                    if (i > 0) line.Append(", ");
                    if (line.Length > room || !TryInline(a[i], line, room)) return false;
                }
                line.Append(']');
                break;
            case JsonValue v:
                line.Append(Scalar(v));
                break;
        }
        return line.Length <= room;
    }

    private static string Scalar(JsonValue value)
    {
        switch (value.GetValueKind())
        {
            case JsonValueKind.Number:
                return Number(double.Parse(value.ToJsonString(), CultureInfo.InvariantCulture));
            case JsonValueKind.String:
                return Text(value.GetValue<string>());
            case JsonValueKind.True:
                return "true";
            case JsonValueKind.False:
                return "false";
            default:
                return "null";
        }
    }

    /// <summary>A text in quotes, escaped as JSON needs and no more, so that names stay readable.</summary>
    private static string Text(string s) => "\"" + JsonEncodedText.Encode(s, JavaScriptEncoder.UnsafeRelaxedJsonEscaping) + "\"";

    private static void AppendIndent(StringBuilder text, int depth)
    {
        for (var i = 0; i < depth; i++) text.Append(Indent);
    }
}
