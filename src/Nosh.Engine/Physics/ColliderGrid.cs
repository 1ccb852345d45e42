using System.Numerics;

namespace Nosh.Engine.Physics;

/// <summary>
/// The colliders that stand still, filed by the floor cells (x, z) their world bounds cover,
/// so that a query looks only at those near where it searches. Built once, on the first
/// query after a scene is loaded; a collider that moves afterwards leaves it (see
/// <see cref="PhysicsWorld"/>), so the cells never hold a stale place.
/// </summary>
internal sealed class ColliderGrid
{
    /// <summary>World units along each side of a cell: about a table, so a cone's ray crosses a handful.</summary>
    public const float CellSize = 1f;
    /// <summary>Each query reaches this much past what it asks for, so that rounding never leaves out a collider that touches its edge.</summary>
    private const float Margin = 1e-3f;

    private Vector2 _min;
    private int _width;
    private int _depth;
    private List<Collider>[] _cells = [];
    private int _mark;

    /// <summary>Files the colliders by their world bounds now.</summary>
    public void Build(List<Collider> colliders)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < colliders.Count; i++)
        {
            var (lo, hi) = colliders[i].WorldBounds;
            min = Vector2.Min(min, new Vector2(lo.X, lo.Z));
            max = Vector2.Max(max, new Vector2(hi.X, hi.Z));
        }
        if (colliders.Count == 0) min = max = Vector2.Zero;
        _min = min;
        _width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize) + 1);
        _depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize) + 1);
        _cells = new List<Collider>[_width * _depth];
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var (lo, hi) = c.WorldBounds;
            var (x0, z0, x1, z1) = CellRange(new Vector2(lo.X, lo.Z), new Vector2(hi.X, hi.Z));
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                    (_cells[z * _width + x] ??= new List<Collider>()).Add(c);
        }
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every still collider whose cells meet the floor box
    /// from <paramref name="min"/> to <paramref name="max"/> (x, z), each once.
    /// </summary>
    public void Query(Vector2 min, Vector2 max, List<Collider> results)
    {
        if (_cells.Length == 0) return;
        var mark = ++_mark;
        var (x0, z0, x1, z1) = CellRange(min - new Vector2(Margin), max + new Vector2(Margin));
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                Collect(_cells[z * _width + x], mark, results);
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every still collider whose cells meet the floor
    /// segment from <paramref name="a"/> to <paramref name="b"/> (x, z), each once: along each
    /// row of cells, only those the segment crosses, not the whole box round it. A long
    /// slanting ray of a view cone crosses a third of the cells of its box.
    /// </summary>
    public void QueryAlong(Vector2 a, Vector2 b, List<Collider> results)
    {
        if (_cells.Length == 0) return;
        var mark = ++_mark;
        var (x0, z0, x1, z1) = CellRange(Vector2.Min(a, b) - new Vector2(Margin), Vector2.Max(a, b) + new Vector2(Margin));
        var d = b - a;
        for (var z = z0; z <= z1; z++)
        {
            // The row's stretch of z, a margin wider; the first and last rows reach on past the grid, as the range was clamped.
            var low = z == z0 ? float.NegativeInfinity : _min.Y + z * CellSize - Margin;
            var high = z == z1 ? float.PositiveInfinity : _min.Y + (z + 1) * CellSize + Margin;
            float t0 = 0, t1 = 1;
            if (MathF.Abs(d.Y) > 1e-9f)
            {
                var ta = (low - a.Y) / d.Y;
                var tb = (high - a.Y) / d.Y;
                if (ta > tb) (ta, tb) = (tb, ta);
                t0 = MathF.Max(0, ta);
                t1 = MathF.Min(1, tb);
                if (t0 > t1) continue;
            }
            var xa = a.X + d.X * t0;
            var xb = a.X + d.X * t1;
            var from = Clamp(MathF.Min(xa, xb) - Margin - _min.X, _width);
            var to = Clamp(MathF.Max(xa, xb) + Margin - _min.X, _width);
            for (var x = Math.Max(from, x0); x <= Math.Min(to, x1); x++)
                Collect(_cells[z * _width + x], mark, results);
        }
    }

    /// <summary>Adds the still colliders of one cell that this query has not met yet.</summary>
    private static void Collect(List<Collider>? cell, int mark, List<Collider> results)
    {
        if (cell == null) return;
        for (var i = 0; i < cell.Count; i++)
        {
            var c = cell[i];
            if (c.GridMark == mark || !c.IsStill) continue;
            c.GridMark = mark;
            results.Add(c);
        }
    }

    /// <summary>How many cells a query of the floor box (x, z) from <paramref name="min"/> to <paramref name="max"/> reads.</summary>
    public int CellsCovered(Vector2 min, Vector2 max)
    {
        if (_cells.Length == 0) return 0;
        var (x0, z0, x1, z1) = CellRange(min - new Vector2(Margin), max + new Vector2(Margin));
        return (x1 - x0 + 1) * (z1 - z0 + 1);
    }

    /// <summary>The cells a floor box covers, clamped to the grid.</summary>
    private (int X0, int Z0, int X1, int Z1) CellRange(Vector2 min, Vector2 max) =>
        (Clamp(min.X - _min.X, _width), Clamp(min.Y - _min.Y, _depth), Clamp(max.X - _min.X, _width), Clamp(max.Y - _min.Y, _depth));

    private static int Clamp(float offset, int count)
    {
        var cell = MathF.Floor(offset / CellSize);
        // Infinite and not-a-number ends (a ray cast without limit) clamp too.
        if (!(cell > 0)) return 0;
        return cell >= count - 1 ? count - 1 : (int)cell;
    }
}
