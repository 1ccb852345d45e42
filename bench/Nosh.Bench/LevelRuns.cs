using System.Numerics;
using Nosh.Engine.Hosting;
using Nosh.Engine.Navigation;

namespace Nosh.Bench;

/// <summary>
/// The check every benchmark of a level makes before it measures: the level runs (its game
/// time advances) and its staff walk. A level held by an open question, or a crowd copy that
/// lost its guards, would otherwise be timed standing still and look fast.
/// </summary>
internal static class LevelRuns
{
    /// <summary>Steps <paramref name="frames"/> frames and throws unless game time advanced and some staff member moved.</summary>
    public static void Check(GameHost host, string what, int frames = 120)
    {
        var scene = host.Scene ?? throw new InvalidOperationException($"{what}: no scene is running");
        var staff = Staff(host);
        if (staff.Count == 0) throw new InvalidOperationException($"{what}: the scene '{scene.Name}' has no staff to watch");
        var before = staff.Select(a => a.Owner.Position).ToArray();
        var time = host.Clock.Time;
        host.Step(frames);
        var advanced = host.Clock.Time - time;
        if (advanced < frames * 0.5 / 60)
            throw new InvalidOperationException($"{what}: game time advanced {advanced:0.00} s in {frames} frames: the level is paused");
        var moved = 0;
        for (var i = 0; i < staff.Count; i++)
        {
            if (Vector3.Distance(before[i], staff[i].Owner.Position) > 0.05f) moved++;
        }
        if (moved == 0) throw new InvalidOperationException($"{what}: none of the {staff.Count} staff moved in {frames} frames");
    }

    /// <summary>The walking agents of the scene other than the player's character.</summary>
    public static List<NavAgent> Staff(GameHost host) =>
        host.Scene!.FindAll<NavAgent>().Where(a => a.Owner.Tag != "Player").ToList();
}
