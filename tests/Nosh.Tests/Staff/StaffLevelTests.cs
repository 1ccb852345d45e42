/*
 * Loads each built-in level in a test host and checks its staff: head counts, checkpoints that can
 * be walked between, cone layer masks, and a catch that ends in a lose scene. Start builds the
 * host for every test and steps one frame before handing it over; the caller disposes it. The
 * tests query and move the level's own objects, so they fail when a level is edited in a way that
 * breaks these rules.
 */
using System.Numerics;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Navigation;
using Nosh.Engine.Physics;
using Nosh.Engine.Scene;
using Nosh.Game.Level;
using Nosh.Game.Player;
using Nosh.Game.Staff;

namespace Nosh.Tests.Staff;

/// <summary>The built-in levels' staff: how many, where they walk, and what their cones can see.</summary>
public class StaffLevelTests
{
    [Theory]
    [InlineData("Level1", 1, 0, 0)]
    [InlineData("Level2", 1, 0, 1)]
    [InlineData("Level3", 1, 1, 1)]
    public void Every_checkpoint_is_walkable_reachable_from_every_other_and_clear_of_the_start_and_the_door(string level, int guards, int cooks, int waiters)
    {
        using var host = Start(level);
        var scene = host.Scene!;
        var staff = scene.FindAllWithTag("AI");
        Assert.Equal(guards, staff.Count(s => s.GetComponent<GuardAI>() != null));
        Assert.Equal(cooks, staff.Count(s => s.GetComponent<CookerAI>() != null));
        Assert.Equal(waiters, staff.Count(s => s.GetComponent<newWaiterAI>() != null));

        var door = scene.FindWithTag("Door")!.Position;
        foreach (var member in staff)
        {
            // A waiter's checkpoints hang above the floor; it walks to the point below each.
            var points = Checkpoints(member).Select(c => c.Position with { Y = 0 }).ToList();
            // The member's own starting position must keep the same distance of 2 from the
            // character's start and the door as its checkpoints.
            foreach (var p in points.Append(member.Position))
            {
                Assert.True(Vector3.Distance(p, Vector3.Zero) >= 2 && Vector3.Distance(p, door) >= 2,
                    $"{member.Path}: {p} is too near the character's start or the door");
            }
            var agent = member.GetComponent<NavAgent>()!;
            foreach (var from in points)
            {
                // Warping shows whether the point is walkable: the member has to end up within
                // 0.05 of it, and the paths tested next start from there.
                agent.Warp(from);
                Assert.True(Vector3.Distance(from, member.Position) < 0.05f, $"{member.Path}: checkpoint {from} is off the walkable floor");
                // Tries every ordered pair, so three checkpoints give nine paths, including each
                // point to itself. The destination is compared too, because an agent may accept a
                // target and settle on another point.
                foreach (var to in points)
                {
                    // A guard arrives within 1.0 of its checkpoint.
                    Assert.True(agent.SetDestination(to) && Vector3.Distance(agent.Destination, to) < 0.05f,
                        $"{member.Path}: no path from {from} to {to}");
                }
            }
            agent.ResetPath();
        }
        Assert.True(scene.FindAllWithTag("Hide").Count >= 2, "a level needs places to hide in");
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void Cones_look_for_the_character_alone_and_every_obstacle_blocks_them(string level)
    {
        using var host = Start(level);
        var scene = host.Scene!;
        var player = scene.FindWithTag(PlayerController.Tag)!;
        // Everything that walks, the character included. Colliders on these objects or below them
        // need not block a cone.
        var walkers = scene.FindAll<NavAgent>().Select(a => a.Owner).ToList();
        foreach (var cone in scene.FindAll<FovScript>())
        {
            Assert.True(cone.targetMask.Contains(player.Layer));
            foreach (var collider in scene.Physics.Colliders)
            {
                // Any other collider on a target layer would be listed as a target and could set
                // off a catch, as the crate does in the cone detection tests.
                if (cone.targetMask.Contains(collider.Layer))
                    Assert.True(collider.Owner == player, $"{collider.Owner.Path} is on layer {collider.Layer}, which {cone.Owner.Path}'s cone looks for");
                // Triggers are left out, so only solid colliders that belong to no walker have to
                // be on the obstacle mask.
                var obstacle = !collider.IsTrigger && !walkers.Any(w => collider.Owner == w || collider.Owner.IsDescendantOf(w));
                if (obstacle)
                    Assert.True(cone.obstacleMask.Contains(collider.Layer), $"{collider.Owner.Path} on layer {collider.Layer} does not block {cone.Owner.Path}'s cone");
            }
        }
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void In_danger_a_character_in_front_of_a_guard_is_caught_and_the_level_lost(string level)
    {
        using var host = Start(level);
        var scene = host.Scene!;
        var guard = scene.FindAll<GuardAI>()[0].Owner;
        var animator = guard.GetComponent<Nosh.Engine.Animation.AnimationStateMachine>()!;
        // Once it stands at a checkpoint and has turned to look, the character appears 2 ahead of it.
        Assert.True(host.RunUntil(() => animator.GetBool("Walk"), 20 * 60));
        Assert.True(host.RunUntil(() => !animator.GetBool("Walk"), 30 * 60));
        // The turn to the look point takes 0.6 s, or 36 frames, and the shortest pause is 2 s, or
        // 120. After 40 frames the guard has finished turning and is still standing there.
        host.Step(40);
        var player = scene.FindWithTag(PlayerController.Tag)!;
        player.GetComponent<NavAgent>()!.Warp(guard.Position + guard.Forward * 2);
        // Danger comes after the warp, as a cone looks for nobody without it; the catch then
        // happens with the character straight ahead of the guard.
        player.GetComponent<Nosh.Game.Player.PlayerController>()!.SetDanger(true);

        Assert.True(host.RunUntil(() => host.ActiveSceneName != level, 10 * 60), "no lose scene within 10 s");
        Assert.StartsWith("Lose", host.ActiveSceneName);
    }

    /// <summary>
    /// Takes the checkpoint parent of whichever staff component the member has, trying guard, cook
    /// and waiter in turn. A member with none of them makes this throw, so each object tagged "AI"
    /// needs one.
    /// </summary>
    private static IEnumerable<SceneObject> Checkpoints(SceneObject member) =>
        (member.GetComponent<GuardAI>()?.GuardCheckpointsParent
         ?? member.GetComponent<CookerAI>()?.CookerCheckPoint
         ?? member.GetComponent<newWaiterAI>()!.WaiterCheckpointsParent)!.Children;

    internal static GameHost Start(string level)
    {
        var host = TestHost.New(TestHost.Options(TestHost.BuiltInScenes()) with
        {
            StrictErrors = true,
        });
        Nosh.Tests.Services.ConsentGiven.Answer(host);
        // Consent and the current level are both in place before the scene starts, so its first
        // frame already finds them.
        host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, level);
        host.Start(level);
        host.Step();
        return host;
    }
}
