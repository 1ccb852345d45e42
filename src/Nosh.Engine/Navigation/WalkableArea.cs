using System.Numerics;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Navigation;

/// <summary>
/// The floor that agents may walk on: a rectangle of <see cref="Size"/> (x by z, world
/// units) centred on its object, at the object's height. Solid colliders standing on it
/// are cut out of it when the scene loads.
/// </summary>
public sealed class WalkableArea : Component
{
    [SceneField] public Vector2 Size = new(10, 10);
    /// <summary>Grid cell size in world units: smaller follows obstacles more closely.</summary>
    [SceneField] public float CellSize = 0.1f;
    /// <summary>Colliders whose bottom is higher than this above the floor are not obstacles (a lamp, a shelf).</summary>
    [SceneField] public float ObstacleHeight = 1.8f;

    protected internal override void Validate(SceneFaults faults)
    {
        if (Size.X <= 0 || Size.Y <= 0) faults.Field(nameof(Size), $"must be positive, got {Size}");
        if (CellSize < 0.02f || CellSize > 1f) faults.Field(nameof(CellSize), $"must be from 0.02 to 1, got {CellSize}");
        else if (Size.X / CellSize * (Size.Y / CellSize) > 4_000_000) faults.Field(nameof(CellSize), "makes a grid of more than four million cells");
    }
}
