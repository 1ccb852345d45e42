using System.Numerics;

namespace Nosh.Engine.Navigation;

/// <summary>
/// The walkable floor as a fine grid of cells, with obstacles grown by the agents' radius,
/// so that an agent's centre may stand on any walkable cell. Paths are found by A* over
/// the eight neighbours of a cell (<see cref="GridSearch"/>), then pulled straight wherever
/// the floor between two points is clear, so agents walk straight lines in the open.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] _walkable;
    private readonly List<int> _cells = new();
    // Made on the first query, once the grid's cells are all set.
    private GridSearch? _search;
    private ClearanceMap? _clearance;
    private WalkableRuns? _runs;

    public NavGrid(Vector2 min, int width, int depth, float cellSize, float height, bool[] walkable)
    {
        Min = min;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        Height = height;
        _walkable = walkable;
    }

    public Vector2 Min { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    /// <summary>The floor's height: agents walk at this y.</summary>
    public float Height { get; }

    public bool IsWalkable(Vector2 p)
    {
        var (x, z) = CellOf(p);
        return InGrid(x, z) && _walkable[z * Width + x];
    }

    public bool IsWalkableCell(int x, int z) => InGrid(x, z) && _walkable[z * Width + x];

    public (int X, int Z) CellOf(Vector2 p) =>
        ((int)MathF.Floor((p.X - Min.X) / CellSize), (int)MathF.Floor((p.Y - Min.Y) / CellSize));

    public Vector2 CenterOf(int x, int z) => new(Min.X + (x + 0.5f) * CellSize, Min.Y + (z + 0.5f) * CellSize);

    /// <summary>The walkable point nearest to <paramref name="p"/>: itself when walkable, else the centre of the nearest walkable cell.</summary>
    public Vector2 NearestWalkable(Vector2 p)
    {
        if (IsWalkable(p)) return p;
        var (cx, cz) = CellOf(p);
        cx = Math.Clamp(cx, 0, Width - 1);
        cz = Math.Clamp(cz, 0, Depth - 1);
        _runs ??= new WalkableRuns(_walkable, Width, Depth);
        var (px, pz) = CellOf(p);
        var best = -1;
        var bestDistance = float.MaxValue;
        var maxRing = Math.Max(Width, Depth);
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Only the ring's edge: its top and bottom rows and its two side columns between
            // them, off the grid left out. Of two cells as near, the first in rows from the
            // top, each from the left, is kept, and a nearer ring's over a farther one's.
            var ringBest = -1;
            var ringDistance = float.MaxValue;
            var left = Math.Max(cx - ring, 0);
            var right = Math.Min(cx + ring, Width - 1);
            var top = Math.Max(cz - ring, 0);
            var bottom = Math.Min(cz + ring, Depth - 1);
            if (cz - ring >= 0) NearestAlong(true, cz - ring, left, right, px, p, ref ringBest, ref ringDistance);
            if (ring > 0 && cz + ring < Depth) NearestAlong(true, cz + ring, left, right, px, p, ref ringBest, ref ringDistance);
            var from = cz - ring >= 0 ? top + 1 : top;
            var to = cz + ring < Depth ? bottom - 1 : bottom;
            if (ring > 0 && cx - ring >= 0) NearestAlong(false, cx - ring, from, to, pz, p, ref ringBest, ref ringDistance);
            if (ring > 0 && cx + ring < Width) NearestAlong(false, cx + ring, from, to, pz, p, ref ringBest, ref ringDistance);
            if (ringBest >= 0 && ringDistance < bestDistance)
            {
                best = ringBest;
                bestDistance = ringDistance;
            }
            // A cell of a later ring can still be nearer than one found at a corner of this ring.
            if (best >= 0 && (ring + 1) * CellSize * (ring + 1) * CellSize > bestDistance) break;
        }
        return best < 0 ? p : CenterOf(best % Width, best / Width);
    }

    /// <summary>
    /// Of the walkable cells of one row (<paramref name="row"/>; <paramref name="line"/> its z)
    /// or one column (<paramref name="line"/> its x) from <paramref name="a"/> to
    /// <paramref name="b"/>, the nearest to <paramref name="p"/>, whose own place along the
    /// line is <paramref name="own"/>. The cells before p's grow nearer the later they come
    /// and those after it farther, so only the last walkable one well before it, the three
    /// about it and the first well after it can be nearest (give or take a cell where p lies
    /// on a cell's edge); of cells as near, the one first in the line is kept.
    /// </summary>
    private void NearestAlong(bool row, int line, int a, int b, int own, Vector2 p, ref int best, ref float bestDistance)
    {
        if (a > b) return;
        var m = Math.Clamp(own, a, b);
        if (m - 2 >= a)
        {
            var i = _runs!.Previous(row, line, m - 2);
            if (i >= a)
            {
                // As near farther back (the distances rounded alike) goes first in the line.
                var d = Distance(row, line, i, p);
                for (var j = i > a ? _runs.Previous(row, line, i - 1) : -1; j >= a && Distance(row, line, j, p) == d; j = j > a ? _runs.Previous(row, line, j - 1) : -1) i = j;
                Consider(row, line, i, p, ref best, ref bestDistance);
            }
        }
        for (var i = Math.Max(m - 1, a); i <= Math.Min(m + 1, b); i++)
        {
            if (_runs!.Next(row, line, i) == i) Consider(row, line, i, p, ref best, ref bestDistance);
        }
        if (m + 2 <= b)
        {
            var i = _runs!.Next(row, line, m + 2);
            if (i <= b) Consider(row, line, i, p, ref best, ref bestDistance);
        }
    }

    private float Distance(bool row, int line, int i, Vector2 p) =>
        row ? Vector2.DistanceSquared(CenterOf(i, line), p) : Vector2.DistanceSquared(CenterOf(line, i), p);

    /// <summary>Keeps a walkable cell when it is nearer than the best so far, or as near and first in rows from the top.</summary>
    private void Consider(bool row, int line, int i, Vector2 p, ref int best, ref float bestDistance)
    {
        var d = Distance(row, line, i, p);
        var cell = row ? line * Width + i : i * Width + line;
        if (d < bestDistance || (d == bestDistance && cell < best))
        {
            bestDistance = d;
            best = cell;
        }
    }

    /// <summary>Whether a straight walk from a to b stays on walkable cells.</summary>
    public bool IsClear(Vector2 a, Vector2 b)
    {
        // Points every half cell along the way, each on a walkable cell. Where the floor round a
        // point is open for k cells, the points within k - 1 cells of it are walkable too and
        // are passed over: the answer is the same, found sooner.
        _clearance ??= new ClearanceMap(_walkable, Width, Depth);
        var length = Vector2.Distance(a, b);
        var steps = (int)MathF.Ceiling(length / (CellSize * 0.5f));
        var spacing = steps == 0 ? 0 : length / steps;
        var i = 0;
        while (i <= steps)
        {
            var t = steps == 0 ? 0 : i / (float)steps;
            var (x, z) = CellOf(Vector2.Lerp(a, b, t));
            if (!InGrid(x, z) || !_walkable[z * Width + x]) return false;
            var open = _clearance.At(x, z) - 1;
            // A little short of the open distance, for rounding.
            var skip = open > 0 && spacing > 0 ? (int)(open * CellSize * 0.999f / spacing) : 0;
            i += 1 + skip;
        }
        return true;
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to the walkable point nearest <paramref name="to"/>;
    /// fills <paramref name="corners"/> with the points to walk through, ending at that point.
    /// </summary>
    public bool FindPath(Vector2 from, Vector2 to, List<Vector2> corners)
    {
        corners.Clear();
        var start = NearestWalkable(from);
        var goal = NearestWalkable(to);
        if (!IsWalkable(start) || !IsWalkable(goal)) return false;
        if (IsClear(start, goal))
        {
            corners.Add(goal);
            return true;
        }

        var (sx, sz) = CellOf(start);
        var (gx, gz) = CellOf(goal);
        var startCell = sz * Width + sx;
        var goalCell = gz * Width + gx;
        _clearance ??= new ClearanceMap(_walkable, Width, Depth);
        _search ??= new GridSearch(_walkable, _clearance, Width, Depth);
        if (!_search.Search(startCell, goalCell, _cells)) return false;

        // Pull the path straight in one pass along it: from each corner, on along the cells
        // while they are still in plain view, and the last one in view is the next corner.
        // How far the view reaches is found by doubling the step along the path, then halving
        // it back, so a long leg in the open costs a few checks, not one for every cell.
        var current = start;
        var i = 0;
        while (i < _cells.Count)
        {
            var farthest = FarthestInView(current, i);
            if (farthest == _cells.Count - 1)
            {
                // The goal lies somewhere in the last cell, not at its centre: from a corner that
                // sees the centre, the line to the goal can still clip an obstacle's corner. Then
                // the centre is one more corner, and the goal a step inside the same cell.
                if (!IsClear(current, goal)) corners.Add(Center(_cells[farthest]));
                break;
            }
            // Not even the next cell in view (a bend round a corner): step onto it.
            if (farthest < i) farthest = i;
            current = Center(_cells[farthest]);
            corners.Add(current);
            i = farthest + 1;
        }
        corners.Add(goal);
        return true;
    }

    private Vector2 Center(int cell) => CenterOf(cell % Width, cell / Width);

    /// <summary>
    /// The last path cell from <paramref name="first"/> on that <paramref name="from"/> sees,
    /// every cell up to it seen at the steps checked; first - 1 when not even that one is.
    /// </summary>
    private int FarthestInView(Vector2 from, int first)
    {
        var last = _cells.Count - 1;
        if (!IsClear(from, Center(_cells[first]))) return first - 1;
        var seen = first;
        var step = 1;
        // Doubling: the farthest cell seen so far, and the first one found out of view.
        var hidden = last + 1;
        while (seen < last)
        {
            var next = Math.Min(seen + step, last);
            if (!IsClear(from, Center(_cells[next])))
            {
                hidden = next;
                break;
            }
            seen = next;
            step *= 2;
        }
        // Halving between them.
        while (hidden - seen > 1)
        {
            var middle = (seen + hidden) / 2;
            if (IsClear(from, Center(_cells[middle]))) seen = middle;
            else hidden = middle;
        }
        return seen;
    }

    private bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;
}
