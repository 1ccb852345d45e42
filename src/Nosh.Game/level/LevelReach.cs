using System.Numerics;
using Nosh.Engine.Navigation;
using Nosh.Engine.Physics;
using Nosh.Engine.Scene;
using Nosh.Game.Props;

namespace Nosh.Game.Level;

/// <summary>
/// Checks that the character can walk, over the level's walkable floor as the staff's
/// largest radius leaves it, from its start to every place the level needs: each chair's
/// walk point (where a food zone sends it; the end of that walk must touch the chair's
/// trigger), every standing food spot, the cash register and the door (some floor it can
/// reach must bring its collider into their triggers). A level that fails cannot be won.
/// </summary>
internal static class LevelReach
{
    private static readonly (int Dx, int Dz)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    public static void Check(GameScene scene, SceneFaults faults, string file)
    {
        var player = scene.FindWithTag("Player");
        if (player == null || player.GetComponent<NavAgent>() == null) return;
        var areas = scene.FindAll<WalkableArea>();
        if (areas.Count == 0 || NavigationWorld.GridCells(areas) > NavigationWorld.MaxCells) return;
        var grid = NavigationWorld.Compute(scene);
        if (grid == null) return;

        var start = Flat(player.Position);
        if (!grid.IsWalkable(start))
        {
            faults.Add(file, player.Path, "walkable floor",
                $"the character starts at {Show(start)}, off the walkable floor (its obstacles grown by the largest NavAgent Radius), so it can never move");
            return;
        }
        var reached = Reachable(grid, grid.CellOf(start));
        var body = Body.Of(player, grid.Height);

        foreach (var zone in scene.FindAll<FoodZoneInfo>(includeInactive: true))
        {
            foreach (var point in new[] { zone.ChairRight, zone.ChairLeft })
            {
                if (point == null) continue;
                var end = grid.NearestWalkable(Flat(point.Position));
                var chair = ChairTriggerAt(scene, Flat(point.Position));
                var where = $"this chair's walk point {Show(Flat(point.Position))}";
                if (!IsReached(grid, reached, end))
                    faults.Add(file, point.Path, "walkable floor", $"the character cannot walk from its start {Show(start)} to {where}");
                else if (chair != null && !body.Touches(chair, end))
                    faults.Add(file, point.Path, "walkable floor",
                        $"{where} is off the walkable floor: the walk ends at {Show(end)}, outside the chair's trigger, so the character never sits");
            }
        }
        var triggers = scene.FindAll<Collider>(includeInactive: true).Where(c => c.IsTrigger).ToList();
        foreach (var (tag, what) in new[] { ("EatWithoutSit", "standing food spot"), ("Yazarkasarrr", "cash register"), ("Door", "door") })
        {
            foreach (var place in triggers.Where(c => c.Owner.Tag == tag).GroupBy(c => c.Owner))
            {
                if (!TouchesAny(grid, reached, place.ToList(), body))
                    faults.Add(file, place.Key.Path, "walkable floor",
                        $"the character cannot walk from its start {Show(start)} into this {what}'s trigger");
            }
        }
    }

    /// <summary>Every cell the character can walk to from the start cell, by the steps paths take: no corner cut.</summary>
    private static bool[] Reachable(NavGrid grid, (int X, int Z) start)
    {
        var reached = new bool[grid.Width * grid.Depth];
        var queue = new Queue<int>();
        reached[start.Z * grid.Width + start.X] = true;
        queue.Enqueue(start.Z * grid.Width + start.X);
        while (queue.TryDequeue(out var cell))
        {
            var x = cell % grid.Width;
            var z = cell / grid.Width;
            foreach (var (dx, dz) in Neighbours)
            {
                int nx = x + dx, nz = z + dz;
                if (!grid.IsWalkableCell(nx, nz)) continue;
                if (dx != 0 && dz != 0 && (!grid.IsWalkableCell(x + dx, z) || !grid.IsWalkableCell(x, z + dz))) continue;
                var next = nz * grid.Width + nx;
                if (reached[next]) continue;
                reached[next] = true;
                queue.Enqueue(next);
            }
        }
        return reached;
    }

    private static bool IsReached(NavGrid grid, bool[] reached, Vector2 p)
    {
        var (x, z) = grid.CellOf(p);
        return grid.IsWalkableCell(x, z) && reached[z * grid.Width + x];
    }

    /// <summary>Whether some reachable cell brings the character's collider into one of the triggers.</summary>
    private static bool TouchesAny(NavGrid grid, bool[] reached, List<Collider> triggers, Body body)
    {
        var reach = body.Radius;
        foreach (var trigger in triggers)
        {
            var (min, max) = trigger.FloorBounds();
            var (x0, z0) = grid.CellOf(min - new Vector2(reach));
            var (x1, z1) = grid.CellOf(max + new Vector2(reach));
            for (var z = Math.Max(0, z0); z <= Math.Min(grid.Depth - 1, z1); z++)
                for (var x = Math.Max(0, x0); x <= Math.Min(grid.Width - 1, x1); x++)
                {
                    if (reached[z * grid.Width + x] && body.Touches(trigger, grid.CenterOf(x, z))) return true;
                }
        }
        return false;
    }

    private static Collider? ChairTriggerAt(GameScene scene, Vector2 point) =>
        scene.FindAll<Chair>(includeInactive: true)
            .Select(chair => chair.GetComponent<BoxCollider>())
            .FirstOrDefault(box => box is { IsTrigger: true } && box.FloorDistance(point) < 1e-4f);

    /// <summary>
    /// The character's ball as a trigger meets it: its radius and height above the floor it
    /// walks on, and its offset across the floor from the character's centre.
    /// </summary>
    private readonly record struct Body(Vector2 Offset, float Height, float Radius)
    {
        /// <summary>The character's first solid ball (any other solid shape counts as a ball around its outline, half a unit up).</summary>
        public static Body Of(SceneObject player, float floor)
        {
            if (player.Components.OfType<SphereCollider>().FirstOrDefault(c => !c.IsTrigger) is { } ball)
            {
                var centre = ball.WorldCenter;
                return new Body(Flat(centre) - Flat(player.Position), floor + centre.Y - player.Position.Y, ball.WorldRadius);
            }
            var solid = player.Components.OfType<Collider>().FirstOrDefault(c => !c.IsTrigger);
            if (solid == null) return new Body(Vector2.Zero, floor, 0);
            var (min, max) = solid.FloorBounds();
            return new Body((min + max) / 2 - Flat(player.Position), floor + 0.5f, MathF.Min(max.X - min.X, max.Y - min.Y) / 2);
        }

        /// <summary>Whether the character standing at a floor point overlaps the trigger.</summary>
        public bool Touches(Collider trigger, Vector2 at) =>
            trigger.OverlapsSphere(new Vector3(at.X + Offset.X, Height, at.Y + Offset.Y), Radius);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static string Show(Vector2 p) => FormattableString.Invariant($"({p.X:0.##}, {p.Y:0.##})");
}
