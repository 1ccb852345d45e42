/*
 * Indexes component types by their short names for turning a name in a scene file into a type. The
 * constructor reads each assembly through Add, and nothing changes the table afterwards, so
 * lookups see a fixed set.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Content;

/// <summary>The component types that scene files may name, by their type name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    /// <summary>The engine's own components and every component of the given assemblies.</summary>
    public ComponentRegistry(params Assembly[] assemblies)
    {
        Add(typeof(Component).Assembly);
        foreach (var assembly in assemblies) Add(assembly);
    }

    public IEnumerable<Type> Types => _types.Values.OrderBy(t => t.Name, StringComparer.Ordinal);

    /// <summary>
    /// Names match exactly, case included. When it returns false, type is null in spite of its
    /// signature, so test the result first.
    /// </summary>
    public bool TryGet(string name, out Type type) => _types.TryGetValue(name, out type!);

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = TrimmingNote.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = TrimmingNote.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = TrimmingNote.KeptWhole)]
    private void Add(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            // Abstract types and those without a public parameterless constructor are passed over
            // silently, so scene files cannot name them.
            if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(Type.EmptyTypes) == null) continue;
            // The same type met again is no clash, so an assembly may be given twice; only two
            // different types sharing a short name throw.
            if (_types.TryGetValue(type.Name, out var existing) && existing != type)
                throw new InvalidOperationException($"two component types are named {type.Name}: {existing.FullName} and {type.FullName}");
            _types[type.Name] = type;
        }
    }
}
