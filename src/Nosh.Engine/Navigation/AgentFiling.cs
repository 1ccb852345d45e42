using System.Numerics;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Navigation;

/// <summary>
/// The scene's agents filed by where they stand on a grid of square cells, for the keeping
/// apart of a crowd: an agent's step looks only at the agents in the cells round its end,
/// not at every agent. Filed at the start of the agents' moves and kept up as each moves, so
/// that within the moves the filing is where every agent stands. Where that cannot be known
/// (an agent carried by another's object, a point not on the grid) it stays off, and every
/// agent is looked at, as before.
/// </summary>
internal sealed class AgentFiling
{
    /// <summary>Beyond this distance from the origin a point is not filed: the float rounding there would pass the allowance below.</summary>
    private const float Reach = 10_000f;

    private readonly CellHeads _first = new();
    private readonly HashSet<SceneObject> _owners = new();
    private Filed[] _filed = Array.Empty<Filed>();
    private IReadOnlyList<NavAgent>? _agents;
    private float _size;
    private float _largestRadius;

    private int[] _found = Array.Empty<int>();
    private int _foundCount;

    /// <summary>The indices <see cref="Near"/> found, until its next call.</summary>
    public ReadOnlySpan<int> Found => _found.AsSpan(0, _foundCount);

    /// <summary>Whether the filing is where every agent stands: between <see cref="Fill"/> and <see cref="Close"/>, when it could be made.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Files every agent by where it stands now; stays closed when that cannot be kept up.</summary>
    public void Fill(IReadOnlyList<NavAgent> agents)
    {
        IsOpen = false;
        _agents = agents;
        _owners.Clear();
        var count = agents.Count;
        if (count < 2) return;
        if (_filed.Length < count)
        {
            _filed = new Filed[count];
            _found = new int[count];
        }
        _first.Clear(count);
        _largestRadius = 0;
        for (var i = 0; i < count; i++)
        {
            var radius = agents[i].Radius;
            if (!float.IsFinite(radius)) return;
            _filed[i].Radius = radius;
            _filed[i].Obstructs = agents[i].Obstructs && agents[i].IsLive;
            _largestRadius = MathF.Max(_largestRadius, radius);
            if (!_owners.Add(agents[i].Owner)) return;
        }
        // An agent moved with another's object would move without being filed again.
        for (var i = 0; i < count; i++)
        {
            for (var o = agents[i].Owner.Parent; o != null; o = o.Parent)
            {
                if (_owners.Contains(o)) return;
            }
        }
        _size = MathF.Max(2 * _largestRadius * 1.01f + 0.01f, 0.05f);
        for (var i = 0; i < count; i++)
        {
            var position = agents[i].Owner.Position;
            if (!TryCellOf(position, out var cell)) return;
            _filed[i].Place = new Vector2(position.X, position.Z);
            Link(i, cell);
        }
        IsOpen = true;
    }

    /// <summary>Files agent <paramref name="index"/> again where it stands now, after it moved.</summary>
    public void Refile(int index)
    {
        if (!IsOpen) return;
        var position = _agents![index].Owner.Position;
        if (!TryCellOf(position, out var cell))
        {
            Close();
            return;
        }
        _filed[index].Place = new Vector2(position.X, position.Z);
        if (cell == _filed[index].Cell) return;
        Unlink(index);
        Link(index, cell);
    }

    /// <summary>Ends the filing: outside the agents' moves, agents may be moved without being filed again.</summary>
    public void Close()
    {
        IsOpen = false;
        _agents = null;
    }

    /// <summary>
    /// Puts in <see cref="Found"/>, in no particular order, every agent other than
    /// <paramref name="agent"/> in others' way (it obstructs and is live) that a circle of
    /// <paramref name="agent"/>'s radius at <paramref name="point"/> touches, with the keeping
    /// apart's allowance for rounding (the others it passes by without a change); false when
    /// the point is off the grid and every agent must be looked at.
    /// </summary>
    public bool Near(NavAgent agent, Vector2 point)
    {
        _foundCount = 0;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || MathF.Abs(point.X) > Reach || MathF.Abs(point.Y) > Reach) return false;
        // Past the contact's squared distance with its allowance for rounding.
        var reach = (agent.Radius + _largestRadius) * 1.01f + 0.01f;
        if (!float.IsFinite(reach)) return false;
        var radius = agent.Radius;
        var filed = _filed;
        var found = _found;
        var count = 0;
        var x0 = (long)MathF.Floor((point.X - reach) / _size);
        var x1 = (long)MathF.Floor((point.X + reach) / _size);
        var z0 = (long)MathF.Floor((point.Y - reach) / _size);
        var z1 = (long)MathF.Floor((point.Y + reach) / _size);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                for (var i = _first.Get(Key(x, z)); i >= 0; i = filed[i].Next)
                {
                    // The keeping apart's own first tests, on the filed place: the same answer. Each
                    // agent is written down and kept only if near, which a crowd cannot foresee.
                    found[count] = i;
                    count += filed[i].Obstructs && !AgentSpacing.WellClear(point - filed[i].Place, radius + filed[i].Radius) ? 1 : 0;
                }
            }
        // The agent itself, if filed near its own step's end.
        for (var k = 0; k < count; k++)
        {
            if (_agents![found[k]] != agent) continue;
            found[k] = found[--count];
            break;
        }
        _foundCount = count;
        return true;
    }

    /// <summary>Where agent <paramref name="index"/> stands on the floor (x, z), as filed: where it stands now.</summary>
    public Vector2 PlaceOf(int index) => _filed[index].Place;

    private bool TryCellOf(Vector3 position, out long cell)
    {
        cell = 0;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z) || MathF.Abs(position.X) > Reach || MathF.Abs(position.Z) > Reach) return false;
        cell = Key((long)MathF.Floor(position.X / _size), (long)MathF.Floor(position.Z / _size));
        return true;
    }

    private static long Key(long x, long z) => (x << 32) ^ (z & 0xFFFFFFFFL);

    private void Link(int index, long cell)
    {
        ref var filed = ref _filed[index];
        filed.Cell = cell;
        filed.Previous = -1;
        filed.Next = _first.Get(cell);
        if (filed.Next >= 0) _filed[filed.Next].Previous = index;
        _first.Set(cell, index);
    }

    private void Unlink(int index)
    {
        ref var filed = ref _filed[index];
        if (filed.Previous >= 0) _filed[filed.Previous].Next = filed.Next;
        else _first.Set(filed.Cell, filed.Next);
        if (filed.Next >= 0) _filed[filed.Next].Previous = filed.Previous;
    }

    /// <summary>
    /// An agent as filed: where it stood on the floor (x, z), its radius and whether it is in
    /// others' way (it obstructs and is live), which a step's keeping apart reads of every
    /// agent near it; its cell and its neighbours in the cell's list. Within the agents' moves
    /// only their places change.
    /// </summary>
    private struct Filed
    {
        public Vector2 Place;
        public float Radius;
        public bool Obstructs;
        public int Next;
        public int Previous;
        public long Cell;
    }

    /// <summary>
    /// The first agent filed in each cell, -1 for none: a table of open addressing, emptied at
    /// each filling by moving to a new generation rather than clearing it. A cell left empty
    /// keeps its slot, holding -1, until then.
    /// </summary>
    private sealed class CellHeads
    {
        private Slot[] _slots = new Slot[16];
        private int _generation = 1;
        private int _used;

        /// <summary>Empties the table, with room for the cells of <paramref name="agents"/> agents and as many moves.</summary>
        public void Clear(int agents)
        {
            _used = 0;
            if (_slots.Length < 4 * agents) _slots = new Slot[(int)BitOperations.RoundUpToPowerOf2((uint)(4 * agents))];
            else if (++_generation == int.MaxValue) { Array.Clear(_slots); _generation = 1; }
        }

        public int Get(long cell)
        {
            var slots = _slots;
            var mask = slots.Length - 1;
            for (var s = Hash(cell, mask); ; s = (s + 1) & mask)
            {
                ref var slot = ref slots[s];
                if (slot.Generation != _generation) return -1;
                if (slot.Cell == cell) return slot.First;
            }
        }

        public void Set(long cell, int first)
        {
            if (2 * (_used + 1) > _slots.Length) Grow();
            var mask = _slots.Length - 1;
            for (var s = Hash(cell, mask); ; s = (s + 1) & mask)
            {
                ref var slot = ref _slots[s];
                if (slot.Generation != _generation)
                {
                    slot = new Slot(cell, first, _generation);
                    _used++;
                    return;
                }
                if (slot.Cell == cell)
                {
                    slot.First = first;
                    return;
                }
            }
        }

        /// <summary>Twice the slots, the cells in use set again.</summary>
        private void Grow()
        {
            var old = _slots;
            var generation = _generation;
            _slots = new Slot[old.Length * 2];
            _generation = 1;
            _used = 0;
            foreach (var slot in old)
            {
                if (slot.Generation == generation) Set(slot.Cell, slot.First);
            }
        }

        private static int Hash(long cell, int mask) => (int)(((ulong)cell * 0x9E3779B97F4A7C15UL) >> 32) & mask;

        private struct Slot(long cell, int first, int generation)
        {
            public long Cell = cell;
            public int First = first;
            public int Generation = generation;
        }
    }
}
