using System.Numerics;
using Nosh.Engine.Physics;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Navigation;

/// <summary>
/// The agents of one scene and the walkable grid they walk on, computed when the scene
/// is built from its walkable areas and the solid colliders standing on them.
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>The most cells a scene's walkable grid may have: 200 by 200 units at the usual 0.1-unit cells.</summary>
    public const int MaxCells = 4_000_000;

    private readonly List<NavAgent> _agents = new();
    private readonly AgentFiling _filing = new();

    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>The walkable grid; null when the scene has no walkable area, and agents then walk anywhere.</summary>
    public NavGrid? Grid { get; private set; }

    /// <summary>Where the agents stand, filed by cell, while they move; closed at any other time.</summary>
    internal AgentFiling Filing => _filing;

    /// <summary>Whether the agents are filed by cell while they move; off, every step looks at every agent (the same steps, slower in a crowd).</summary>
    internal bool FilesAgents { get; set; } = true;

    internal void Register(NavAgent agent)
    {
        _filing.Close();
        _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        _filing.Close();
        _agents.Remove(agent);
    }

    /// <summary>Moves every live agent along its path.</summary>
    internal void MoveAgents(float deltaTime)
    {
        if (FilesAgents) _filing.Fill(_agents);
        try
        {
            for (var i = 0; i < _agents.Count; i++)
            {
                if (!_agents[i].IsLive) continue;
                _agents[i].FollowPath(deltaTime);
                _filing.Refile(i);
            }
        }
        finally
        {
            _filing.Close();
        }
    }

    /// <summary>Computes the grid from the scene's walkable areas and obstacles.</summary>
    internal void Build(GameScene scene, IReadOnlyList<Collider> colliders) => Grid = Compute(scene, colliders);

    /// <summary>
    /// The grid the scene would walk on if it started now, from its live walkable areas and
    /// obstacles: for checks of a scene that is built but not yet started. Null with no area.
    /// </summary>
    public static NavGrid? Compute(GameScene scene) => Compute(scene, scene.Physics.Colliders);

    private static NavGrid? Compute(GameScene scene, IReadOnlyList<Collider> colliders)
    {
        var areas = scene.FindAll<WalkableArea>();
        if (areas.Count == 0) return null;
        if (GridCells(areas) > MaxCells) throw new InvalidOperationException($"the walkable areas of scene '{scene.Name}' span more than {MaxCells} cells");
        var radius = 0f;
        foreach (var agent in scene.FindAll<NavAgent>(includeInactive: true)) radius = MathF.Max(radius, agent.Radius);
        if (radius == 0) radius = 0.3f;

        var cell = areas.Min(a => a.CellSize);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var a in areas)
        {
            var c = a.Owner.Position;
            var half = a.Size / 2;
            min = Vector2.Min(min, new Vector2(c.X, c.Z) - half);
            max = Vector2.Max(max, new Vector2(c.X, c.Z) + half);
        }
        var floor = areas[0].Owner.Position.Y;
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cell));
        var walkable = new bool[width * depth];
        var probe = new NavGrid(min, width, depth, cell, floor, walkable);

        foreach (var a in areas)
        {
            var c = a.Owner.Position;
            var lo = new Vector2(c.X, c.Z) - a.Size / 2 + new Vector2(radius);
            var hi = new Vector2(c.X, c.Z) + a.Size / 2 - new Vector2(radius);
            for (var z = 0; z < depth; z++)
                for (var x = 0; x < width; x++)
                {
                    var p = probe.CenterOf(x, z);
                    if (p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y) walkable[z * width + x] = true;
                }
        }

        var obstacleTop = areas.Max(a => a.ObstacleHeight);
        foreach (var collider in colliders)
        {
            if (!IsObstacle(collider, floor, obstacleTop)) continue;
            var (bmin, bmax) = collider.FloorBounds();
            var (x0, z0) = probe.CellOf(bmin - new Vector2(radius));
            var (x1, z1) = probe.CellOf(bmax + new Vector2(radius));
            for (var z = Math.Max(0, z0); z <= Math.Min(depth - 1, z1); z++)
                for (var x = Math.Max(0, x0); x <= Math.Min(width - 1, x1); x++)
                {
                    var i = z * width + x;
                    if (walkable[i] && collider.FloorDistance(probe.CenterOf(x, z)) < radius) walkable[i] = false;
                }
        }
        return probe;
    }

    /// <summary>How many cells the grid over these areas has (as a real number, so that it never overflows).</summary>
    public static double GridCells(IReadOnlyList<WalkableArea> areas)
    {
        if (areas.Count == 0) return 0;
        var cell = (double)areas.Min(a => a.CellSize);
        double minX = double.MaxValue, minZ = double.MaxValue, maxX = double.MinValue, maxZ = double.MinValue;
        foreach (var a in areas)
        {
            var c = a.Owner.Position;
            minX = Math.Min(minX, c.X - a.Size.X / 2.0);
            maxX = Math.Max(maxX, c.X + a.Size.X / 2.0);
            minZ = Math.Min(minZ, c.Z - a.Size.Y / 2.0);
            maxZ = Math.Max(maxZ, c.Z + a.Size.Y / 2.0);
        }
        return Math.Max(1, Math.Ceiling((maxX - minX) / cell)) * Math.Max(1, Math.Ceiling((maxZ - minZ) / cell));
    }

    /// <summary>Solid, live colliders that stand on the floor and do not belong to a walking agent.</summary>
    private static bool IsObstacle(Collider c, float floor, float obstacleTop)
    {
        if (c.IsTrigger || !c.IsLiveCollider) return false;
        for (var o = c.Owner; o != null; o = o.Parent)
        {
            if (o.GetComponent<NavAgent>() != null) return false;
        }
        var (bottom, top) = c.HeightRange();
        return top > floor + 0.05f && bottom < floor + obstacleTop;
    }
}
