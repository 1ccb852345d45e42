using Nosh.Engine.Scene;
using Nosh.Game.Props;

namespace Nosh.Game.Staff;

/// <summary>
/// How the waiters read the zones: a place at a table (tag "FoodZone") or a serving place
/// (tag "ServiceZone") is empty when it has no child; otherwise its child 0 is the food
/// menu standing there, full or eaten. Also the scene checks both waiters share.
/// </summary>
internal static class WaiterZones
{
    public const string FoodZoneTag = "FoodZone";
    public const string ServiceZoneTag = "ServiceZone";
    /// <summary>The hand's own children; a carried menu comes after them.</summary>
    public const int HandChildren = 2;

    public static YemekMenusu? MenuOn(SceneObject zone) =>
        zone.ChildCount > 0 ? zone.GetChild(0).GetComponent<YemekMenusu>() : null;

    /// <summary>A menu stands there whose dish has been eaten (or was set up eaten).</summary>
    public static bool IsEaten(SceneObject zone) => MenuOn(zone) is { } menu && !menu.isFoodFull();

    public static SceneObject? FirstEmpty(List<SceneObject> zones)
    {
        for (var i = 0; i < zones.Count; i++)
        {
            if (zones[i].ChildCount == 0) return zones[i];
        }
        return null;
    }

    /// <summary>The first zone holding a full menu.</summary>
    public static SceneObject? FirstReady(List<SceneObject> zones)
    {
        for (var i = 0; i < zones.Count; i++)
        {
            if (MenuOn(zones[i]) is { } menu && menu.isFoodFull()) return zones[i];
        }
        return null;
    }

    /// <summary>
    /// The waiter's hand holds exactly its two own children, there is a checkpoint to stroll
    /// to, and every zone is empty or holds one food menu and nothing else. A zone's fault is
    /// reported once, however many waiters the level has.
    /// </summary>
    public static void Check(SceneFaults faults, GameScene scene, SceneObject? hand, SceneObject? checkpoints)
    {
        if (hand != null && hand.ChildCount != HandChildren)
            faults.Field("WaiterHand", $"{hand.Path} has {hand.ChildCount} child(ren); a waiter's hand needs exactly {HandChildren}, so that a carried menu is its child {HandChildren}");
        if (checkpoints != null && checkpoints.ChildCount == 0)
            faults.Field("WaiterCheckpointsParent", $"{checkpoints.Path} has no checkpoint; the waiter needs at least one to stroll to");
        foreach (var tag in new[] { FoodZoneTag, ServiceZoneTag })
        {
            foreach (var zone in scene.FindAllWithTag(tag))
            {
                if (zone.ChildCount == 0 || (zone.ChildCount == 1 && MenuOn(zone) != null)) continue;
                if (faults.All.Any(f => f.ObjectPath == zone.Path && f.Field == "children")) continue;
                faults.Add(faults.CurrentFile, zone.Path, "children",
                    $"a zone tagged \"{tag}\" must be empty or hold one food menu (a YemekMenusu) as its only child; it has {zone.ChildCount} child(ren)"
                    + (MenuOn(zone) == null ? " and child 0 is no food menu" : ""));
            }
        }
    }
}
