using System.Numerics;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Navigation;
using Nosh.Game.Level;

namespace Nosh.Tests.Physics;

/// <summary>
/// The walkable grid's path search against a plain A* over every cell (the search the game
/// used before), on Level1's grid and on rooms of random furniture: it reaches the same
/// places, every leg it walks is clear, and its paths are as short as the plain search's
/// pulled straight the way the game used to, within a few per cent.
/// </summary>
public class PathSearchTests
{
    /// <summary>The old way: A* over the eight neighbours, then from each corner the farthest cell in view, looking from the path's end.</summary>
    private static List<Vector2>? PlainSearch(NavGrid grid, Vector2 from, Vector2 to)
    {
        var start = grid.NearestWalkable(from);
        var goal = grid.NearestWalkable(to);
        if (!grid.IsWalkable(start) || !grid.IsWalkable(goal)) return null;
        if (grid.IsClear(start, goal)) return [goal];
        var (sx, sz) = grid.CellOf(start);
        var (gx, gz) = grid.CellOf(goal);
        var cost = new Dictionary<(int, int), float> { [(sx, sz)] = 0 };
        var parent = new Dictionary<(int, int), (int, int)>();
        var open = new PriorityQueue<(int X, int Z), float>();
        open.Enqueue((sx, sz), 0);
        var found = false;
        while (open.TryDequeue(out var cell, out _))
        {
            if (cell == (gx, gz))
            {
                found = true;
                break;
            }
            for (var dx = -1; dx <= 1; dx++)
                for (var dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var next = (cell.X + dx, cell.Z + dz);
                    if (!grid.IsWalkableCell(next.Item1, next.Item2)) continue;
                    if (dx != 0 && dz != 0 && (!grid.IsWalkableCell(cell.X + dx, cell.Z) || !grid.IsWalkableCell(cell.X, cell.Z + dz))) continue;
                    var c = cost[cell] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (cost.TryGetValue(next, out var known) && known <= c) continue;
                    cost[next] = c;
                    parent[next] = cell;
                    var hx = Math.Abs(next.Item1 - gx);
                    var hz = Math.Abs(next.Item2 - gz);
                    open.Enqueue(next, c + Math.Max(hx, hz) + 0.41421356f * Math.Min(hx, hz));
                }
        }
        if (!found) return null;
        var cells = new List<(int X, int Z)>();
        for (var c = (gx, gz); c != (sx, sz); c = parent[c]) cells.Add(c);
        cells.Reverse();
        var corners = new List<Vector2>();
        var current = start;
        var i = 0;
        while (i < cells.Count)
        {
            var farthest = i;
            for (var j = cells.Count - 1; j > i; j--)
            {
                if (grid.IsClear(current, grid.CenterOf(cells[j].X, cells[j].Z)))
                {
                    farthest = j;
                    break;
                }
            }
            if (farthest == cells.Count - 1) break;
            current = grid.CenterOf(cells[farthest].X, cells[farthest].Z);
            corners.Add(current);
            i = farthest + 1;
        }
        corners.Add(goal);
        return corners;
    }

    private static float Length(Vector2 from, List<Vector2> corners)
    {
        var length = 0f;
        foreach (var corner in corners)
        {
            length += Vector2.Distance(from, corner);
            from = corner;
        }
        return length;
    }

    private static void AssertLikePlainSearch(NavGrid grid, Vector2 from, Vector2 to)
    {
        var expected = PlainSearch(grid, from, to);
        var corners = new List<Vector2>();
        var found = grid.FindPath(from, to, corners);
        Assert.Equal(expected != null, found);
        if (expected == null) return;
        Assert.Equal(expected[^1], corners[^1]);
        var start = grid.NearestWalkable(from);
        var leg = start;
        foreach (var corner in corners)
        {
            Assert.True(grid.IsClear(leg, corner), $"the leg {leg} -> {corner} of {from} -> {to} crosses an obstacle");
            leg = corner;
        }
        var plain = Length(start, expected);
        var length = Length(start, corners);
        // As short as the plain search's, give or take a cell and a few per cent of how the corners
        // fall: of two grid routes equally short, the searches may take different ones, whose
        // corners pulled straight differ by up to 5 % (Level1's way round the serving counter).
        Assert.True(length <= plain * 1.05f + grid.CellSize, $"{from} -> {to}: {length} against {plain}");
        Assert.True(length >= plain * 0.9f - grid.CellSize, $"{from} -> {to}: {length} against {plain}");
    }

    /// <summary>Level1's walkable grid, as its first frame builds it.</summary>
    internal static NavGrid Level1Grid()
    {
        using var host = TestHost.New(TestHost.Options(TestHost.BuiltInScenes()));
        host.Start("Level1");
        host.Step();
        return host.Scene!.Navigation.Grid!;
    }

    [Fact]
    public void Across_Level1_paths_are_as_short_as_the_plain_search()
    {
        var grid = Level1Grid();
        var places = new[]
        {
            new Vector2(0, -2.5f), new Vector2(-5, 18), new Vector2(4.5f, 13.5f), new Vector2(-4.5f, 13.5f),
            new Vector2(1.6f, 8), new Vector2(3, 3), new Vector2(-3, 6), new Vector2(0, 10),
        };
        foreach (var from in places)
            foreach (var to in places)
                AssertLikePlainSearch(grid, from, to);
    }

    [Theory]
    [InlineData(1, 80, 60, 0.15f)]
    [InlineData(2, 120, 90, 0.25f)]
    [InlineData(3, 60, 60, 0.4f)]   // crowded: some places cannot be reached at all
    public void In_rooms_of_random_furniture_paths_are_as_short_as_the_plain_search(int seed, int width, int depth, float crowding)
    {
        var random = new Random(seed);
        var walkable = Enumerable.Repeat(true, width * depth).ToArray();
        var pieces = (int)(width * depth * crowding / 40);
        for (var p = 0; p < pieces; p++)
        {
            int x0 = random.Next(width), z0 = random.Next(depth), w = random.Next(2, 12), d = random.Next(2, 12);
            for (var z = z0; z < Math.Min(depth, z0 + d); z++)
                for (var x = x0; x < Math.Min(width, x0 + w); x++)
                    walkable[z * width + x] = false;
        }
        var grid = new NavGrid(Vector2.Zero, width, depth, 0.1f, 0, walkable);
        for (var i = 0; i < 60; i++)
        {
            var from = new Vector2(random.NextSingle() * width * 0.1f, random.NextSingle() * depth * 0.1f);
            var to = new Vector2(random.NextSingle() * width * 0.1f, random.NextSingle() * depth * 0.1f);
            AssertLikePlainSearch(grid, from, to);
        }
    }
}
