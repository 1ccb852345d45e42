using System.Numerics;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Rendering;

/// <summary>
/// A simple solid drawn at its object's pose: the restaurant's floors, walls, tables and
/// people are built from these. Size is in the object's local units.
/// </summary>
public sealed class Shape : Component
{
    [SceneField] public ShapeKind Kind = ShapeKind.Box;
    /// <summary>Box: full extents. Sphere: diameter in x. Cylinder and capsule: diameter in x, height in y.</summary>
    [SceneField(Max = 100_000)] public Vector3 Size = Vector3.One;
    [SceneField] public Vector3 Offset;
    [SceneField] public Color Color = Color.White;
    /// <summary>A shared material whose colour replaces <see cref="Color"/> (the staff's view cones share one).</summary>
    [SceneField] public Material? Material;

    /// <summary>The colour to draw in now.</summary>
    public Color DrawColor => Material?.Color ?? Color;

    protected internal override void Validate(SceneFaults faults)
    {
        if (Size.X <= 0 || Size.Y <= 0 || Size.Z <= 0) faults.Field(nameof(Size), $"must be positive in every axis, got {Size}");
    }
}

public enum ShapeKind
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    /// <summary>A flat square on the object's x-z plane.</summary>
    Plane,
}
