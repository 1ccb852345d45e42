using System.Numerics;

namespace Nosh.Engine.Navigation;

/// <summary>
/// The walkable floor as a fine grid of cells, with obstacles grown by the agents' radius,
/// so that an agent's centre may stand on any walkable cell. Paths are found by A* over
/// the eight neighbours of a cell, then pulled straight wherever the floor between two
/// points is clear, so agents walk straight lines in the open.
/// </summary>
public sealed class NavGrid
{
    private static readonly (int Dx, int Dz, float Cost)[] Neighbours =
    {
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, 1.41421356f), (1, -1, 1.41421356f), (-1, 1, 1.41421356f), (-1, -1, 1.41421356f),
    };

    private readonly bool[] _walkable;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _visited;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();
    private int _generation;

    public NavGrid(Vector2 min, int width, int depth, float cellSize, float height, bool[] walkable)
    {
        Min = min;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        Height = height;
        _walkable = walkable;
        _cost = new float[walkable.Length];
        _parent = new int[walkable.Length];
        _visited = new int[walkable.Length];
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
        var best = -1;
        var bestDistance = float.MaxValue;
        var maxRing = Math.Max(Width, Depth);
        for (var ring = 0; ring <= maxRing; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            for (var dx = -ring; dx <= ring; dx++)
            {
                if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring) continue;
                var x = cx + dx;
                var z = cz + dz;
                if (!IsWalkableCell(x, z)) continue;
                var d = Vector2.DistanceSquared(CenterOf(x, z), p);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = z * Width + x;
                }
            }
            // A cell of a later ring can still be nearer than one found at a corner of this ring.
            if (best >= 0 && (ring + 1) * CellSize * (ring + 1) * CellSize > bestDistance) break;
        }
        return best < 0 ? p : CenterOf(best % Width, best / Width);
    }

    /// <summary>Whether a straight walk from a to b stays on walkable cells.</summary>
    public bool IsClear(Vector2 a, Vector2 b)
    {
        var length = Vector2.Distance(a, b);
        var steps = (int)MathF.Ceiling(length / (CellSize * 0.5f));
        for (var i = 0; i <= steps; i++)
        {
            var t = steps == 0 ? 0 : i / (float)steps;
            if (!IsWalkable(Vector2.Lerp(a, b, t))) return false;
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
        if (!Search(startCell, goalCell, gx, gz)) return false;

        _cells.Clear();
        for (var c = goalCell; c != startCell; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();

        // Pull the path straight: from each corner, go to the farthest cell still in plain view.
        var current = start;
        var i = 0;
        while (i < _cells.Count)
        {
            var farthest = i;
            for (var j = _cells.Count - 1; j > i; j--)
            {
                if (IsClear(current, CenterOf(_cells[j] % Width, _cells[j] / Width)))
                {
                    farthest = j;
                    break;
                }
            }
            if (farthest == _cells.Count - 1) break;
            current = CenterOf(_cells[farthest] % Width, _cells[farthest] / Width);
            corners.Add(current);
            i = farthest + 1;
        }
        corners.Add(goal);
        return true;
    }

    private bool Search(int startCell, int goalCell, int gx, int gz)
    {
        _generation++;
        _open.Clear();
        _cost[startCell] = 0;
        _visited[startCell] = _generation;
        _parent[startCell] = startCell;
        _open.Enqueue(startCell, 0);
        while (_open.TryDequeue(out var cell, out _))
        {
            if (cell == goalCell) return true;
            var x = cell % Width;
            var z = cell / Width;
            foreach (var (dx, dz, step) in Neighbours)
            {
                var nx = x + dx;
                var nz = z + dz;
                if (!IsWalkableCell(nx, nz)) continue;
                // No cutting corners: a diagonal step needs both of its sides free.
                if (dx != 0 && dz != 0 && (!IsWalkableCell(x + dx, z) || !IsWalkableCell(x, z + dz))) continue;
                var next = nz * Width + nx;
                var cost = _cost[cell] + step;
                if (_visited[next] == _generation && _cost[next] <= cost) continue;
                _visited[next] = _generation;
                _cost[next] = cost;
                _parent[next] = cell;
                _open.Enqueue(next, cost + Octile(nx - gx, nz - gz));
            }
        }
        return false;
    }

    private static float Octile(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    private bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;
}
