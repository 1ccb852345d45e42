using System.Numerics;
using Nosh.Engine.Navigation;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;
using Nosh.Game.Staff;

namespace Nosh.App.Bot;

/// <summary>
/// The staff's view cones as a careful player reads them: where each staff member stands,
/// which way it looks, how far and how wide its cone reaches, where it is walking to, and
/// what stands in the way of its eyes. A player who has watched a patrol knows its stops
/// (where a guard or a cook stands, and which way it looks there) and that a guard stands
/// at least two seconds at each; so a staff member's next seconds are read as its walk to
/// where it is going, its stand there, and then a walk to any of its stops. A point is
/// threatened within some seconds when one of those cones, a little widened, would cover
/// it with nothing in between. Staff with no known stops (the waiters) are carried on
/// along their walk and then widened for every second, as they may turn anywhere.
/// </summary>
internal sealed class ConeWatch
{
    /// <summary>A cone may reach this much further than drawn, and a little further for every second ahead.</summary>
    private const float Reach = 0.6f;
    private const float ReachPerSecond = 0.15f;
    /// <summary>Degrees added to each side of a cone: the staff sway as they walk and turn.</summary>
    private const float Turn = 12f;
    /// <summary>For staff whose stops are not known: reach and degrees added for every second past their walk.</summary>
    private const float WanderReachPerSecond = 0.6f;
    private const float WanderTurnPerSecond = 45f;
    /// <summary>Near enough, a staff member sees whichever way it faces.</summary>
    private const float Close = 0.8f;
    /// <summary>The seconds ahead are read at this step, up to <see cref="Horizon"/>.</summary>
    private const float Step = 0.25f;
    private const float Horizon = 8f;
    /// <summary>The shortest stand of a guard at a stop, and how long it takes to turn to its look point.</summary>
    private const float GuardStand = 2f;
    private const float TurnSeconds = 0.6f;

    /// <summary>The floor in squares of this size, for what the cones have covered so far.</summary>
    private const float MemoryCell = 1f;
    private const int MemoryEveryFrames = 10;

    private readonly List<Watcher> _watchers = new();
    private readonly Dictionary<SceneObject, Track> _tracks = new();
    private readonly List<Vector2> _path = new();
    private Vector2 _memoryMin;
    private int _memoryWidth;
    private int _memoryDepth;
    private int[] _covered = [];
    private int _looks;
    private int _frames;
    private GameScene? _scene;
    private Vector2? _cleared;
    private Watcher? _clearer;
    private float _clearedFrom;

    /// <summary>Reads every cone as it stands this frame, and where each will look in the seconds ahead.</summary>
    public void Look(GameScene scene)
    {
        _scene = scene;
        _watchers.Clear();
        _frames++;
        foreach (var cone in scene.FindAll<FovScript>())
        {
            var owner = cone.Owner;
            var agent = cone.GetComponent<NavAgent>();
            var here = Flat(owner.Position);
            var walking = agent != null && agent.HasPath && agent.RemainingDistance > 0.1f && !agent.IsStopped;
            if (!_tracks.TryGetValue(owner, out var track)) _tracks[owner] = track = new Track();
            if (walking) track.StoodSince = _frames;
            var destination = agent == null ? here : Flat(agent.Destination);
            if (Vector2.Distance(destination, track.Destination) > 0.05f)
            {
                track.Destination = destination;
                track.HeadedSince = _frames;
            }
            var clears = cone.GetComponent<GuardAI>() == null && cone.GetComponent<CookerAI>() == null;
            var watcher = new Watcher(owner.Position.Y, cone.viewRadius, cone.viewAngle / 2, cone.obstacleMask, MathF.Max(0.5f, agent?.Speed ?? 1f), clears);
            Foresee(watcher, cone, agent, here, Flat(owner.Forward), walking, track);
            _watchers.Add(watcher);
        }
    }

    /// <summary>
    /// Remembers, every few frames, which squares of the floor a cone reached: a player
    /// learns where the staff keep looking. <see cref="Coverage"/> reads it back.
    /// </summary>
    public void Remember(NavGrid floor)
    {
        if (_frames % MemoryEveryFrames != 1) return;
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
    public float Threat(Vector2 p, float seconds) => Threat(p, 0, seconds);

    /// <summary>The threat to a point from the cones as they will stand between two times ahead.</summary>
    public float Threat(Vector2 p, float fromSeconds, float toSeconds)
    {
        var worst = 0f;
        foreach (var w in _watchers)
        {
            foreach (var pose in w.Poses)
            {
                if (pose.Seconds > toSeconds + 1e-4f) break;
                if (pose.Seconds < fromSeconds - Step) continue;
                worst = MathF.Max(worst, Cover(w, pose, p));
            }
            if (_cleared is { } place && w == _clearer && toSeconds > _clearedFrom) worst = MathF.Max(worst, ClearingThreat(w, place, p, fromSeconds, toSeconds));
        }
        return worst;
    }

    /// <summary>
    /// Reads the cones as they will be if a meal ends at <paramref name="place"/> in
    /// <paramref name="seconds"/>: a waiter comes straight over to clear the plate then.
    /// Null forgets it.
    /// </summary>
    public void ExpectMealEnd(Vector2? place, float seconds)
    {
        _cleared = place;
        _clearedFrom = seconds;
        _clearer = null;
        if (place is not { } at) return;
        // The waiter nearest the place then is the one that comes.
        var nearest = float.PositiveInfinity;
        foreach (var w in _watchers)
        {
            if (!w.Clears) continue;
            var d = Vector2.Distance(StartOfClearing(w), at);
            if (d >= nearest) continue;
            nearest = d;
            _clearer = w;
        }
    }

    /// <summary>Where a waiter stands when the meal ends, by its foreseen walk.</summary>
    private Vector2 StartOfClearing(Watcher w)
    {
        foreach (var pose in w.Poses)
        {
            if (pose.Seconds >= _clearedFrom - 1e-4f) return pose.Eye;
        }
        return w.Poses[^1].Eye;
    }

    /// <summary>The threat from a waiter that sets off to clear the plate at the place as the meal ends.</summary>
    private float ClearingThreat(Watcher w, Vector2 place, Vector2 p, float fromSeconds, float toSeconds)
    {
        var start = StartOfClearing(w);
        var leg = place - start;
        var length = leg.Length();
        if (length < 1e-3f) return Cover(w, new Pose(toSeconds, start, p - start, 0, 0), p);
        var worst = 0f;
        for (var t = MathF.Max(fromSeconds, _clearedFrom); t <= toSeconds + 1e-4f; t += Step)
        {
            var eye = start + leg * MathF.Min(1f, w.Speed * (t - _clearedFrom) / length);
            worst = MathF.Max(worst, Cover(w, new Pose(t, eye, leg, ReachPerSecond * (t - _clearedFrom), 0), p));
        }
        return worst;
    }

    /// <summary>The worst threat along a route walked from its start at <paramref name="speed"/>, sampled every few steps.</summary>
    public float RouteThreat(Vector2 from, IReadOnlyList<Vector2> corners, float speed, float startSeconds, float maxSeconds = 3f)
    {
        var worst = Threat(from, startSeconds, startSeconds + Step);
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
                worst = MathF.Max(worst, Threat(p, t - Step, t + Step));
            }
            seconds += leg / speed;
            at = corner;
        }
        return worst;
    }

    /// <summary>How far into one foreseen cone a point lies: 0 when it is out of it.</summary>
    private float Cover(Watcher w, Pose pose, Vector2 p)
    {
        var reach = w.Radius + Reach + pose.ExtraReach;
        var to = p - pose.Eye;
        var distance = to.Length();
        if (distance >= reach) return 0;
        if (distance >= Close + pose.ExtraReach)
        {
            var half = w.HalfAngle + Turn + pose.ExtraTurn;
            if (half < 180 && Angle(pose.Forward, to) >= half) return 0;
            if (Blocked(w, pose.Eye, p)) return 0;
        }
        return reach - distance;
    }

    /// <summary>Where one staff member will stand and look at each step of the seconds ahead.</summary>
    private void Foresee(Watcher w, FovScript cone, NavAgent? agent, Vector2 here, Vector2 forward, bool walking, Track track)
    {
        var stops = Stops(cone);
        var speed = MathF.Max(0.5f, agent?.Speed ?? 1f);
        var cook = cone.GetComponent<CookerAI>() != null;
        _path.Clear();
        if (walking) RemainingWalk(agent!, here, _path);
        var walk = LevelMap.Length(here, _path);
        var arrival = walk / speed;
        var end = _path.Count > 0 ? _path[^1] : here;
        var lastLeg = _path.Count > 0 ? _path[^1] - (_path.Count > 1 ? _path[^2] : here) : forward;
        var look = LookAt(stops, end, lastLeg);
        // When it may set off again: a guard stands at least two seconds; a cook is sent on two
        // to four seconds after it was sent here, arrived or not; others may go at any moment.
        var stood = (_frames - track.StoodSince) / 60f;
        var headed = (_frames - track.HeadedSince) / 60f;
        var free = stops.Count == 0 ? arrival
            : cook ? MathF.Max(0, GuardStand - headed)
            : walking ? arrival + GuardStand : MathF.Max(0, GuardStand - stood);
        for (var t = 0f; t <= Horizon + 1e-4f; t += Step)
        {
            var extra = ReachPerSecond * t;
            if (t <= MathF.Min(arrival, free) || stops.Count == 0 && t <= arrival)
            {
                var (eye, facing) = Along(here, _path, speed * t, forward);
                w.Poses.Add(new Pose(t, eye, facing, extra, 0));
                continue;
            }
            if (stops.Count == 0)
            {
                // Past its walk a waiter may turn any way: a cone that widens with every second.
                var past = t - arrival;
                w.Poses.Add(new Pose(t, end, lastLeg, extra + WanderReachPerSecond * past, WanderTurnPerSecond * past));
                continue;
            }
            var from = t <= free ? end : Along(here, _path, speed * free, forward).Eye;
            if (t <= free || !cook)
            {
                // Standing where it went: turning to its look point, then looking there.
                var standing = t - MathF.Min(arrival, free);
                if (standing < TurnSeconds + Step) w.Poses.Add(new Pose(t, from, lastLeg, extra, 0));
                w.Poses.Add(new Pose(t, from, look, extra, 0));
                if (t <= free) continue;
            }
            // Free to go: on its way to any of its stops, or there already, looking where that stop looks.
            var gone = speed * (t - free);
            foreach (var (stop, stopLook) in stops)
            {
                var leg = stop - from;
                var length = leg.Length();
                if (length < 1e-3f) continue;
                var on = from + leg * MathF.Min(1f, gone / length);
                w.Poses.Add(new Pose(t, on, leg, extra, 0));
                if (gone >= length) w.Poses.Add(new Pose(t, stop, stopLook, extra, 0));
            }
        }
    }

    /// <summary>A guard's or a cook's stops, each with the way it looks there; none for other staff.</summary>
    private static List<(Vector2 At, Vector2 Look)> Stops(FovScript cone)
    {
        var points = cone.GetComponent<GuardAI>()?.GuardCheckpoints ?? cone.GetComponent<CookerAI>()?.CheckPoints;
        var stops = new List<(Vector2, Vector2)>();
        if (points == null) return stops;
        foreach (var point in points)
        {
            if (point.ChildCount == 0) continue;
            var at = Flat(point.Position);
            stops.Add((at, Flat(point.GetChild(0).Position) - at));
        }
        return stops;
    }

    /// <summary>Which way a staff member will look at the end of its walk: the look of the stop there, else on as it walks.</summary>
    private static Vector2 LookAt(List<(Vector2 At, Vector2 Look)> stops, Vector2 end, Vector2 walking)
    {
        var best = walking;
        var nearest = 1.5f;
        foreach (var (at, look) in stops)
        {
            var d = Vector2.Distance(at, end);
            if (d >= nearest) continue;
            nearest = d;
            best = look;
        }
        return best;
    }

    /// <summary>The corners still ahead of an agent on its path: from the leg nearest where it stands.</summary>
    private static void RemainingWalk(NavAgent agent, Vector2 here, List<Vector2> into)
    {
        var corners = agent.PathCorners;
        var first = 0;
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < corners.Count; i++)
        {
            var start = i == 0 ? corners[0] : corners[i - 1];
            var d = DistanceToSegment(here, start, corners[i]);
            if (d >= nearest - 1e-4f) continue;
            nearest = d;
            first = i;
        }
        for (var i = first; i < corners.Count; i++) into.Add(corners[i]);
    }

    /// <summary>The point a distance along a route from its start, and the way the route goes there.</summary>
    private static (Vector2 Eye, Vector2 Facing) Along(Vector2 from, List<Vector2> corners, float distance, Vector2 facing)
    {
        var at = from;
        foreach (var corner in corners)
        {
            var leg = corner - at;
            var length = leg.Length();
            if (length > 1e-4f)
            {
                facing = leg;
                if (distance <= length) return (at + leg * (distance / length), facing);
                distance -= length;
            }
            at = corner;
        }
        return (at, facing);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var share = ab.LengthSquared() < 1e-8f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * share);
    }

    private bool Blocked(Watcher w, Vector2 eye, Vector2 p)
    {
        var from = new Vector3(eye.X, w.Height, eye.Y);
        var to = new Vector3(p.X, w.Height, p.Y) - from;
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

    /// <summary>One cone's reach, its staff member's speed, whether it clears tables (a waiter), and the poses it will take in the seconds ahead, in time order.</summary>
    private sealed record Watcher(float Height, float Radius, float HalfAngle, Nosh.Engine.Physics.LayerMask Obstacles, float Speed, bool Clears)
    {
        public List<Pose> Poses { get; } = new();
    }

    /// <summary>Where a cone may stand and look a number of seconds ahead, and how much wider it may be then.</summary>
    private readonly record struct Pose(float Seconds, Vector2 Eye, Vector2 Forward, float ExtraReach, float ExtraTurn);

    /// <summary>What the bot has seen of one staff member: since when it has stood still, and since when it has headed where it goes.</summary>
    private sealed class Track
    {
        public int StoodSince;
        public int HeadedSince;
        public Vector2 Destination = new(float.NaN);
    }
}
