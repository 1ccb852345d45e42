namespace Nosh.Engine.Navigation;

/// <summary>
/// Jump point search over a walkable grid's cells and their eight neighbours, a diagonal
/// step only where both of its sides are free: A* that, instead of queueing every cell,
/// runs straight and diagonal lines across the open floor and queues only the cells where
/// a line meets something that could turn the path (the "jump points"). Its paths are as
/// short as plain A*'s on the same grid, found with a small fraction of the queue work, so
/// a query's cost grows with the obstacles in the way more than with the floor's area.
/// Its arrays are kept between searches.
/// </summary>
internal sealed class GridSearch
{
    private const float Diagonal = 1.41421356f;

    private readonly bool[] _walkable;
    private readonly ClearanceMap _clearance;
    private readonly int _width;
    private readonly int _depth;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly (int Dx, int Dz)[] _directions = new (int, int)[8];
    private Entry[] _heap = new Entry[256];
    private int _count;
    private int _generation;
    private int _goalX;
    private int _goalZ;

    public GridSearch(bool[] walkable, ClearanceMap clearance, int width, int depth)
    {
        _walkable = walkable;
        _clearance = clearance;
        _width = width;
        _depth = depth;
        _cost = new float[walkable.Length];
        _parent = new int[walkable.Length];
        _seen = new int[walkable.Length];
        _closed = new int[walkable.Length];
    }

    /// <summary>
    /// Searches from one walkable cell to another; false when the goal cannot be reached.
    /// On success <paramref name="cells"/> holds every cell of the path after the start, in
    /// order, ending with the goal.
    /// </summary>
    public bool Search(int startCell, int goalCell, List<int> cells)
    {
        cells.Clear();
        _generation++;
        _count = 0;
        _goalX = goalCell % _width;
        _goalZ = goalCell / _width;
        _cost[startCell] = 0;
        _seen[startCell] = _generation;
        _parent[startCell] = startCell;
        Push(new Entry(Octile(startCell % _width - _goalX, startCell / _width - _goalZ), 0, startCell));
        while (_count > 0)
        {
            var entry = Pop();
            var cell = entry.Cell;
            // A cell is queued again when a cheaper way to it is found; the older entry is stale.
            if (_closed[cell] == _generation || entry.Cost > _cost[cell]) continue;
            _closed[cell] = _generation;
            if (cell == goalCell)
            {
                Unwind(startCell, goalCell, cells);
                return true;
            }
            var x = cell % _width;
            var z = cell / _width;
            var directions = Directions(cell, x, z);
            for (var i = 0; i < directions; i++)
            {
                var (dx, dz) = _directions[i];
                var jump = Jump(x + dx, z + dz, dx, dz);
                if (jump < 0 || _closed[jump] == _generation) continue;
                var jx = jump % _width;
                var jz = jump / _width;
                var cost = _cost[cell] + Octile(jx - x, jz - z);
                if (_seen[jump] == _generation && _cost[jump] <= cost) continue;
                _seen[jump] = _generation;
                _cost[jump] = cost;
                _parent[jump] = cell;
                Push(new Entry(cost + Octile(jx - _goalX, jz - _goalZ), cost, jump));
            }
        }
        return false;
    }

    /// <summary>
    /// The directions worth searching on from a cell, given the way it was reached: the way
    /// on and the turns an obstacle beside it may force. The start searches all eight.
    /// </summary>
    private int Directions(int cell, int x, int z)
    {
        var n = 0;
        var parent = _parent[cell];
        if (parent == cell)
        {
            var east = Free(x + 1, z);
            var west = Free(x - 1, z);
            var north = Free(x, z + 1);
            var south = Free(x, z - 1);
            if (east) _directions[n++] = (1, 0);
            if (west) _directions[n++] = (-1, 0);
            if (north) _directions[n++] = (0, 1);
            if (south) _directions[n++] = (0, -1);
            if (east && north) _directions[n++] = (1, 1);
            if (east && south) _directions[n++] = (1, -1);
            if (west && north) _directions[n++] = (-1, 1);
            if (west && south) _directions[n++] = (-1, -1);
            return n;
        }
        var dx = Math.Sign(x - parent % _width);
        var dz = Math.Sign(z - parent / _width);
        if (dx != 0 && dz != 0)
        {
            var along = Free(x, z + dz);
            var across = Free(x + dx, z);
            if (along) _directions[n++] = (0, dz);
            if (across) _directions[n++] = (dx, 0);
            if (along && across) _directions[n++] = (dx, dz);
        }
        else if (dx != 0)
        {
            var ahead = Free(x + dx, z);
            var up = Free(x, z + 1);
            var down = Free(x, z - 1);
            if (ahead)
            {
                _directions[n++] = (dx, 0);
                if (up) _directions[n++] = (dx, 1);
                if (down) _directions[n++] = (dx, -1);
            }
            if (up) _directions[n++] = (0, 1);
            if (down) _directions[n++] = (0, -1);
        }
        else
        {
            var ahead = Free(x, z + dz);
            var right = Free(x + 1, z);
            var left = Free(x - 1, z);
            if (ahead)
            {
                _directions[n++] = (0, dz);
                if (right) _directions[n++] = (1, dz);
                if (left) _directions[n++] = (-1, dz);
            }
            if (right) _directions[n++] = (1, 0);
            if (left) _directions[n++] = (-1, 0);
        }
        return n;
    }

    /// <summary>
    /// Runs from (x, z), reached by the step (dx, dz), until a cell worth queueing: the goal,
    /// a straight run's cell beside the end of an obstacle, or a diagonal run's cell from
    /// which a straight run finds one. -1 when the run ends against an obstacle first.
    /// </summary>
    private int Jump(int x, int z, int dx, int dz)
    {
        while (true)
        {
            if (!Free(x, z)) return -1;
            if (x == _goalX && z == _goalZ) return z * _width + x;
            if (dx != 0 && dz != 0)
            {
                if (Jump(x + dx, z, dx, 0) >= 0 || Jump(x, z + dz, 0, dz) >= 0) return z * _width + x;
            }
            else if (_clearance.At(x, z) is var open and >= 2)
            {
                // Open floor: every cell within open - 1 steps is walkable, so none of the next
                // open - 2 cells on the line has an obstacle beside it. Run past them at once,
                // unless the goal is among them.
                var skip = open - 2;
                if (dx != 0 ? z == _goalZ && (_goalX - x) * dx > 0 && (_goalX - x) * dx <= skip
                            : x == _goalX && (_goalZ - z) * dz > 0 && (_goalZ - z) * dz <= skip)
                    return _goalZ * _width + _goalX;
                x += dx * (skip + 1);
                z += dz * (skip + 1);
                continue;
            }
            else if (dx != 0)
            {
                if ((Free(x, z - 1) && !Free(x - dx, z - 1)) || (Free(x, z + 1) && !Free(x - dx, z + 1))) return z * _width + x;
            }
            else if ((Free(x - 1, z) && !Free(x - 1, z - dz)) || (Free(x + 1, z) && !Free(x + 1, z - dz)))
            {
                return z * _width + x;
            }
            // A diagonal step needs both of its sides free; a straight one needs the next cell.
            if (!Free(x + dx, z) || !Free(x, z + dz)) return -1;
            x += dx;
            z += dz;
        }
    }

    /// <summary>The path's cells from the jump points back to the start, each straight or diagonal leg filled in.</summary>
    private void Unwind(int startCell, int goalCell, List<int> cells)
    {
        for (var c = goalCell; c != startCell; c = _parent[c])
        {
            var p = _parent[c];
            var x = c % _width;
            var z = c / _width;
            var dx = Math.Sign(p % _width - x);
            var dz = Math.Sign(p / _width - z);
            // From this jump point back towards its parent, the parent itself left for the next leg.
            while (z * _width + x != p)
            {
                cells.Add(z * _width + x);
                x += dx;
                z += dz;
            }
        }
        cells.Reverse();
    }

    private bool Free(int x, int z) => x >= 0 && z >= 0 && x < _width && z < _depth && _walkable[z * _width + x];

    private static float Octile(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return Math.Max(dx, dz) + (Diagonal - 1) * Math.Min(dx, dz);
    }

    // ---- a binary heap of open cells, best first ----

    private readonly record struct Entry(float Estimate, float Cost, int Cell)
    {
        /// <summary>Lower estimate first; on a tie the one farther along, then the lower cell, so the order is fixed.</summary>
        public bool Before(in Entry other) =>
            Estimate < other.Estimate
            || (Estimate == other.Estimate && (Cost > other.Cost || (Cost == other.Cost && Cell < other.Cell)));
    }

    private void Push(Entry entry)
    {
        if (_count == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var i = _count++;
        while (i > 0)
        {
            var up = (i - 1) / 2;
            if (!entry.Before(_heap[up])) break;
            _heap[i] = _heap[up];
            i = up;
        }
        _heap[i] = entry;
    }

    private Entry Pop()
    {
        var top = _heap[0];
        var last = _heap[--_count];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _count) break;
            if (child + 1 < _count && _heap[child + 1].Before(_heap[child])) child++;
            if (!_heap[child].Before(last)) break;
            _heap[i] = _heap[child];
            i = child;
        }
        if (_count > 0) _heap[i] = last;
        return top;
    }
}
