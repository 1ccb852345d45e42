using System.Numerics;
using System.Text.Json.Nodes;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Content;

/// <summary>
/// A scene or template with every placed template built out and every override applied, as
/// a document of plain objects: what the loader makes of a file. Two files that expand to
/// the same <see cref="Canonical"/> text build the same scene.
/// </summary>
public static class SceneExpansion
{
    /// <summary>The scene of that name, expanded; a file with faults throws <see cref="FormatException"/> naming the first.</summary>
    public static SceneDocument Scene(SceneLibrary library, ComponentRegistry registry, string name)
    {
        if (!library.TryGetScene(name, out var source)) throw new FormatException($"there is no scene named '{name}'");
        var faults = new SceneFaults();
        var roots = new SceneFileReader(library, registry, faults).ReadScene(source);
        ThrowOnFaults(faults);
        var document = new SceneDocument();
        document.Objects.AddRange(roots.Select(ToDocument));
        // Written and read again, every number is in its shortest form (5.1 for 5.1000000000000005: the same single-precision field).
        return document.Clone();
    }

    /// <summary>The template of that name, expanded.</summary>
    public static DocumentObject Template(SceneLibrary library, ComponentRegistry registry, string name)
    {
        var faults = new SceneFaults();
        var def = new SceneFileReader(library, registry, faults).ReadTemplate(name, "", "", "template");
        ThrowOnFaults(faults);
        return ToDocument(def ?? throw new FormatException($"template '{name}' could not be read")).Clone();
    }

    /// <summary>The text of an expanded document with every component's fields in name order, for comparing what two files build.</summary>
    public static string Canonical(SceneDocument expanded)
    {
        var copy = expanded.Clone();
        foreach (var (obj, _) in copy.All())
        {
            foreach (var component in obj.Components)
            {
                var fields = component.Fields.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => (f.Key, Value: f.Value?.DeepClone())).ToList();
                component.Fields.Clear();
                foreach (var (key, value) in fields) component.Fields[key] = value;
            }
        }
        return copy.Write();
    }

    private static void ThrowOnFaults(SceneFaults faults)
    {
        if (faults.All.Count > 0) throw new FormatException(faults.All[0].ToString());
    }

    private static DocumentObject ToDocument(ObjectDefinition def)
    {
        var obj = new DocumentObject
        {
            Name = def.Name,
            Tag = def.Tag == "Untagged" ? null : def.Tag,
            Layer = def.Layer == 0 ? null : def.Layer,
            Active = def.Active ? null : false,
            Position = def.Position == Vector3.Zero ? null : def.Position,
            Rotation = def.Rotation == Vector3.Zero ? null : def.Rotation,
            Scale = def.Scale == Vector3.One ? null : def.Scale,
        };
        foreach (var c in def.Components)
        {
            var component = new DocumentComponent { Type = c.Type.Name };
            foreach (var (key, value) in c.Fields) component.Fields[key] = JsonNode.Parse(value.GetRawText());
            obj.Components.Add(component);
        }
        obj.Children.AddRange(def.Children.Select(ToDocument));
        return obj;
    }
}
