/*
 * Turns the JSON of scenes and templates into trees of ObjectDefinition. ReadScene parses the text
 * and hands each root element to ReadObject, which calls itself for children; for an object that
 * names a template it calls ReadTemplate, which parses that template and comes back into
 * ReadObject. The object's own keys are applied to a deep copy of the template, and its remove,
 * set and add come last. Bad content is recorded in the SceneFaults given to the constructor and
 * reading goes on where it can, so a caller must look at the faults before using a result. The
 * template cache and the stack of open templates belong to the instance and have no locking.
 */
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
    /// <summary>
    /// Inclusive: a tree of exactly 10,000 objects passes and one more is a fault. It is checked
    /// while roots, children and additions are gathered, so expansion stops early.
    /// </summary>
    public const int MaxObjects = 10_000;
    /// <summary>
    /// Bounds both the levels of objects and the chain of templates being expanded. ParseOptions
    /// leaves the parser's own depth limit of 64 in force, and an object level takes two JSON
    /// levels (the object and its "children" array), so deep trees come about through templates.
    /// </summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// Refusing duplicate properties turns a repeated key into a JsonException, which Parse reports
    /// by name. With duplicates let through, TryGetProperty would see one value while
    /// EnumerateObject walked both.
    /// </summary>
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// Used for the text of the unknown-key fault only; the switch in ReadObject decides what is
    /// accepted, so a new key belongs in both places.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "set", "add", "remove",
    };

    private readonly SceneLibrary _library;
    private readonly ComponentRegistry _registry;
    private readonly SceneFaults _faults;
    /// <summary>
    /// Results by template name, kept as long as the reader. A null entry marks a template that is
    /// missing or faulty, so its file is not read and reported again at the next use. The
    /// definitions are shared: copy one before changing it.
    /// </summary>
    private readonly Dictionary<string, ObjectDefinition?> _templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Names of the templates being read now, innermost on top. It is how ReadTemplate sees a cycle
    /// and measures how far templates nest.
    /// </summary>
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
        // Parse has already recorded why there is no root.
        if (root == null) return roots;
        var file = source.Location;
        if (root.Value.ValueKind != JsonValueKind.Object)
        {
            _faults.Add(file, "", "", "expected an object with \"objects\" at the top level");
            return roots;
        }
        foreach (var p in root.Value.EnumerateObject())
        {
            // An unknown key is a fault but does not stop the reading, so the faults in "objects"
            // are found in the same pass.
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
            // The index advances for refused elements too, so "objects[3]" is the fourth element
            // as written.
            var def = ReadObject(element, file, "", $"objects[{index++}]");
            if (def == null) continue;
            roots.Add(def);
            // Each root keeps the limit by itself, but their sum may not: with three roots of
            // 4,000 objects the third brings the total to 12,000, and the list is emptied instead
            // of returning part of a scene.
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
        // A template still being expanded has no entry yet, so a template that reaches itself gets
        // past this line to the cycle check below.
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
            // Nothing is cached here, because the outer call for the same name stores the result
            // when it ends. With A holding B and B holding A, the inner request for A reports "A
            // -> B -> A", and both B and A then end as null since the fault count rose. The stack
            // lists its innermost name first, hence the Reverse.
            return null;
        }
        // The height of the object tree can't stand in for this check: a template whose root is
        // itself a placed template adds no object level, so a long chain of those would recurse
        // unnoticed. The name is not cached, since the same template may be readable from a
        // shallower place.
        if (_expanding.Count >= MaxDepth)
        {
            _faults.Add(referringFile, referringPath, field, $"templates nest more than {MaxDepth} deep here");
            return null;
        }
        _expanding.Push(name);
        // Comparing the count before and after also catches faults recorded by nested templates,
        // and faults such as an unknown key where ReadObject still returns an object.
        var before = _faults.All.Count;
        ObjectDefinition? def = null;
        var root = Parse(source);
        // The empty parent path makes faults inside a template read from its own root, in its own
        // file, whichever object placed it.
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
            // Component fields hold on to these elements long after this method returns. The clone
            // does not depend on the document, which the using disposes here; without it, reading
            // a field later would throw.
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

    /// <summary>
    /// Shared by the three checks of the limit: over the roots, over "children" and over "add".
    /// </summary>
    private static readonly string TooMany = $"the scene expands to more than {MaxObjects} objects, templates included";

    /// <summary>The key a duplicate-key parse error names; null for any other error.</summary>
    private static string? DuplicateKey(JsonException e)
    {
        // The key is taken out of the parser's message text: "Duplicate property 'tag'
        // encountered" gives "tag". A message worded otherwise gives null, and the filter in Parse
        // then lets the general JSON fault handle it.
        const string start = "Duplicate property '";
        if (!e.Message.StartsWith(start, StringComparison.Ordinal)) return null;
        var end = e.Message.IndexOf("' encountered", start.Length, StringComparison.Ordinal);
        return end < 0 ? e.Message[start.Length..] : e.Message[start.Length..end];
    }

    /// <summary>
    /// Builds one object with everything under it, or returns null when it has to be left out, and
    /// the caller goes on with its siblings. The position, such as "children[2]", stands in for the
    /// name in faults until a name is known.
    /// </summary>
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
            // A slash separates names in paths, so a name holding one could not be reached by set,
            // add or remove. With a refused name a placed template is still read, under its root's
            // name, so that its other faults show.
            if (nameElement.ValueKind == JsonValueKind.String && nameElement.GetString()!.Length > 0 && !nameElement.GetString()!.Contains('/'))
                name = nameElement.GetString();
            else _faults.Add(file, parentPath, position + ".name", "expected a non-empty text without '/'");
        }

        ObjectDefinition def;
        // When the key is missing, templateElement stays at its default with the kind Undefined;
        // the code further down uses that to tell a plain object from a placed template.
        if (e.TryGetProperty("template", out var templateElement))
        {
            if (templateElement.ValueKind != JsonValueKind.String)
            {
                _faults.Add(file, parentPath + "/" + (name ?? position), "template", "expected a template name");
                return null;
            }
            var template = ReadTemplate(templateElement.GetString()!, file, parentPath + "/" + (name ?? position), "template");
            if (template == null) return null;
            // The cached definition serves each placement of the template. Without the copy, one
            // placement's name and overrides would show up in the next.
            def = template.DeepCopy();
            if (name != null) def.Name = name;
        }
        else
        {
            if (name == null)
            {
                // A name that is present but refused was reported above; only a missing one is
                // reported here.
                if (!e.TryGetProperty("name", out _)) _faults.Add(file, parentPath, position, "an object needs a \"name\"");
                return null;
            }
            def = new ObjectDefinition { Name = name, File = file };
        }

        var path = parentPath + "/" + def.Name;
        JsonElement? set = null, add = null, remove = null;
        // For a placed template these keys write over the copy's tag, layer, transform and active
        // flag, while components and children are appended to the template's own. Keys not written
        // keep the template's values. The three overrides are only set aside, so their place among
        // the keys does not matter.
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
                    // The kind is tested first because TryGetInt32 throws on an element that is
                    // not a number. It returns false for a fraction such as 1.5, which ends in the
                    // same fault.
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
                    // A single number scales evenly: 2 becomes (2, 2, 2). A number out of range
                    // falls through to TryVector3, which refuses it for not being an array.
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
                        // Tested before the child is attached, with def.Count including the object
                        // itself. Past the limit the whole object is dropped, not returned with
                        // some of its children.
                        if (def.Count + childDef.Count > MaxObjects)
                        {
                            _faults.Add(file, path, "children", TooMany);
                            return null;
                        }
                        // The child's height plus this object must fit: a child of height 63 makes
                        // a tree of 64 and passes, one of height 64 is refused.
                        if (childDef.Height >= MaxDepth)
                        {
                            _faults.Add(file, path, "children", $"objects nest more than {MaxDepth} deep here");
                            return null;
                        }
                        // AddChild keeps Count and Height current, which the two checks above rely
                        // on for the next child.
                        def.AddChild(childDef);
                    }
                    break;
                case "set":
                case "add":
                case "remove":
                    if (templateElement.ValueKind == JsonValueKind.Undefined) _faults.Add(file, path, p.Name, $"\"{p.Name}\" only goes with \"template\"");
                    else if (p.Name == "set") set = p.Value;
                    else if (p.Name == "add") add = p.Value;
                    else remove = p.Value;
                    break;
                default:
                    _faults.Add(file, path, Excerpt.Of(p.Name), $"unknown key; expected one of {string.Join(", ", ObjectKeys)}");
                    break;
            }
        }
        // Overrides name objects of the template's own tree: removals first, then field values, then additions.
        if (templateElement.ValueKind == JsonValueKind.String)
        {
            var template = templateElement.GetString()!;
            // Each step sees the tree the earlier ones left. A set or add on a path just removed
            // is a fault, and set can't reach what add brings. The tree already holds children
            // written on this object itself, so their names count when a path is looked up.
            if (remove is { } r) RemoveChildren(r, def, template, file, path);
            if (set is { } s) ApplyOverrides(s, def, template, file, path);
            if (add is { } a && !AddChildren(a, def, template, file, path)) return null;
            // What "add" brought counts toward the limits as children do.
            if (remove != null || add != null) def.Recount();
            // AddChildren checks the number of objects but not the depth, so an addition deep in
            // the copy is caught here, once the heights have been counted again.
            if (def.Height > MaxDepth)
            {
                _faults.Add(file, path, "add", $"objects nest more than {MaxDepth} deep here");
                return null;
            }
        }
        return def;
    }

    /// <summary>
    /// Appends to the components the object already has, so one from a template stays beside a new
    /// one. A component of the wrong shape or an unknown type is reported and skipped. Field names
    /// and values are stored as they are, with no check here.
    /// </summary>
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
            // The file is the one that wrote the component, so a fault in a template's component
            // names the template's file even when a scene places it.
            var component = new ComponentDefinition { Type = type, File = file };
            foreach (var p in c.EnumerateObject())
            {
                if (p.Name != "type") component.Fields[p.Name] = p.Value;
            }
            def.Components.Add(component);
        }
    }

    /// <summary>Applies a template use's <c>set</c>: path inside the copy → type → fields.</summary>
    private void ApplyOverrides(JsonElement set, ObjectDefinition root, string template, string file, string path)
    {
        if (set.ValueKind != JsonValueKind.Object)
        {
            _faults.Add(file, path, "set", "expected an object of paths");
            return;
        }
        foreach (var target in set.EnumerateObject())
        {
            var obj = FindInside(root, target.Name, template, file, path, $"set.{Excerpt.Of(target.Name)}");
            if (obj == null) continue;
            if (target.Value.ValueKind != JsonValueKind.Object)
            {
                _faults.Add(file, path, $"set.{Excerpt.Of(target.Name)}", "expected an object of component types");
                continue;
            }
            foreach (var typeEntry in target.Value.EnumerateObject())
            {
                // With two components of one type, the first in the list takes the values.
                var component = obj.Components.FirstOrDefault(c => c.Type.Name == typeEntry.Name);
                if (component == null || typeEntry.Value.ValueKind != JsonValueKind.Object)
                {
                    _faults.Add(file, path, $"set.{Excerpt.Of(target.Name)}.{Excerpt.Of(typeEntry.Name)}", "the object there has no such component, or the value is not an object of fields");
                    continue;
                }
                foreach (var field in typeEntry.Value.EnumerateObject())
                {
                    // Replaces the template's value or adds a field it did not write; its other
                    // fields stay. An inner template's overrides are already in the copy, so the
                    // outermost placement wins.
                    component.Fields[field.Name] = field.Value;
                    // FileOf then names the placing file for this field, while faults in the
                    // untouched fields still name the component's own file.
                    component.FieldFiles[field.Name] = file;
                }
            }
        }
    }

    /// <summary>Applies a template use's <c>remove</c>: paths of objects inside the copy to leave out, with their children.</summary>
    private void RemoveChildren(JsonElement remove, ObjectDefinition root, string template, string file, string path)
    {
        if (remove.ValueKind != JsonValueKind.Array)
        {
            _faults.Add(file, path, "remove", "expected an array of paths inside the template");
            return;
        }
        var i = 0;
        foreach (var item in remove.EnumerateArray())
        {
            var field = $"remove[{i++}]";
            // The root has no parent list inside the copy to be taken from, so any path that comes
            // down to it is refused.
            if (item.ValueKind != JsonValueKind.String || IsRootPath(item.GetString()!))
            {
                _faults.Add(file, path, field, "expected the path of an object inside the template (not its root)");
                continue;
            }
            var target = item.GetString()!;
            // Splits the path into parent and last name: "Place/Menu" gives "Place" and "Menu",
            // and "Top" has no slash, so its parent is the root. Both lookups pass the full path
            // as shownPath, so the form check and the fault text concern what was written, not a
            // piece of it.
            var cut = target.TrimEnd('/').LastIndexOf('/');
            var parent = cut < 0 ? root : FindInside(root, target[..cut], template, file, path, field, shownPath: target);
            var victim = parent == null ? null : FindInside(parent, target[(cut + 1)..], template, file, path, field, shownPath: target);
            // Takes the children along with the object. The counts above it are stale until
            // Recount. Paths are handled in order, so "Place" followed by "Place/Menu" makes the
            // second a fault.
            if (victim != null) parent!.Children.Remove(victim);
        }
    }

    /// <summary>
    /// Applies a template use's <c>add</c>: path inside the copy → children added after its own.
    /// False when what it adds takes the copy past <see cref="MaxObjects"/> (reading stops there).
    /// </summary>
    private bool AddChildren(JsonElement add, ObjectDefinition root, string template, string file, string path)
    {
        if (add.ValueKind != JsonValueKind.Object)
        {
            _faults.Add(file, path, "add", "expected an object of paths inside the template, each with an array of objects");
            // Returning true keeps the object: a fault of shape is recorded like any other, and
            // only going past the limit stops the reading.
            return true;
        }
        // Removals do not update the counts. A template of 9,000 objects with 2,000 removed has to
        // start from 7,000 here, leaving room for 3,000.
        root.Recount();
        var count = root.Count;
        foreach (var target in add.EnumerateObject())
        {
            var parent = FindInside(root, target.Name, template, file, path, $"add.{Excerpt.Of(target.Name)}");
            if (parent == null) continue;
            if (target.Value.ValueKind != JsonValueKind.Array)
            {
                _faults.Add(file, path, $"add.{Excerpt.Of(target.Name)}", "expected an array of objects");
                continue;
            }
            // For "." the object's own path is used, so that a fault reads "/Room/Lamp" and not
            // "/Room/./Lamp".
            var parentPath = IsRootPath(target.Name) ? path : path + "/" + target.Name.Trim('/');
            var i = 0;
            foreach (var child in target.Value.EnumerateArray())
            {
                var childDef = ReadObject(child, file, parentPath, $"add.{Excerpt.Of(target.Name)}[{i++}]");
                if (childDef == null) continue;
                count += childDef.Count;
                if (count > MaxObjects)
                {
                    _faults.Add(file, path, "add", TooMany);
                    return false;
                }
                // Added straight to the list, since AddChild would update this parent but none of
                // the objects above it. The local count carries the total meanwhile, and
                // ReadObject recounts the tree afterwards.
                parent.Children.Add(childDef);
            }
        }
        return true;
    }

    /// <summary>
    /// Looser than IsPlainInsidePath: All is true for no names at all, so "" and "/" count as the
    /// root just as "." does.
    /// </summary>
    private static bool IsRootPath(string path) => path.Split('/', StringSplitOptions.RemoveEmptyEntries).All(n => n == ".");

    /// <summary>
    /// Whether a path inside a template is written in its one form: "." for the root, or names
    /// joined by single slashes ("Top", "Place/Menu"). "", "/", "./" and "Top/" name the same
    /// objects another way, and would let two keys of one "set" reach the same object.
    /// </summary>
    internal static bool IsPlainInsidePath(string inside) =>
        inside == "." || (inside.Length > 0 && inside.Split('/').All(n => n.Length > 0 && n != "." && n != ".."));

    /// <summary>The one object at a path inside a template's copy; a missing or ambiguous path is a fault that names it.</summary>
    private ObjectDefinition? FindInside(ObjectDefinition root, string inside, string template, string file, string path, string field, string? shownPath = null)
    {
        // Tests the whole written path when the caller looks up only a part of it, so "Top/" is
        // refused even though its pieces would be found.
        if (!IsPlainInsidePath(shownPath ?? inside))
        {
            _faults.Add(file, path, field, $"'{Excerpt.Of(shownPath ?? inside)}' is not a path inside template '{Excerpt.Of(template)}': write \".\" for its root, or names joined by '/' with none empty (\"Place/Menu\")");
            return null;
        }
        var current = root;
        foreach (var name in inside.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (name == ".") continue;
            // Two matches are enough to tell none, one and several apart. Names are compared
            // exactly, case included.
            var matches = current.Children.Where(c => c.Name == name).Take(2).ToList();
            if (matches.Count != 1)
            {
                var problem = matches.Count == 0 ? "there is no object" : "two objects share the path";
                _faults.Add(file, path, field, $"{problem} '{Excerpt.Of(shownPath ?? inside)}' inside template '{Excerpt.Of(template)}'");
                return null;
            }
            current = matches[0];
        }
        return current;
    }

    /// <summary>
    /// Gives all three numbers or none: on false the vector is zero, and the callers leave the old
    /// value in place.
    /// </summary>
    internal static bool TryVector3(JsonElement e, out Vector3 v)
    {
        v = default;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) return false;
        Span<float> values = stackalloc float[3];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // One bad item refuses the whole array. InRange also turns away an infinity, should a
            // number too large for single precision be read as one.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var f) || !InRange(f)) return false;
            values[i++] = f;
        }
        v = new Vector3(values[0], values[1], values[2]);
        return true;
    }

    /// <summary>
    /// Built from the same constants that InRange tests, so the text of the fault follows the
    /// limits.
    /// </summary>
    private static readonly string Range = $"with numbers from {SceneFieldAttribute.DefaultMin} to {SceneFieldAttribute.DefaultMax}";

    /// <summary>
    /// Both ends are included, and the comparison is made in single precision, after the number has
    /// been rounded. NaN fails it.
    /// </summary>
    private static bool InRange(float f) => f is >= (float)SceneFieldAttribute.DefaultMin and <= (float)SceneFieldAttribute.DefaultMax;

    private static string FirstSentence(string message)
    {
        // The parser adds where it stopped, which the fault already says.
        foreach (var tail in new[] { " Path:", " LineNumber:" })
        {
            // Cuts at the parser's position text, not at a full stop, so a message of two
            // sentences keeps both. Each tail is tried in turn, whichever comes first in the
            // message, and one found at the very start is left alone so the fault is not empty.
            var cut = message.IndexOf(tail, StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
        }
        return message;
    }
}
