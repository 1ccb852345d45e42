using System.Numerics;
using System.Text.Json;

namespace Nosh.Engine.Content;

/// <summary>One object of a scene file as read, with its templates already expanded.</summary>
internal sealed class ObjectDefinition
{
    public required string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public Vector3 Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<ComponentDefinition> Components { get; } = new();
    public List<ObjectDefinition> Children { get; } = new();
    /// <summary>The objects of this tree, itself included.</summary>
    public int Count { get; private set; } = 1;
    /// <summary>How many levels of objects the tree has: 1 with no children.</summary>
    public int Height { get; private set; } = 1;

    /// <summary>The file the object was written in, for faults.</summary>
    public required string File { get; init; }

    public void AddChild(ObjectDefinition child)
    {
        Children.Add(child);
        Count += child.Count;
        Height = Math.Max(Height, child.Height + 1);
    }

    /// <summary>Counts the tree again after a template's overrides took objects out of it or added some deep inside.</summary>
    public void Recount()
    {
        Count = 1;
        Height = 1;
        foreach (var child in Children)
        {
            child.Recount();
            Count += child.Count;
            Height = Math.Max(Height, child.Height + 1);
        }
    }

    public ObjectDefinition DeepCopy()
    {
        var copy = new ObjectDefinition
        {
            Name = Name, Tag = Tag, Layer = Layer, Active = Active,
            Position = Position, Rotation = Rotation, Scale = Scale, File = File,
            Count = Count, Height = Height,
        };
        foreach (var c in Components) copy.Components.Add(c.Copy());
        foreach (var child in Children) copy.Children.Add(child.DeepCopy());
        return copy;
    }
}

/// <summary>One component of a scene file: its type and the fields written for it.</summary>
internal sealed class ComponentDefinition
{
    public required Type Type { get; init; }
    public required string File { get; init; }
    /// <summary>Field values in the order written; a template's <c>set</c> replaces some.</summary>
    public Dictionary<string, JsonElement> Fields { get; init; } = new(StringComparer.Ordinal);
    /// <summary>The file that wrote a field, where it is not <see cref="File"/>: a placed template's <c>set</c> in the file that places it.</summary>
    public Dictionary<string, string> FieldFiles { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The file a fault in a field names: the one that wrote the value.</summary>
    public string FileOf(string field) => FieldFiles.TryGetValue(field, out var file) ? file : File;

    public ComponentDefinition Copy() => new()
    {
        Type = Type, File = File,
        Fields = new Dictionary<string, JsonElement>(Fields, StringComparer.Ordinal),
        FieldFiles = new Dictionary<string, string>(FieldFiles, StringComparer.Ordinal),
    };
}
