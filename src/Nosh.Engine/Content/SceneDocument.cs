using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nosh.Engine.Content;

/// <summary>
/// A scene file as written, for editing: its objects with their template references and
/// overrides kept as they stand (a placed table stays a placed table), component fields
/// as JSON values, and any key the format does not know kept so that saving loses nothing.
/// <see cref="SceneWriter"/> writes it back in the stable form.
/// </summary>
public sealed class SceneDocument
{
    public List<DocumentObject> Objects { get; } = new();

    /// <summary>Keys at the top level other than "objects", kept as they were.</summary>
    public JsonObject Extra { get; } = new();

    /// <summary>Reads a scene file's text; a text that is not a scene's shape throws <see cref="FormatException"/> with one line saying why.</summary>
    /// <param name="templateRootName">The name of a template's root object, for placed templates that keep it; the template's own name when null.</param>
    public static SceneDocument Parse(string json, Func<string, string?>? templateRootName = null)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON at line {e.LineNumber + 1}: {e.Message.Split(" Path:")[0].Split(" LineNumber:")[0]}");
        }
        catch (ArgumentException e)
        {
            // JsonObject refuses a key written twice.
            throw new FormatException($"not a scene file: {e.Message}");
        }
        if (root is not JsonObject top || top["objects"] is not JsonArray objects) throw new FormatException("expected an object with an \"objects\" array at the top level");
        var document = new SceneDocument();
        var index = 0;
        foreach (var item in objects) document.Objects.Add(DocumentObject.Read(item, $"objects[{index++}]", templateRootName));
        foreach (var (key, value) in top)
        {
            if (key != "objects") document.Extra[key] = value?.DeepClone();
        }
        return document;
    }

    public string Write() => SceneWriter.Write(this);

    /// <summary>The object at an absolute path of the document ("/Tables/Table 2"); null when there is none.</summary>
    public DocumentObject? Find(string path)
    {
        List<DocumentObject> level = Objects;
        DocumentObject? current = null;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = level.FirstOrDefault(o => o.Name == name);
            if (current == null) return null;
            level = current.Children;
        }
        return current;
    }

    /// <summary>The list that holds an object (the roots or its parent's children) and its parent.</summary>
    public (List<DocumentObject> Siblings, DocumentObject? Parent) Holder(DocumentObject obj)
    {
        if (Objects.Contains(obj)) return (Objects, null);
        foreach (var (candidate, _) in All())
        {
            if (candidate.Children.Contains(obj)) return (candidate.Children, candidate);
        }
        throw new ArgumentException($"'{obj.Name}' is not in this document");
    }

    /// <summary>Every object, each before its children, with its absolute path.</summary>
    public IEnumerable<(DocumentObject Object, string Path)> All()
    {
        var stack = new Stack<(DocumentObject, string)>();
        for (var i = Objects.Count - 1; i >= 0; i--) stack.Push((Objects[i], "/" + Objects[i].Name));
        while (stack.Count > 0)
        {
            var (obj, path) = stack.Pop();
            yield return (obj, path);
            for (var i = obj.Children.Count - 1; i >= 0; i--) stack.Push((obj.Children[i], path + "/" + obj.Children[i].Name));
        }
    }

    public SceneDocument Clone() => Parse(Write(), RootNames);

    /// <summary>The names that this document's placed templates keeping their root's name go by, for reading its text again.</summary>
    public Func<string, string?> RootNames => RootNamesOf(All().Select(o => o.Object).SelectMany(o => o.Subtree()));

    /// <summary>The names that placed templates keeping their root's name go by among these objects, for a copy.</summary>
    internal static Func<string, string?> RootNamesOf(IEnumerable<DocumentObject> objects)
    {
        var names = objects.Where(o => o.Template != null && !o.NameWritten)
            .GroupBy(o => o.Template!).ToDictionary(g => g.Key, g => g.First().Name, StringComparer.Ordinal);
        return t => names.GetValueOrDefault(t);
    }
}

/// <summary>One object of a scene file: its own keys, and for a placed template the template's name and overrides.</summary>
public sealed class DocumentObject
{
    private string _name = "";

    /// <summary>The object's name; a placed template with no name of its own goes by its template root's name.</summary>
    public required string Name
    {
        get => _name;
        set { _name = value; NameWritten = true; }
    }

    /// <summary>Whether the file writes the name (false: a placed template keeps its root's name).</summary>
    public bool NameWritten { get; set; } = true;
    public string? Template { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public List<DocumentComponent> Components { get; } = new();
    public List<DocumentObject> Children { get; } = new();

    /// <summary>A placed template's <c>remove</c>: paths inside the template left out.</summary>
    public List<string> Remove { get; } = new();
    /// <summary>A placed template's <c>set</c>: path inside the template → component type → fields.</summary>
    public JsonObject Set { get; } = new();
    /// <summary>A placed template's <c>add</c>: path inside the template → children added there.</summary>
    public List<(string Path, List<DocumentObject> Children)> Add { get; } = new();

    /// <summary>Keys the format does not know, kept as they were.</summary>
    public JsonObject Extra { get; } = new();

    /// <summary>The position as the scene builds it (none written is the origin).</summary>
    public Vector3 PositionOrOrigin => Position ?? Vector3.Zero;

    public DocumentObject Clone()
    {
        return Read(JsonNode.Parse(SceneWriter.WriteObject(this)), "", SceneDocument.RootNamesOf(Subtree()));
    }

    /// <summary>This object and everything under it, its added children included.</summary>
    public IEnumerable<DocumentObject> Subtree()
    {
        yield return this;
        foreach (var child in Children.Concat(Add.SelectMany(a => a.Children)))
        {
            foreach (var o in child.Subtree()) yield return o;
        }
    }

    internal static DocumentObject Read(JsonNode? node, string where, Func<string, string?>? templateRootName)
    {
        if (node is not JsonObject o) throw new FormatException($"{where}: expected an object");
        var name = o["name"] is JsonValue n && n.TryGetValue<string>(out var s) ? s : null;
        var template = o["template"] is JsonValue t && t.TryGetValue<string>(out var ts) ? ts : null;
        if (name == null && template == null) throw new FormatException($"{where}: an object needs a \"name\"");
        var obj = new DocumentObject { Name = name ?? templateRootName?.Invoke(template!) ?? template!, Template = template };
        obj.NameWritten = name != null;
        var path = where + "/" + obj.Name;
        foreach (var (key, value) in o)
        {
            switch (key)
            {
                case "name" when name != null:
                case "template" when template != null:
                    break;
                case "tag" when value is JsonValue v && v.TryGetValue<string>(out var tag):
                    obj.Tag = tag;
                    break;
                case "layer" when value is JsonValue v && v.TryGetValue<int>(out var layer):
                    obj.Layer = layer;
                    break;
                case "active" when value is JsonValue v && v.TryGetValue<bool>(out var active):
                    obj.Active = active;
                    break;
                case "position" when TryVector(value, out var position):
                    obj.Position = position;
                    break;
                case "rotation" when TryVector(value, out var rotation):
                    obj.Rotation = rotation;
                    break;
                case "scale" when TryVector(value, out var scale):
                    obj.Scale = scale;
                    break;
                case "scale" when value is JsonValue v && v.TryGetValue<double>(out var uniform):
                    obj.Scale = new Vector3((float)uniform);
                    break;
                case "components" when value is JsonArray components && components.All(c => c is JsonObject co && co["type"] is JsonValue):
                    foreach (var c in components) obj.Components.Add(DocumentComponent.Read((JsonObject)c!));
                    break;
                case "children" when value is JsonArray children:
                    var i = 0;
                    foreach (var child in children) obj.Children.Add(Read(child, $"{path}/children[{i++}]", templateRootName));
                    break;
                case "remove" when value is JsonArray remove && remove.All(r => r is JsonValue rv && rv.TryGetValue<string>(out _)):
                    foreach (var r in remove) obj.Remove.Add(r!.GetValue<string>());
                    break;
                case "set" when value is JsonObject set:
                    foreach (var (target, types) in set) obj.Set[target] = types?.DeepClone();
                    break;
                case "add" when value is JsonObject add && add.All(a => a.Value is JsonArray):
                    foreach (var (target, list) in add)
                    {
                        var j = 0;
                        obj.Add.Add((target, ((JsonArray)list!).Select(c => Read(c, $"{path}/add.{target}[{j++}]", templateRootName)).ToList()));
                    }
                    break;
                default:
                    // A key the format does not know, or a value of the wrong kind: kept for the loader to report.
                    obj.Extra[key] = value?.DeepClone();
                    break;
            }
        }
        return obj;
    }

    private static bool TryVector(JsonNode? node, out Vector3 v)
    {
        v = default;
        if (node is not JsonArray { Count: 3 } a) return false;
        var values = new float[3];
        for (var i = 0; i < 3; i++)
        {
            if (a[i] is not JsonValue n || !n.TryGetValue<double>(out var d) || !double.IsFinite(d)) return false;
            values[i] = (float)d;
        }
        v = new Vector3(values[0], values[1], values[2]);
        return true;
    }
}

/// <summary>One component as written: its type name and its fields in the order written.</summary>
public sealed class DocumentComponent
{
    public required string Type { get; init; }
    public JsonObject Fields { get; } = new();

    internal static DocumentComponent Read(JsonObject o)
    {
        var component = new DocumentComponent { Type = o["type"]!.ToString() };
        foreach (var (key, value) in o)
        {
            if (key != "type") component.Fields[key] = value?.DeepClone();
        }
        return component;
    }
}
