using System.Numerics;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Navigation;

/// <summary>
/// The floor that agents may walk on: a rectangle of <see cref="Size"/> (x by z, world
/// units) centred on its object, at the object's height. Solid colliders standing on it
/// are cut out of it when the scene loads. The grid of a scene covers the rectangle around
/// all its walkable areas and has at most <see cref="NavigationWorld.MaxCells"/> cells.
/// </summary>
public sealed class WalkableArea : Component
{
    [SceneField(Max = 100_000)] public Vector2 Size = new(10, 10);
    /// <summary>Grid cell size in world units: smaller follows obstacles more closely.</summary>
    [SceneField(Max = 1)] public float CellSize = 0.1f;
    /// <summary>Colliders whose bottom is higher than this above the floor are not obstacles (a lamp, a shelf).</summary>
    [SceneField(Min = 0, Max = 100)] public float ObstacleHeight = 1.8f;

    protected internal override void Validate(SceneFaults faults)
    {
        if (Size.X <= 0 || Size.Y <= 0) faults.Field(nameof(Size), $"must be positive, got {Size}");
        if (CellSize < 0.02f || CellSize > 1f) faults.Field(nameof(CellSize), $"must be from 0.02 to 1, got {CellSize}");
        else if (Size.X / CellSize * (Size.Y / CellSize) > NavigationWorld.MaxCells) faults.Field(nameof(CellSize), "makes a grid of more than four million cells");
        else CheckSceneGrid(faults);
    }

    /// <summary>The first area of the scene checks the grid of them all, which spans the rectangle around every area.</summary>
    private void CheckSceneGrid(SceneFaults faults)
    {
        var areas = Scene.FindAll<WalkableArea>(includeInactive: true);
        if (areas.Count < 2 || areas[0] != this) return;
        var cells = NavigationWorld.GridCells(areas);
        if (cells > NavigationWorld.MaxCells)
            faults.Field(nameof(Size), $"the scene's walkable areas span a grid of {cells:0} cells; at most {NavigationWorld.MaxCells} fit: bring them closer together or use larger cells");
    }
}
