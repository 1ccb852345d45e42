using System.Text.Json.Nodes;

namespace Nosh.Engine.Content;

/// <summary>
/// Writes plain objects as placed templates: an object whose tree is a template's, up to a
/// few field values, left-out children and children added at the end, becomes the template's
/// name with those overrides. Expanding the result gives the objects back exactly.
/// </summary>
public sealed class TemplateFactoring
{
    private readonly IReadOnlyDictionary<string, DocumentObject> _templates;
    // Each plain object is worked out once, however many templates try it as an added child.
    private readonly Dictionary<(DocumentObject, string?), DocumentObject> _done = new();

    /// <param name="templates">Each template's expanded tree (<see cref="SceneExpansion.Template"/>), by name.</param>
    public TemplateFactoring(IReadOnlyDictionary<string, DocumentObject> templates) => _templates = templates;

    /// <summary>The document with every object that a template writes shorter placed as that template.</summary>
    public SceneDocument Factor(SceneDocument expanded)
    {
        var document = new SceneDocument();
        document.Objects.AddRange(expanded.Objects.Select(o => Factor(o, except: null)));
        return document;
    }

    /// <summary>One object (and what is under it), placed as the template that writes it shortest; <paramref name="except"/> is never used (a template is not written as itself).</summary>
    public DocumentObject Factor(DocumentObject flat, string? except)
    {
        if (_done.TryGetValue((flat, except), out var known)) return known;
        var result = FactorOnce(flat, except);
        _done[(flat, except)] = result;
        return result;
    }

    private DocumentObject FactorOnce(DocumentObject flat, string? except)
    {
        var plain = new DocumentObject { Name = flat.Name, Tag = flat.Tag, Layer = flat.Layer, Active = flat.Active, Position = flat.Position, Rotation = flat.Rotation, Scale = flat.Scale };
        foreach (var c in flat.Components) plain.Components.Add(CopyOf(c));
        plain.Children.AddRange(flat.Children.Select(c => Factor(c, except)));

        var best = plain;
        var bestSize = SceneWriter.WriteObject(plain).Length;
        foreach (var (name, template) in _templates)
        {
            if (name == except) continue;
            var placed = Place(flat, name, template, except);
            if (placed == null) continue;
            var size = SceneWriter.WriteObject(placed).Length;
            // A template is worth placing only where it says clearly less than the plain object.
            if (size * 3 < bestSize * 2 || (best != plain && size < bestSize))
            {
                best = placed;
                bestSize = size;
            }
        }
        return best;
    }

    /// <summary>The object as the template placed with overrides; null when overrides cannot write it.</summary>
    private DocumentObject? Place(DocumentObject flat, string name, DocumentObject template, string? except)
    {
        if (!SameComponentTypes(flat, template)) return null;
        var placed = new DocumentObject { Name = flat.Name, Template = name };
        placed.NameWritten = flat.Name != template.Name;
        if (flat.Tag != template.Tag) placed.Tag = flat.Tag ?? "Untagged";
        if (flat.Layer != template.Layer) placed.Layer = flat.Layer ?? 0;
        if (flat.Active != template.Active) placed.Active = flat.Active ?? true;
        if (flat.Position != template.Position) placed.Position = flat.Position ?? default;
        if (flat.Rotation != template.Rotation) placed.Rotation = flat.Rotation ?? default;
        if (flat.Scale != template.Scale) placed.Scale = flat.Scale ?? System.Numerics.Vector3.One;
        return Differences(flat, template, ".", placed, except, root: true) ? placed : null;
    }

    /// <summary>Writes what turns the template's object into the plain one as overrides of <paramref name="placed"/>; false when that cannot be written.</summary>
    private bool Differences(DocumentObject flat, DocumentObject template, string path, DocumentObject placed, string? except, bool root)
    {
        if (!root)
        {
            if (flat.Tag != template.Tag || flat.Layer != template.Layer || flat.Active != template.Active
                || flat.Position != template.Position || flat.Rotation != template.Rotation || flat.Scale != template.Scale) return false;
            if (!SameComponentTypes(flat, template)) return false;
        }
        for (var i = 0; i < flat.Components.Count; i++)
        {
            var mine = flat.Components[i].Fields;
            var theirs = template.Components[i].Fields;
            if (theirs.Any(f => !mine.ContainsKey(f.Key))) return false;
            var changed = new JsonObject();
            foreach (var (key, value) in mine)
            {
                if (!theirs.TryGetPropertyValue(key, out var old) || !JsonNode.DeepEquals(old, value)) changed[key] = value?.DeepClone();
            }
            if (changed.Count == 0) continue;
            // A template's set reaches the first component of a type on its object.
            if (flat.Components.FindIndex(c => c.Type == flat.Components[i].Type) != i) return false;
            if (placed.Set[path] is not JsonObject types)
            {
                types = new JsonObject();
                placed.Set[path] = types;
            }
            types[flat.Components[i].Type] = changed;
        }

        var j = 0;
        foreach (var child in template.Children)
        {
            var childPath = path == "." ? child.Name : path + "/" + child.Name;
            var unique = template.Children.Count(c => c.Name == child.Name) == 1;
            var setsBefore = placed.Set.Count;
            var removesBefore = placed.Remove.Count;
            if (j < flat.Children.Count && flat.Children[j].Name == child.Name && TryDifferences(flat.Children[j], child, childPath, placed, except))
            {
                if (!unique && (placed.Set.Count != setsBefore || placed.Remove.Count != removesBefore)) return false;
                j++;
                continue;
            }
            if (!unique) return false;
            placed.Remove.Add(childPath);
        }
        if (j < flat.Children.Count)
        {
            var added = flat.Children.Skip(j).Select(c => Factor(c, except)).ToList();
            // An instance's own children join the copy before its removals and field values
            // apply, so a child named as one of the template's goes in "add", after them.
            if (root && added.All(a => template.Children.All(t => t.Name != a.Name))) placed.Children.AddRange(added);
            else placed.Add.Add((path, added));
        }
        return true;
    }

    /// <summary>Tries the differences of one child; on failure leaves <paramref name="placed"/> as it was.</summary>
    private bool TryDifferences(DocumentObject flat, DocumentObject template, string path, DocumentObject placed, string? except)
    {
        var set = (JsonObject)placed.Set.DeepClone();
        var remove = placed.Remove.ToList();
        var add = placed.Add.ToList();
        if (Differences(flat, template, path, placed, except, root: false)) return true;
        placed.Set.Clear();
        foreach (var (key, value) in set) placed.Set[key] = value?.DeepClone();
        placed.Remove.Clear();
        placed.Remove.AddRange(remove);
        placed.Add.Clear();
        placed.Add.AddRange(add);
        return false;
    }

    private static bool SameComponentTypes(DocumentObject a, DocumentObject b) =>
        a.Components.Select(c => c.Type).SequenceEqual(b.Components.Select(c => c.Type), StringComparer.Ordinal);

    private static DocumentComponent CopyOf(DocumentComponent c)
    {
        var copy = new DocumentComponent { Type = c.Type };
        foreach (var (key, value) in c.Fields) copy.Fields[key] = value?.DeepClone();
        return copy;
    }
}
