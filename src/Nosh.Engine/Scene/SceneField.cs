namespace Nosh.Engine.Scene;

/// <summary>
/// Marks a field that scene files set, as a designer sets values in a level editor.
/// A required reference must be given and must resolve.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class SceneFieldAttribute : Attribute
{
    public bool Required { get; init; }
}
