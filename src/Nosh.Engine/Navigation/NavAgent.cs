using System.Numerics;
using Nosh.Engine.Maths;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable floor: along a path to a destination at its own
/// speed, or by offsets that the game moves it by. It never leaves walkable ground and
/// slides along walls.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed along a path, world units a second.</summary>
    [SceneField(Max = 100)] public float Speed = 3.5f;
    /// <summary>Speed gained or lost a second.</summary>
    [SceneField(Max = 10_000)] public float Acceleration = 8f;
    /// <summary>How fast it turns to face where it walks, degrees a second.</summary>
    [SceneField(Min = 0, Max = 100_000)] public float AngularSpeed = 360f;
    /// <summary>It stops this close to the destination.</summary>
    [SceneField(Min = 0, Max = 100)] public float StoppingDistance;
    /// <summary>How far its centre keeps from obstacles.</summary>
    [SceneField(Max = 5)] public float Radius = 0.3f;

    /// <summary>An agent stuck behind another this long walks through it, so that no two agents block each other for good.</summary>
    private const float GiveWaySeconds = 1.5f;

    private readonly List<Vector2> _corners = new();
    private int _corner;
    private float _blockedFor;

    public Vector3 Destination { get; private set; }
    public bool HasPath => _corner < _corners.Count;
    /// <summary>A stopped agent keeps its path but does not follow it.</summary>
    public bool IsStopped { get; set; }
    /// <summary>Whether other agents walk round this one; false lets them pass as if it were not there.</summary>
    public bool Obstructs { get; set; } = true;
    public Vector3 Velocity { get; private set; }
    public IReadOnlyList<Vector2> PathCorners => _corners;

    private NavGrid? Grid => Scene.Navigation.Grid;

    /// <summary>Walks to <paramref name="destination"/>, or the walkable point nearest it; false when no path leads there.</summary>
    public bool SetDestination(Vector3 destination)
    {
        Destination = destination;
        _corners.Clear();
        _corner = 0;
        var here = Flat(Owner.Position);
        var there = Flat(destination);
        if (Grid == null)
        {
            _corners.Add(there);
            return true;
        }
        var found = Grid.FindPath(here, there, _corners);
        if (found) Destination = new Vector3(_corners[^1].X, Owner.Position.Y, _corners[^1].Y);
        return found;
    }

    /// <summary>Forgets the path; the agent stands still.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _corner = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>The distance still to walk along the path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0;
            var total = Vector2.Distance(Flat(Owner.Position), _corners[_corner]);
            for (var i = _corner + 1; i < _corners.Count; i++) total += Vector2.Distance(_corners[i - 1], _corners[i]);
            return total;
        }
    }

    /// <summary>
    /// Moves by a world offset this frame, staying on walkable ground: where the offset
    /// would leave it, the agent slides along the edge instead.
    /// </summary>
    public void Move(Vector3 offset)
    {
        var position = Flat(Owner.Position);
        var delta = new Vector2(offset.X, offset.Z);
        var grid = Grid;
        if (grid == null)
        {
            SetFlat(position + delta);
            return;
        }
        if (!grid.IsWalkable(position))
        {
            // Put off the walkable floor by the game (a tween into a seat or behind a plant):
            // the agent walks back the nearest way first instead of being held where it is.
            var back = grid.NearestWalkable(position) - position;
            var reach = delta.Length();
            if (back.Length() >= reach)
            {
                SetFlat(position + (back.LengthSquared() > 0 ? Vector2.Normalize(back) * reach : Vector2.Zero));
                return;
            }
            position += back;
            delta = delta.LengthSquared() > 0 ? Vector2.Normalize(delta) * (reach - back.Length()) : delta;
        }
        // Short steps, so that a long offset cannot jump over a thin wall.
        var steps = Math.Max(1, (int)MathF.Ceiling(delta.Length() / (grid.CellSize * 0.5f)));
        var step = delta / steps;
        for (var i = 0; i < steps; i++)
        {
            var next = position + step;
            if (grid.IsWalkable(next)) position = next;
            else if (MathF.Abs(step.X) >= MathF.Abs(step.Y))
                position = TrySlide(grid, position, new Vector2(step.X, 0), new Vector2(0, step.Y));
            else
                position = TrySlide(grid, position, new Vector2(0, step.Y), new Vector2(step.X, 0));
        }
        // Not through another agent: round it where the floor allows, else stop short.
        var start = Flat(Owner.Position);
        var spaced = AgentSpacing.Step(this, start, position, keepRight: false, out var blocked);
        if (blocked) position = grid.IsWalkable(spaced) ? spaced : start;
        SetFlat(position);
    }

    /// <summary>Puts the agent at a point at once, the nearest walkable one.</summary>
    public void Warp(Vector3 position)
    {
        var p = Flat(position);
        if (Grid != null) p = Grid.NearestWalkable(p);
        SetFlat(p);
        ResetPath();
    }

    /// <summary>One frame of walking along the path.</summary>
    internal void FollowPath(float deltaTime)
    {
        if (!HasPath || IsStopped || deltaTime <= 0)
        {
            if (IsStopped || !HasPath) Velocity = Vector3.Zero;
            return;
        }
        var position = Flat(Owner.Position);
        var remaining = RemainingDistance;
        if (remaining <= MathF.Max(StoppingDistance, 1e-3f))
        {
            ResetPath();
            return;
        }

        var speed = new Vector2(Velocity.X, Velocity.Z).Length();
        // Slow down in time to stop at the end.
        var brake = MathF.Sqrt(2 * Acceleration * MathF.Max(0, remaining - StoppingDistance));
        var wanted = MathF.Min(Speed, brake);
        speed = speed < wanted ? MathF.Min(wanted, speed + Acceleration * deltaTime) : MathF.Max(wanted, speed - Acceleration * deltaTime);
        var travel = MathF.Max(speed * deltaTime, 1e-4f);

        var start = position;
        while (travel > 0 && HasPath)
        {
            var target = _corners[_corner];
            var d = Vector2.Distance(position, target);
            if (d <= travel)
            {
                position = target;
                travel -= d;
                _corner++;
            }
            else
            {
                position += (target - position) / d * travel;
                travel = 0;
            }
        }
        position = KeepApart(start, position, deltaTime);
        SetFlat(position);
        var moved = position - start;
        Velocity = new Vector3(moved.X, 0, moved.Y) / deltaTime;
        if (moved.LengthSquared() > 1e-10f)
        {
            var facing = Angles.LookRotation(new Vector3(moved.X, 0, moved.Y));
            Owner.Rotation = Angles.RotateTowards(Owner.Rotation, facing, AngularSpeed * deltaTime);
        }
        if (!HasPath) Velocity = Vector3.Zero;
    }

    /// <summary>The end of a path step, moved round any agent in the way; after a while in the way, straight through.</summary>
    private Vector2 KeepApart(Vector2 start, Vector2 end, float deltaTime)
    {
        var spaced = AgentSpacing.Step(this, start, end, keepRight: true, out var blocked);
        if (!blocked)
        {
            _blockedFor = 0;
            return end;
        }
        _blockedFor += deltaTime;
        var grid = Grid;
        if (_blockedFor > GiveWaySeconds || (grid != null && !grid.IsWalkable(spaced))) return end;
        // Stepped aside: the straight line to the next corner may now cut an obstacle.
        if (grid != null && HasPath && !grid.IsClear(spaced, _corners[_corner]))
        {
            var destination = Destination;
            SetFlat(spaced);
            SetDestination(destination);
        }
        return spaced;
    }

    private static Vector2 TrySlide(NavGrid grid, Vector2 position, Vector2 first, Vector2 second)
    {
        if (grid.IsWalkable(position + first)) return position + first;
        if (grid.IsWalkable(position + second)) return position + second;
        return position;
    }

    private void SetFlat(Vector2 p)
    {
        var y = Grid?.Height ?? Owner.Position.Y;
        Owner.Position = new Vector3(p.X, y, p.Y);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    protected internal override void Validate(SceneFaults faults)
    {
        if (Radius <= 0) faults.Field(nameof(Radius), $"must be positive, got {Radius}");
        if (Speed < 0) faults.Field(nameof(Speed), $"must not be negative, got {Speed}");
        if (Acceleration <= 0) faults.Field(nameof(Acceleration), $"must be positive, got {Acceleration}");
    }
}
