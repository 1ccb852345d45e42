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

    private readonly Dictionary<long, int> _first = new();
    private readonly HashSet<SceneObject> _owners = new();
    private int[] _next = Array.Empty<int>();
    private int[] _previous = Array.Empty<int>();
    private long[] _cell = Array.Empty<long>();
    private IReadOnlyList<NavAgent>? _agents;
    private float _size;
    private float _largestRadius;

    /// <summary>The indices <see cref="Near"/> found, kept between calls.</summary>
    public List<int> Found { get; } = new();

    /// <summary>Whether the filing is where every agent stands: between <see cref="Fill"/> and <see cref="Close"/>, when it could be made.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Files every agent by where it stands now; stays closed when that cannot be kept up.</summary>
    public void Fill(IReadOnlyList<NavAgent> agents)
    {
        IsOpen = false;
        _agents = agents;
        _first.Clear();
        _owners.Clear();
        var count = agents.Count;
        if (count < 2) return;
        if (_next.Length < count)
        {
            _next = new int[count];
            _previous = new int[count];
            _cell = new long[count];
        }
        _largestRadius = 0;
        for (var i = 0; i < count; i++)
        {
            var radius = agents[i].Radius;
            if (!float.IsFinite(radius)) return;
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
            if (!TryCellOf(agents[i].Owner.Position, out var cell)) return;
            Link(i, cell);
        }
        IsOpen = true;
    }

    /// <summary>Files agent <paramref name="index"/> again where it stands now, after it moved.</summary>
    public void Refile(int index)
    {
        if (!IsOpen) return;
        if (!TryCellOf(_agents![index].Owner.Position, out var cell))
        {
            Close();
            return;
        }
        if (cell == _cell[index]) return;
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
    /// <paramref name="agent"/> that could touch a circle of <paramref name="agent"/>'s radius
    /// at <paramref name="point"/>; false when the point is off the grid and every agent must be looked at.
    /// </summary>
    public bool Near(NavAgent agent, Vector2 point)
    {
        var found = Found;
        found.Clear();
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || MathF.Abs(point.X) > Reach || MathF.Abs(point.Y) > Reach) return false;
        // Past the contact's squared distance with its allowance for rounding.
        var reach = (agent.Radius + _largestRadius) * 1.01f + 0.01f;
        if (!float.IsFinite(reach)) return false;
        var x0 = (long)MathF.Floor((point.X - reach) / _size);
        var x1 = (long)MathF.Floor((point.X + reach) / _size);
        var z0 = (long)MathF.Floor((point.Y - reach) / _size);
        var z1 = (long)MathF.Floor((point.Y + reach) / _size);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                if (!_first.TryGetValue(Key(x, z), out var i)) continue;
                for (; i >= 0; i = _next[i])
                {
                    if (_agents![i] != agent) found.Add(i);
                }
            }
        return true;
    }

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
        _cell[index] = cell;
        _previous[index] = -1;
        _next[index] = _first.TryGetValue(cell, out var head) ? head : -1;
        if (_next[index] >= 0) _previous[_next[index]] = index;
        _first[cell] = index;
    }

    private void Unlink(int index)
    {
        var previous = _previous[index];
        var next = _next[index];
        if (previous >= 0) _next[previous] = next;
        else if (next >= 0) _first[_cell[index]] = next;
        else _first.Remove(_cell[index]);
        if (next >= 0) _previous[next] = previous;
    }
}
