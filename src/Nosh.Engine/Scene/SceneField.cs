namespace Nosh.Engine.Scene;

/// <summary>
/// Marks a field that scene files set, as a designer sets values in a level editor.
/// A required reference must be given and must resolve. A number (or each number of a
/// vector or list) must lie from <see cref="Min"/> to <see cref="Max"/>; a field that
/// gives no range takes <see cref="DefaultMin"/> to <see cref="DefaultMax"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class SceneFieldAttribute : Attribute
{
    public const double DefaultMin = -1_000_000;
    public const double DefaultMax = 1_000_000;

    public bool Required { get; init; }
    public double Min { get; init; } = DefaultMin;
    public double Max { get; init; } = DefaultMax;
}
