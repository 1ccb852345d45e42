using System.Numerics;
using System.Text.Json;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Content;

/// <summary>
/// Reads scene and template files into object definitions, expanding the templates that
/// objects name, and collects every fault of the JSON's shape. A scene or template may
/// expand to at most <see cref="MaxObjects"/> objects, nested at most <see cref="MaxDepth"/> deep.
/// </summary>
internal sealed class SceneFileReader
{
    public const int MaxObjects = 10_000;
    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "set",
    };

    private readonly SceneLibrary _library;
    private readonly ComponentRegistry _registry;
    private readonly SceneFaults _faults;
    private readonly Dictionary<string, ObjectDefinition?> _templates = new(StringComparer.Ordinal);
    private readonly Stack<string> _expanding = new();

    public SceneFileReader(SceneLibrary library, ComponentRegistry registry, SceneFaults faults)
    {
        _library = library;
        _registry = registry;
        _faults = faults;
    }

    /// <summary>The root objects of a scene file, or an empty list when the file has faults that stop reading.</summary>
    public List<ObjectDefinition> ReadScene(SceneSource source)
    {
        var roots = new List<ObjectDefinition>();
        var root = Parse(source);
        if (root == null) return roots;
        var file = source.Location;
        if (root.Value.ValueKind != JsonValueKind.Object)
        {
            _faults.Add(file, "", "", "expected an object with \"objects\" at the top level");
            return roots;
        }
        foreach (var p in root.Value.EnumerateObject())
        {
            if (p.Name != "objects") _faults.Add(file, "", Excerpt.Of(p.Name), "unknown key at the top level; expected \"objects\"");
        }
        if (!root.Value.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            _faults.Add(file, "", "objects", "expected an array of objects");
            return roots;
        }
        var index = 0;
        var count = 0;
        foreach (var element in objects.EnumerateArray())
        {
            var def = ReadObject(element, file, "", $"objects[{index++}]");
            if (def == null) continue;
            roots.Add(def);
            count += def.Count;
            if (count > MaxObjects)
            {
                _faults.Add(file, "", "objects", TooMany);
                roots.Clear();
                break;
            }
        }
        return roots;
    }

    /// <summary>A template's object, expanded; null when it does not exist or has faults.</summary>
    public ObjectDefinition? ReadTemplate(string name, string referringFile, string referringPath, string field)
    {
        if (_templates.TryGetValue(name, out var cached)) return cached;
        if (!_library.TryGetTemplate(name, out var source))
        {
            _faults.Add(referringFile, referringPath, field, $"there is no template named '{Excerpt.Of(name)}'");
            _templates[name] = null;
            return null;
        }
        if (_expanding.Contains(name))
        {
            _faults.Add(referringFile, referringPath, field, $"template '{name}' contains itself ({Excerpt.Of(string.Join(" -> ", _expanding.Reverse()), 120)} -> {name})");
            return null;
        }
        if (_expanding.Count >= MaxDepth)
        {
            _faults.Add(referringFile, referringPath, field, $"templates nest more than {MaxDepth} deep here");
            return null;
        }
        _expanding.Push(name);
        var before = _faults.All.Count;
        ObjectDefinition? def = null;
        var root = Parse(source);
        if (root != null) def = ReadObject(root.Value, source.Location, "", "");
        _expanding.Pop();
        if (_faults.All.Count > before) def = null;
        _templates[name] = def;
        return def;
    }

    private JsonElement? Parse(SceneSource source)
    {
        try
        {
            using var doc = JsonDocument.Parse(source.ReadText(), ParseOptions);
            return doc.RootElement.Clone();
        }
        catch (JsonException e) when (DuplicateKey(e) is { } key)
        {
            _faults.Add(source.Location, "", "", $"the key '{Excerpt.Of(key)}' appears twice in one object; each key may be written once");
        }
        catch (JsonException e)
        {
            var line = e.LineNumber.HasValue ? $" at line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}" : "";
            _faults.Add(source.Location, "", "", $"not valid JSON{line}: {FirstSentence(e.Message)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _faults.Add(source.Location, "", "", $"cannot be read: {e.Message}");
        }
        return null;
    }

    private static readonly string TooMany = $"the scene expands to more than {MaxObjects} objects, templates included";

    /// <summary>The key a duplicate-key parse error names; null for any other error.</summary>
    private static string? DuplicateKey(JsonException e)
    {
        const string start = "Duplicate property '";
        if (!e.Message.StartsWith(start, StringComparison.Ordinal)) return null;
        var end = e.Message.IndexOf("' encountered", start.Length, StringComparison.Ordinal);
        return end < 0 ? e.Message[start.Length..] : e.Message[start.Length..end];
    }

    private ObjectDefinition? ReadObject(JsonElement e, string file, string parentPath, string position)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            _faults.Add(file, parentPath, position, "expected an object");
            return null;
        }
        string? name = null;
        if (e.TryGetProperty("name", out var nameElement))
        {
            if (nameElement.ValueKind == JsonValueKind.String && nameElement.GetString()!.Length > 0 && !nameElement.GetString()!.Contains('/'))
                name = nameElement.GetString();
            else _faults.Add(file, parentPath, position + ".name", "expected a non-empty text without '/'");
        }

        ObjectDefinition def;
        if (e.TryGetProperty("template", out var templateElement))
        {
            if (templateElement.ValueKind != JsonValueKind.String)
            {
                _faults.Add(file, parentPath + "/" + (name ?? position), "template", "expected a template name");
                return null;
            }
            var template = ReadTemplate(templateElement.GetString()!, file, parentPath + "/" + (name ?? position), "template");
            if (template == null) return null;
            def = template.DeepCopy();
            if (name != null) def.Name = name;
        }
        else
        {
            if (name == null)
            {
                if (!e.TryGetProperty("name", out _)) _faults.Add(file, parentPath, position, "an object needs a \"name\"");
                return null;
            }
            def = new ObjectDefinition { Name = name, File = file };
        }

        var path = parentPath + "/" + def.Name;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                case "template":
                    break;
                case "tag":
                    if (p.Value.ValueKind == JsonValueKind.String) def.Tag = p.Value.GetString()!;
                    else _faults.Add(file, path, "tag", "expected a text");
                    break;
                case "layer":
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var layer) && layer is >= 0 and <= 31) def.Layer = layer;
                    else _faults.Add(file, path, "layer", "expected a whole number from 0 to 31");
                    break;
                case "active":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) def.Active = p.Value.GetBoolean();
                    else _faults.Add(file, path, "active", "expected true or false");
                    break;
                case "position":
                    if (TryVector3(p.Value, out var pos)) def.Position = pos;
                    else _faults.Add(file, path, "position", $"expected [x, y, z] {Range}");
                    break;
                case "rotation":
                    if (TryVector3(p.Value, out var rot)) def.Rotation = rot;
                    else _faults.Add(file, path, "rotation", $"expected [x, y, z] in degrees {Range}");
                    break;
                case "scale":
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var s) && InRange(s)) def.Scale = new Vector3(s);
                    else if (TryVector3(p.Value, out var scale)) def.Scale = scale;
                    else _faults.Add(file, path, "scale", $"expected [x, y, z] or a number {Range}");
                    break;
                case "components":
                    ReadComponents(p.Value, def, file, path);
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        _faults.Add(file, path, "children", "expected an array of objects");
                        break;
                    }
                    var i = 0;
                    foreach (var child in p.Value.EnumerateArray())
                    {
                        var childDef = ReadObject(child, file, path, $"children[{i++}]");
                        if (childDef == null) continue;
                        if (def.Count + childDef.Count > MaxObjects)
                        {
                            _faults.Add(file, path, "children", TooMany);
                            return null;
                        }
                        if (childDef.Height >= MaxDepth)
                        {
                            _faults.Add(file, path, "children", $"objects nest more than {MaxDepth} deep here");
                            return null;
                        }
                        def.AddChild(childDef);
                    }
                    break;
                case "set":
                    if (templateElement.ValueKind == JsonValueKind.Undefined) _faults.Add(file, path, "set", "\"set\" only goes with \"template\"");
                    else ApplyOverrides(p.Value, def, file, path);
                    break;
                default:
                    _faults.Add(file, path, Excerpt.Of(p.Name), $"unknown key; expected one of {string.Join(", ", ObjectKeys)}");
                    break;
            }
        }
        return def;
    }

    private void ReadComponents(JsonElement array, ObjectDefinition def, string file, string path)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            _faults.Add(file, path, "components", "expected an array of components");
            return;
        }
        var i = 0;
        foreach (var c in array.EnumerateArray())
        {
            var where = $"components[{i++}]";
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            {
                _faults.Add(file, path, where, "expected an object with a \"type\"");
                continue;
            }
            var typeName = typeElement.GetString()!;
            if (!_registry.TryGet(typeName, out var type))
            {
                _faults.Add(file, path, where, $"unknown component type '{Excerpt.Of(typeName)}'");
                continue;
            }
            var component = new ComponentDefinition { Type = type, File = file };
            foreach (var p in c.EnumerateObject())
            {
                if (p.Name != "type") component.Fields[p.Name] = p.Value;
            }
            def.Components.Add(component);
        }
    }

    /// <summary>Applies a template use's <c>set</c>: path inside the copy → type → fields.</summary>
    private void ApplyOverrides(JsonElement set, ObjectDefinition root, string file, string path)
    {
        if (set.ValueKind != JsonValueKind.Object)
        {
            _faults.Add(file, path, "set", "expected an object of paths");
            return;
        }
        foreach (var target in set.EnumerateObject())
        {
            var obj = FindInside(root, target.Name);
            if (obj == null)
            {
                _faults.Add(file, path, $"set.{Excerpt.Of(target.Name)}", "no object at that path inside the template");
                continue;
            }
            if (target.Value.ValueKind != JsonValueKind.Object)
            {
                _faults.Add(file, path, $"set.{Excerpt.Of(target.Name)}", "expected an object of component types");
                continue;
            }
            foreach (var typeEntry in target.Value.EnumerateObject())
            {
                var component = obj.Components.FirstOrDefault(c => c.Type.Name == typeEntry.Name);
                if (component == null || typeEntry.Value.ValueKind != JsonValueKind.Object)
                {
                    _faults.Add(file, path, $"set.{Excerpt.Of(target.Name)}.{Excerpt.Of(typeEntry.Name)}", "the object there has no such component, or the value is not an object of fields");
                    continue;
                }
                foreach (var field in typeEntry.Value.EnumerateObject()) component.Fields[field.Name] = field.Value;
            }
        }
    }

    private static ObjectDefinition? FindInside(ObjectDefinition root, string path)
    {
        var current = root;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (name == ".") continue;
            current = current.Children.FirstOrDefault(c => c.Name == name);
            if (current == null) return null;
        }
        return current;
    }

    internal static bool TryVector3(JsonElement e, out Vector3 v)
    {
        v = default;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) return false;
        Span<float> values = stackalloc float[3];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var f) || !InRange(f)) return false;
            values[i++] = f;
        }
        v = new Vector3(values[0], values[1], values[2]);
        return true;
    }

    private static readonly string Range = $"with numbers from {SceneFieldAttribute.DefaultMin} to {SceneFieldAttribute.DefaultMax}";

    private static bool InRange(float f) => f is >= (float)SceneFieldAttribute.DefaultMin and <= (float)SceneFieldAttribute.DefaultMax;

    private static string FirstSentence(string message)
    {
        // The parser adds where it stopped, which the fault already says.
        foreach (var tail in new[] { " Path:", " LineNumber:" })
        {
            var cut = message.IndexOf(tail, StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
        }
        return message;
    }
}
