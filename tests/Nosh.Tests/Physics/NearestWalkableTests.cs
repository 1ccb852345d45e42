using System.Numerics;
using Nosh.Engine.Navigation;

namespace Nosh.Tests.Physics;

/// <summary>
/// The nearest walkable point, which walks only the edge of each ring of cells round the
/// target, against the old search that looked at every cell of each ring's square: the same
/// cell for every target, on and off the floor and off the grid, and of cells as near the same
/// one (the first in rows from the top, each row from the left, nearer rings first).
/// </summary>
public class NearestWalkableTests
{
    /// <summary>The old way: every cell of the square round the target, keeping those on the ring's edge.</summary>
    private static Vector2 WholeSquares(NavGrid grid, Vector2 p)
    {
        if (grid.IsWalkable(p)) return p;
        var (cx, cz) = grid.CellOf(p);
        cx = Math.Clamp(cx, 0, grid.Width - 1);
        cz = Math.Clamp(cz, 0, grid.Depth - 1);
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var ring = 0; ring <= Math.Max(grid.Width, grid.Depth); ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring) continue;
                    var x = cx + dx;
                    var z = cz + dz;
                    if (!grid.IsWalkableCell(x, z)) continue;
                    var d = Vector2.DistanceSquared(grid.CenterOf(x, z), p);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = z * grid.Width + x;
                    }
                }
            if (best >= 0 && (ring + 1) * grid.CellSize * (ring + 1) * grid.CellSize > bestDistance) break;
        }
        return best < 0 ? p : grid.CenterOf(best % grid.Width, best / grid.Width);
    }

    private static NavGrid Grid(int width, int depth, params (int X, int Z)[] open)
    {
        var walkable = new bool[width * depth];
        foreach (var (x, z) in open) walkable[z * width + x] = true;
        return new NavGrid(Vector2.Zero, width, depth, 1f, 0, walkable);
    }

    [Fact]
    public void On_Level1_every_target_finds_the_old_cell()
    {
        var grid = PathSearchTests.Level1Grid();
        var far = grid.Min + new Vector2(grid.Width, grid.Depth) * grid.CellSize;
        var targets = new List<Vector2>
        {
            // On the floor, in the tables and the counter, in the walls, and off the grid on every side.
            new(0, -2.5f), new(1.6f, 8), new(3, 3), new(0, 10), new(-5, 18),
            grid.Min - new Vector2(3, 3), far + new Vector2(3, 3), new(grid.Min.X - 10, 8), new(far.X + 0.2f, 8),
            new(0, grid.Min.Y - 0.01f), new(0, far.Y + 20),
        };
        // Every cell's centre and a corner of it, across the whole grid: a blocked cell's
        // centre has its neighbours at equal distances, which is where the order tells.
        for (var z = 0; z < grid.Depth; z += 3)
            for (var x = 0; x < grid.Width; x += 3)
            {
                targets.Add(grid.CenterOf(x, z));
                targets.Add(grid.CenterOf(x, z) + new Vector2(grid.CellSize / 2));
            }
        Assert.Contains(targets, t => !grid.IsWalkable(t));
        foreach (var target in targets) Assert.Equal(WholeSquares(grid, target), grid.NearestWalkable(target));
    }

    [Theory]
    [InlineData(1, 80, 60, 0.15f)]
    [InlineData(2, 120, 90, 0.6f)]
    [InlineData(3, 40, 200, 0.95f)] // nearly all furniture: the nearest floor lies many rings out
    public void In_rooms_of_random_furniture_every_target_finds_the_old_cell(int seed, int width, int depth, float crowding)
    {
        var random = new Random(seed);
        var walkable = Enumerable.Repeat(true, width * depth).ToArray();
        var pieces = (int)(width * depth * crowding / 20);
        for (var p = 0; p < pieces; p++)
        {
            int x0 = random.Next(width), z0 = random.Next(depth), w = random.Next(2, 12), d = random.Next(2, 12);
            for (var z = z0; z < Math.Min(depth, z0 + d); z++)
                for (var x = x0; x < Math.Min(width, x0 + w); x++)
                    walkable[z * width + x] = false;
        }
        var grid = new NavGrid(new Vector2(-3, 2), width, depth, 0.25f, 0, walkable);
        for (var i = 0; i < 300; i++)
        {
            // Some way past the grid's edges as well as on it; every other target on a cell's centre or corner.
            var target = new Vector2(-3 + (random.NextSingle() * 1.4f - 0.2f) * width * 0.25f, 2 + (random.NextSingle() * 1.4f - 0.2f) * depth * 0.25f);
            if (i % 2 == 0)
                target = grid.CenterOf(random.Next(-2, width + 2), random.Next(-2, depth + 2)) + new Vector2(i % 4 == 0 ? 0 : 0.125f);
            Assert.Equal(WholeSquares(grid, target), grid.NearestWalkable(target));
        }
    }

    [Theory]
    // Two cells as near in one row: the left one.
    [InlineData(2.5f, 2.5f, 1.5f, 2.5f, new[] { 1, 2, 3, 2 })]
    // Two as near in one column: the upper one (the lower row number).
    [InlineData(2.5f, 2.5f, 2.5f, 1.5f, new[] { 2, 3, 2, 1 })]
    // A diagonal and a straight neighbour two cells out: the straight one is nearer, whatever the order.
    [InlineData(2.5f, 2.5f, 2.5f, 4.5f, new[] { 0, 0, 2, 4 })]
    // A target off the grid: the nearest cell along the edge.
    [InlineData(7f, -3f, 4.5f, 0.5f, new[] { 4, 0, 0, 4 })]
    // Nothing walkable: the target itself.
    [InlineData(2.2f, 2.7f, 2.2f, 2.7f, new int[0])]
    public void Of_cells_as_near_the_same_one_is_chosen(float x, float z, float ex, float ez, int[] open)
    {
        var cells = Enumerable.Range(0, open.Length / 2).Select(i => (open[2 * i], open[2 * i + 1])).ToArray();
        var grid = Grid(5, 5, cells);
        var target = new Vector2(x, z);
        Assert.Equal((new Vector2(ex, ez), new Vector2(ex, ez)), (grid.NearestWalkable(target), WholeSquares(grid, target)));
    }
}
