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
    /// <summary>
    /// Steps up to <paramref name="frames"/> frames and throws unless game time advanced and
    /// some staff member walked (a guard may sleep or wait at a checkpoint for a while, so it steps
    /// on, up to half a minute, until one does).
    /// </summary>
    public static void Check(GameHost host, string what, int frames = 1800)
    {
        var scene = host.Scene ?? throw new InvalidOperationException($"{what}: no scene is running");
        var staff = Staff(host);
        if (staff.Count == 0) throw new InvalidOperationException($"{what}: the scene '{scene.Name}' has no staff to watch");
        var at = staff.Select(a => a.Owner.Position).ToArray();
        var time = host.Clock.Time;
        var walked = 0f;
        var stepped = 0;
        while (stepped < frames && (walked < 0.5f || stepped < 60))
        {
            host.Step();
            stepped++;
            for (var i = 0; i < staff.Count; i++)
            {
                var now = staff[i].Owner.Position;
                walked = MathF.Max(walked, Vector3.Distance(at[i], now));
            }
        }
        var advanced = host.Clock.Time - time;
        if (advanced < stepped * 0.5 / 60)
            throw new InvalidOperationException($"{what}: game time advanced {advanced:0.00} s in {stepped} frames: the level is paused");
        if (walked < 0.5f) throw new InvalidOperationException($"{what}: none of the {staff.Count} staff walked half a metre in {stepped} frames");
    }

    /// <summary>The walking agents of the scene other than the player's character.</summary>
    public static List<NavAgent> Staff(GameHost host) =>
        host.Scene!.FindAll<NavAgent>().Where(a => a.Owner.Tag != "Player").ToList();
}
