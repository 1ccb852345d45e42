using System.Numerics;
using Nosh.Engine.Navigation;
using Nosh.Engine.Scene;

namespace Nosh.Game.Staff;

/// <summary>The scene checks that every staff component shares: its tag and its checkpoints.</summary>
internal static class StaffChecks
{
    public const string Tag = "AI";

    /// <summary>The staff are found by their tag: the catch, the warning bubbles and the character's fear all look for it.</summary>
    public static void Tagged(SceneFaults faults, Component staff)
    {
        if (staff.Owner.Tag != Tag)
            faults.Field("tag", $"{staff.Owner.Path} is tagged \"{staff.Owner.Tag}\"; a staff member must be tagged \"{Tag}\"");
    }

    /// <summary>At least <paramref name="least"/> checkpoints under the parent, each with a first child that marks its look point.</summary>
    public static void Checkpoints(SceneFaults faults, string field, SceneObject? parent, int least)
    {
        if (parent == null) return;
        if (parent.ChildCount < least)
            faults.Field(field, $"{parent.Path} has {parent.ChildCount} checkpoint(s); it needs at least {least}");
        foreach (var checkpoint in parent.Children)
        {
            if (checkpoint.ChildCount == 0)
                faults.Field(field, $"checkpoint {checkpoint.Path} has no child to mark its look point");
        }
    }

    /// <summary>
    /// Each checkpoint stands on the walkable floor (the level's walkable areas, less their
    /// obstacles grown by the largest NavAgent Radius) and its look point lies over the
    /// level's floor: a staff member sent elsewhere walks to the nearest floor and stops
    /// there, or turns to look through a wall. A scene with no walkable area is not checked.
    /// </summary>
    public static void CheckpointsOnFloor(SceneFaults faults, SceneObject? parent, GameScene scene)
    {
        if (parent == null) return;
        var areas = scene.FindAll<WalkableArea>();
        if (areas.Count == 0 || NavigationWorld.GridCells(areas) > NavigationWorld.MaxCells) return;
        var grid = NavigationWorld.Compute(scene);
        if (grid == null) return;
        foreach (var checkpoint in parent.Children)
        {
            var at = Flat(checkpoint.Position);
            if (!grid.IsWalkable(at))
            {
                var nearest = grid.NearestWalkable(at);
                faults.Add(faults.CurrentFile, checkpoint.Path, "walkable floor",
                    $"checkpoint at {Show(at)} is off the walkable floor (the nearest walkable point is {Show(nearest)}); the staff member could never stand there");
            }
            if (checkpoint.ChildCount == 0) continue;
            var look = checkpoint.GetChild(0);
            var lookAt = Flat(look.Position);
            if (!areas.Any(a => Inside(a, lookAt)))
                faults.Add(faults.CurrentFile, look.Path, "walkable floor",
                    $"look point at {Show(lookAt)} is outside every walkable area of the level; the staff member would stare out of the room");
        }
    }

    private static bool Inside(WalkableArea area, Vector2 p)
    {
        var centre = Flat(area.Owner.Position);
        var half = area.Size / 2;
        return p.X >= centre.X - half.X && p.X <= centre.X + half.X && p.Y >= centre.Y - half.Y && p.Y <= centre.Y + half.Y;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static string Show(Vector2 p) => FormattableString.Invariant($"({p.X:0.##}, {p.Y:0.##})");
}
