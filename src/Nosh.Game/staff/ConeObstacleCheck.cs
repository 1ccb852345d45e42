using Nosh.Engine.Navigation;
using Nosh.Engine.Physics;
using Nosh.Engine.Scene;

namespace Nosh.Game.Staff;

/// <summary>
/// A scene check for the view cones: the cones cast their rays along the floor from the
/// staff's feet, so an obstacle on a cone's obstacle mask that ends exactly at the floor
/// (or above it) may let a ray slip under it, and the cone sees and draws through it.
/// Every solid collider on a cone's mask that stands on the floor must reach below it.
/// </summary>
internal static class ConeObstacleCheck
{
    /// <summary>How far below the floor an obstacle's bottom must be, at the least.</summary>
    private const float Margin = 0.001f;
    /// <summary>Without a walkable area, the height under which a collider stands on the floor (the area's default).</summary>
    private const float DefaultObstacleHeight = 1.8f;

    /// <summary>
    /// Reports each collider that <paramref name="cone"/> is the first cone of the scene to
    /// be blocked by, so that an obstacle several cones share is reported once.
    /// </summary>
    public static void Check(FovScript cone, SceneFaults faults)
    {
        var scene = cone.Owner.Scene;
        var cones = scene.FindAll<FovScript>(includeInactive: true);
        var floor = cone.Owner.Position.Y;
        var area = scene.FindAll<WalkableArea>(includeInactive: true).FirstOrDefault();
        var standsBelow = floor + (area?.ObstacleHeight ?? DefaultObstacleHeight);
        var walkers = scene.FindAll<NavAgent>(includeInactive: true).Select(a => a.Owner).ToList();
        foreach (var collider in scene.FindAll<Collider>(includeInactive: true))
        {
            if (collider.IsTrigger || !cone.obstacleMask.Contains(collider.Layer)) continue;
            if (cones.First(c => c.obstacleMask.Contains(collider.Layer)) != cone) continue;
            if (walkers.Any(w => collider.Owner == w || collider.Owner.IsDescendantOf(w))) continue;
            var (bottom, top) = collider.HeightRange();
            if (top <= floor || bottom >= standsBelow || bottom < floor - Margin) continue;
            faults.Add(faults.CurrentFile, collider.Owner.Path, collider.GetType().Name,
                $"an obstacle of {cone.Owner.Path}'s view cone must reach below the floor its rays run along (y = {floor:0.###}), "
                + $"so that they meet it; its bottom is at y = {bottom:0.###}");
        }
    }
}
