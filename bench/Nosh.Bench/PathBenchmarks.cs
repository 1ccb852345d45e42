using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Engine.Navigation;
using Nosh.Game.Hosting;

namespace Nosh.Bench;

/// <summary>
/// Path queries across Level1's walkable grid and across a level sixteen times its area:
/// Level1's grid stretched four times along each axis, the same cell size, so the same
/// tables and walls stand four times as far apart and as large.
/// </summary>
[MemoryDiagnoser]
public class PathBenchmarks
{
    private const int Stretch = 4;
    private readonly List<Vector2> _corners = new();
    private NavGrid _level1 = null!;
    private NavGrid _large = null!;

    [GlobalSetup]
    public void Setup()
    {
        using var host = new GameHost(GameHosts.Options(new SceneLibrary().AddFolder(Path.Combine(AppContext.BaseDirectory, "content", "scenes"))));
        host.Start("Level1");
        host.Step();
        _level1 = host.Scene!.Navigation.Grid!;
        _large = Stretched(_level1, Stretch);
        if (_level1.IsWalkable(OffFloor)) throw new InvalidOperationException($"{OffFloor} is on Level1's floor");
    }

    /// <summary>From the door to the far corner of Level1, round the tables.</summary>
    [Benchmark]
    public int PathAcrossLevel1Grid() => Across(_level1, 1);

    /// <summary>The same corners of the level sixteen times Level1's area.</summary>
    [Benchmark]
    public int PathAcross16TimesLevel1() => Across(_large, Stretch);

    /// <summary>From the door to a point past the far corner of Level1, off the floor: the path ends at the floor nearest it.</summary>
    [Benchmark]
    public int PathOffFloorLevel1Grid() => Across(_level1, 1, OffFloor);

    /// <summary>The same in the level sixteen times Level1's area.</summary>
    [Benchmark]
    public int PathOffFloor16TimesLevel1() => Across(_large, Stretch, OffFloor);

    /// <summary>The floor nearest a point off it, past the far corner of Level1.</summary>
    [Benchmark]
    public Vector2 NearestFloorOffFloorLevel1() => _level1.NearestWalkable(OffFloor);

    /// <summary>The same past the far corner of the level sixteen times Level1's area, four times as far from its floor.</summary>
    [Benchmark]
    public Vector2 NearestFloorOffFloor16TimesLevel1() => _large.NearestWalkable(Place(_level1, OffFloor, _large, Stretch));

    /// <summary>Past Level1's far corner, outside its walls, 0.6 m and more from its floor.</summary>
    private static readonly Vector2 OffFloor = new(-7, 20);

    private int Across(NavGrid grid, int stretch) => Across(grid, stretch, new Vector2(-5, 18));

    private int Across(NavGrid grid, int stretch, Vector2 target)
    {
        // The door and the target in Level1, as the grid's own fractions of its floor.
        var from = Place(_level1, new Vector2(0, -2.5f), grid, stretch);
        var to = Place(_level1, target, grid, stretch);
        if (!grid.FindPath(from, to, _corners)) throw new InvalidOperationException($"no path from {from} to {to}");
        return _corners.Count;
    }

    /// <summary>A point of Level1's floor where it lies in a stretched copy of it.</summary>
    private static Vector2 Place(NavGrid level1, Vector2 p, NavGrid grid, int stretch) =>
        grid.Min + (p - level1.Min) * stretch;

    private static NavGrid Stretched(NavGrid grid, int stretch)
    {
        var width = grid.Width * stretch;
        var depth = grid.Depth * stretch;
        var walkable = new bool[width * depth];
        for (var z = 0; z < depth; z++)
            for (var x = 0; x < width; x++)
                walkable[z * width + x] = grid.IsWalkableCell(x / stretch, z / stretch);
        return new NavGrid(grid.Min, width, depth, grid.CellSize, grid.Height, walkable);
    }
}
