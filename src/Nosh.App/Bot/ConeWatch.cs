using System.Numerics;
using Nosh.Engine.Navigation;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;
using Nosh.Game.Staff;

namespace Nosh.App.Bot;

/// <summary>
/// The staff's view cones as a careful player reads them: where each staff member stands,
/// which way it looks, how far and how wide its cone reaches, which way it is walking, and
/// what stands in the way of its eyes. A point is threatened within some seconds when a
/// cone, carried on along the staff member's walk and widened for the turns it might make
/// meanwhile, would cover it with nothing in between.
/// </summary>
internal sealed class ConeWatch
{
    /// <summary>A cone may reach this much further than drawn, and further still for every second ahead.</summary>
    private const float Reach = 0.6f;
    private const float ReachPerSecond = 0.6f;
    /// <summary>Degrees added to each side of a cone, and for every second ahead: staff turn at checkpoints.</summary>
    private const float Turn = 12f;
    private const float TurnPerSecond = 45f;
    /// <summary>How many seconds of a staff member's walk are carried on.</summary>
    private const float WalkAhead = 4f;

    /// <summary>The floor in squares of this size, for what the cones have covered so far.</summary>
    private const float MemoryCell = 1f;
    private const int MemoryEveryFrames = 10;

    private readonly List<Watcher> _watchers = new();
    private Vector2 _memoryMin;
    private int _memoryWidth;
    private int _memoryDepth;
    private int[] _covered = [];
    private int _looks;
    private int _frames;
    private GameScene? _scene;

    public IReadOnlyList<Watcher> Watchers => _watchers;

    /// <summary>Reads every cone as it stands this frame.</summary>
    public void Look(GameScene scene)
    {
        _scene = scene;
        _watchers.Clear();
        foreach (var cone in scene.FindAll<FovScript>())
        {
            var owner = cone.Owner;
            var forward = owner.Forward;
            var velocity = cone.GetComponent<NavAgent>()?.Velocity ?? Vector3.Zero;
            _watchers.Add(new Watcher(owner.Position, Flat(forward), Flat(velocity), cone.viewRadius, cone.viewAngle / 2, cone.obstacleMask));
        }
    }

    /// <summary>
    /// Remembers, every few frames, which squares of the floor a cone reached: a player
    /// learns where the staff keep looking. <see cref="Coverage"/> reads it back.
    /// </summary>
    public void Remember(NavGrid floor)
    {
        if (_frames++ % MemoryEveryFrames != 0) return;
        if (_covered.Length == 0)
        {
            _memoryMin = floor.Min;
            _memoryWidth = Math.Max(1, (int)MathF.Ceiling(floor.Width * floor.CellSize / MemoryCell));
            _memoryDepth = Math.Max(1, (int)MathF.Ceiling(floor.Depth * floor.CellSize / MemoryCell));
            _covered = new int[_memoryWidth * _memoryDepth];
        }
        _looks++;
        for (var z = 0; z < _memoryDepth; z++)
        for (var x = 0; x < _memoryWidth; x++)
        {
            var centre = _memoryMin + new Vector2((x + 0.5f) * MemoryCell, (z + 0.5f) * MemoryCell);
            if (Threatened(centre, 0)) _covered[z * _memoryWidth + x]++;
        }
    }

    /// <summary>The share of the looks so far in which a cone reached the square of this point: 0 never, 1 always.</summary>
    public float Coverage(Vector2 p)
    {
        if (_looks == 0) return 0;
        var x = (int)MathF.Floor((p.X - _memoryMin.X) / MemoryCell);
        var z = (int)MathF.Floor((p.Y - _memoryMin.Y) / MemoryCell);
        if (x < 0 || z < 0 || x >= _memoryWidth || z >= _memoryDepth) return 0;
        return _covered[z * _memoryWidth + x] / (float)_looks;
    }

    /// <summary>Whether a cone could see the point within <paramref name="seconds"/>.</summary>
    public bool Threatened(Vector2 p, float seconds) => Threat(p, seconds) > 0;

    /// <summary>How deep the point lies inside the nearest threatening cone (0 when none threatens it); larger is worse.</summary>
    public float Threat(Vector2 p, float seconds)
    {
        var worst = 0f;
        foreach (var w in _watchers)
        {
            var eye = Flat(w.Position) + w.Velocity * MathF.Min(seconds, WalkAhead);
            var reach = w.Radius + Reach + ReachPerSecond * seconds;
            var to = p - eye;
            var distance = to.Length();
            if (distance >= reach) continue;
            var close = distance < 0.8f + ReachPerSecond * seconds;
            if (!close)
            {
                var half = w.HalfAngle + Turn + TurnPerSecond * seconds;
                if (half < 180 && Angle(w.Forward, to) >= half) continue;
                if (Blocked(w, eye, p)) continue;
            }
            worst = MathF.Max(worst, reach - distance);
        }
        return worst;
    }

    /// <summary>The worst threat along a route walked from its start at <paramref name="speed"/>, sampled every few steps.</summary>
    public float RouteThreat(Vector2 from, IReadOnlyList<Vector2> corners, float speed, float startSeconds, float maxSeconds = 3f)
    {
        var worst = Threat(from, startSeconds);
        var at = from;
        var seconds = startSeconds;
        foreach (var corner in corners)
        {
            var leg = Vector2.Distance(at, corner);
            var samples = Math.Max(1, (int)MathF.Ceiling(leg / 0.4f));
            for (var i = 1; i <= samples; i++)
            {
                var p = Vector2.Lerp(at, corner, i / (float)samples);
                var t = seconds + leg * i / samples / speed;
                if (t > maxSeconds) return worst;
                worst = MathF.Max(worst, Threat(p, t));
            }
            seconds += leg / speed;
            at = corner;
        }
        return worst;
    }

    /// <summary>The nearest staff member's distance from a point, or infinity with no staff.</summary>
    public float NearestStaff(Vector2 p)
    {
        var nearest = float.PositiveInfinity;
        foreach (var w in _watchers) nearest = MathF.Min(nearest, Vector2.Distance(Flat(w.Position), p));
        return nearest;
    }

    private bool Blocked(Watcher w, Vector2 eye, Vector2 p)
    {
        var from = new Vector3(eye.X, w.Position.Y, eye.Y);
        var to = new Vector3(p.X, w.Position.Y, p.Y) - from;
        var distance = to.Length();
        // What stands right at the point (the stand one eats at) hides nothing.
        if (distance < 0.5f) return false;
        return _scene!.Physics.Raycast(new Ray(from, to / distance), distance - 0.3f, w.Obstacles, out _);
    }

    private static float Angle(Vector2 forward, Vector2 to)
    {
        if (to.LengthSquared() < 1e-8f || forward.LengthSquared() < 1e-8f) return 0;
        var cos = Vector2.Dot(Vector2.Normalize(forward), Vector2.Normalize(to));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    internal readonly record struct Watcher(Vector3 Position, Vector2 Forward, Vector2 Velocity, float Radius, float HalfAngle, Nosh.Engine.Physics.LayerMask Obstacles);
}
