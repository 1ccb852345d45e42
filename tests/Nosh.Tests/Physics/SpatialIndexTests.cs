using System.Numerics;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Physics;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;

namespace Nosh.Tests.Physics;

/// <summary>
/// The physics world's grid of still colliders answers ray casts and overlaps exactly as a
/// test of every collider in turn does, before and after colliders move, switch off or
/// come and go; a fan of level rays from one point answers each ray as a lone cast does.
/// </summary>
public class SpatialIndexTests
{
    /// <summary>A room of tables, turned crates, balls, a trigger, a layer apart and a walker whose collider moves.</summary>
    private const string Room = """
        { "objects": [
            { "name": "Floor", "components": [ { "type": "WalkableArea", "Size": [20, 20] } ] },
            { "name": "Table A", "position": [-4, 0.5, 2], "components": [ { "type": "BoxCollider", "Size": [2, 1, 1] } ] },
            { "name": "Table B", "position": [3, 0.5, -3], "components": [ { "type": "BoxCollider", "Size": [1.5, 1, 3] } ] },
            { "name": "Crate", "position": [0, 0.5, 5], "rotation": [0, 35, 0], "components": [ { "type": "BoxCollider", "Size": [1, 1, 1] } ] },
            { "name": "Wall", "position": [8, 1, 0], "components": [ { "type": "BoxCollider", "Size": [0.2, 2, 16] } ] },
            { "name": "Ball", "position": [-2, 0.5, -5], "components": [ { "type": "SphereCollider", "Radius": 0.6 } ] },
            { "name": "Rug", "position": [2, 0, 2], "components": [ { "type": "BoxCollider", "Size": [2, 0.1, 2], "IsTrigger": true } ] },
            { "name": "Screen", "layer": 6, "position": [-6, 1, -2], "components": [ { "type": "BoxCollider", "Size": [0.2, 2, 3] } ] },
            { "name": "Shelf", "position": [5, 0, 6], "children": [
                { "name": "Board", "position": [0, 1, 0], "rotation": [0, 10, 0], "components": [ { "type": "BoxCollider", "Size": [3, 0.2, 0.5] } ] }
            ] },
            { "name": "Walker", "position": [0, 0, -1], "components": [
                { "type": "NavAgent", "Radius": 0.3 }, { "type": "SphereCollider", "Radius": 0.3, "Center": [0, 0.5, 0] }
            ] }
        ] }
        """;

    private static GameHost Start()
    {
        var host = TestHost.New(TestHost.Options(new SceneLibrary().AddScene("Room", Room)) with { StrictErrors = true });
        host.Start("Room");
        host.Step();
        return host;
    }

    /// <summary>Rays from a fan of origins in every direction, flat and tilted, short and long.</summary>
    private static IEnumerable<(Ray Ray, float Length)> Rays()
    {
        var random = new Random(5);
        for (var i = 0; i < 400; i++)
        {
            var origin = new Vector3(random.NextSingle() * 20 - 10, random.NextSingle() * 1.5f, random.NextSingle() * 20 - 10);
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() * 2 - 1, i % 4 == 0 ? random.NextSingle() - 0.5f : 0, random.NextSingle() * 2 - 1));
            var length = i % 5 == 0 ? 1000f : random.NextSingle() * 8;
            yield return (new Ray(origin, direction), length);
        }
        // Along the floor's edges and straight down onto a table.
        yield return (new Ray(new Vector3(-10, 0.5f, -10), Vector3.UnitX), 20);
        yield return (new Ray(new Vector3(-4, 5, 2), -Vector3.UnitY), 10);
    }

    /// <summary>What a test of every collider in turn, in the order they were added, finds.</summary>
    private static (Collider? Collider, float Distance) EveryCollider(PhysicsWorld physics, Ray ray, float length, LayerMask mask, bool hitTriggers)
    {
        Collider? best = null;
        var distance = float.MaxValue;
        foreach (var c in physics.Colliders)
        {
            if (!mask.Contains(c.Layer) || (c.IsTrigger && !hitTriggers) || !c.IsLiveCollider) continue;
            if (c.Raycast(ray, length, out var d) && d < distance)
            {
                distance = d;
                best = c;
            }
        }
        return (best, distance);
    }

    private static void AssertSameAsEveryCollider(PhysicsWorld physics)
    {
        var masks = new[] { LayerMask.Everything, LayerMask.Of(0), LayerMask.Of(6) };
        foreach (var (ray, length) in Rays())
            foreach (var mask in masks)
                foreach (var triggers in new[] { true, false })
                {
                    var (expected, distance) = EveryCollider(physics, ray, length, mask, triggers);
                    var found = physics.Raycast(ray, length, mask, out var hit, triggers);
                    Assert.Equal(expected != null, found);
                    if (!found) continue;
                    Assert.Same(expected, hit.Collider);
                    Assert.Equal(distance, hit.Distance);
                }
        AssertFansMatchLoneCasts(physics, Rays().Where(r => r.Ray.Direction.Y == 0 && r.Length < 100));

        var results = new List<Collider>();
        var random = new Random(9);
        for (var i = 0; i < 200; i++)
        {
            var centre = new Vector3(random.NextSingle() * 20 - 10, random.NextSingle(), random.NextSingle() * 20 - 10);
            var radius = random.NextSingle() * 3;
            physics.OverlapSphere(centre, radius, LayerMask.Everything, results);
            var expected = physics.Colliders.Where(c => c.IsLiveCollider && c.OverlapsSphere(centre, radius)).ToList();
            Assert.Equal(expected, results);
        }
    }

    /// <summary>
    /// From each ray's origin, a fan as long as the ray, cast all round at every degree and at
    /// the ray itself: aimed all round, and across spans from a few degrees to nearly all round,
    /// whose rays inside and outside must all answer alike.
    /// </summary>
    private static void AssertFansMatchLoneCasts(PhysicsWorld physics, IEnumerable<(Ray Ray, float Length)> rays)
    {
        var scene = physics.Colliders[0].Scene;
        var fan = new RayFan();
        var random = new Random(5);
        foreach (var (ray, length) in rays)
            foreach (var mask in new[] { LayerMask.Everything, LayerMask.Of(0), LayerMask.Of(6) })
            {
                fan.Aim(scene, ray.Origin, length, mask);
                AssertFanCastsAllRound(physics, fan, ray, length, mask);
                var yaw = random.NextSingle() * 2 * MathF.PI;
                var halfWidth = new[] { 0.05f, 0.6f, 1.6f, 3.1f }[random.Next(4)];
                fan.Aim(scene, ray.Origin, length, mask, new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)), halfWidth);
                AssertFanCastsAllRound(physics, fan, ray, length, mask);
                // Close round the span's edges, inside and out.
                for (var k = -10; k <= 20; k++)
                    foreach (var side in new[] { -1, 1 })
                    {
                        var radians = yaw + side * (halfWidth + k * 0.002f);
                        AssertFanCasts(physics, fan, new Ray(ray.Origin, new Vector3(MathF.Sin(radians), 0, MathF.Cos(radians))), length, mask);
                    }
            }
    }

    private static void AssertFanCastsAllRound(PhysicsWorld physics, RayFan fan, Ray ray, float length, LayerMask mask)
    {
        for (var degree = 0; degree <= 360; degree++)
        {
            var radians = degree * MathF.PI / 180;
            var direction = degree == 360 ? ray.Direction : new Vector3(MathF.Sin(radians), 0, MathF.Cos(radians));
            AssertFanCasts(physics, fan, new Ray(ray.Origin, direction), length, mask);
        }
    }

    private static void AssertFanCasts(PhysicsWorld physics, RayFan fan, Ray ray, float length, LayerMask mask)
    {
        var expected = physics.Raycast(ray, length, mask, out var lone);
        Assert.Equal(expected, fan.Cast(ray.Direction, out var hit));
        Assert.Equal(lone, hit);
    }

    [Fact]
    public void Ray_casts_and_overlaps_match_a_test_of_every_collider()
    {
        using var host = Start();
        var physics = host.Scene!.Physics;

        AssertSameAsEveryCollider(physics);
        // The walker's collider moves, so it is looked at by every query; the rest stand in the grid.
        Assert.Equal(1, physics.LooseCount);
        Assert.Equal(physics.Colliders.Count - 1, physics.StillCount);
    }

    [Fact]
    public void After_colliders_move_turn_switch_off_and_come_and_go_the_answers_still_match()
    {
        using var host = Start();
        var scene = host.Scene!;
        var physics = scene.Physics;
        AssertSameAsEveryCollider(physics);
        // A fan aimed before the changes gathers again when it casts after them.
        var fan = new RayFan();
        var middle = new Vector3(2, 0.5f, 2);
        fan.Aim(scene, middle, 9, LayerMask.Everything);

        // A table carried across the room, a shelf turned with its board, a ball switched off,
        // the walker walked, a crate destroyed and a new box put down.
        scene.Find("/Table A")!.Position = new Vector3(6, 0.5f, 6);
        scene.Find("/Shelf")!.Rotation = Nosh.Engine.Maths.Angles.Yaw(60);
        scene.Find("/Ball")!.SetActive(false);
        scene.Find("/Walker")!.Position = new Vector3(-3, 0, 4);
        scene.Destroy(scene.Find("/Crate")!);
        var box = scene.CreateObject("New Box");
        box.Position = new Vector3(1, 0.5f, -7);
        box.AddComponent<BoxCollider>();
        host.Step();

        AssertSameAsEveryCollider(physics);
        for (var degree = 0; degree < 360; degree += 3)
        {
            var direction = new Vector3(MathF.Sin(degree * MathF.PI / 180), 0, MathF.Cos(degree * MathF.PI / 180));
            Assert.Equal(physics.Raycast(new Ray(middle, direction), 9, LayerMask.Everything, out var lone), fan.Cast(direction, out var hit));
            Assert.Equal(lone, hit);
        }
        // The table and the board left the grid when they moved.
        Assert.Equal(4, physics.LooseCount);

        // The moving ones are filed by layer: the carried table and the walker change theirs.
        scene.Find("/Table A")!.Layer = 6;
        scene.Find("/Walker")!.Layer = 6;
        host.Step();
        AssertSameAsEveryCollider(physics);
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void In_the_shipped_levels_a_cone_fan_answers_every_ray_as_a_lone_cast(string level)
    {
        using var host = Nosh.Tests.Staff.StaffLevelTests.Start(level);
        var scene = host.Scene!;
        var random = new Random(11);
        var fan = new RayFan();
        for (var round = 0; round < 6; round++)
        {
            // From where the staff stand now, and from points across the room at their height and a table's.
            host.Step(90);
            var origins = scene.FindAll<Nosh.Game.Staff.FovScript>().Select(f => f.Owner.Position).ToList();
            for (var i = 0; i < 20; i++)
                origins.Add(new Vector3(random.NextSingle() * 16 - 8, i % 2 == 0 ? 0 : 0.75f, random.NextSingle() * 24 - 6));
            foreach (var origin in origins)
            {
                // All round, and across a cone's width round a random heading.
                for (var span = 0; span < 2; span++)
                {
                    var yaw = random.NextSingle() * 2 * MathF.PI;
                    if (span == 0) fan.Aim(scene, origin, 4.5f, LayerMask.Of(6));
                    else fan.Aim(scene, origin, 4.5f, LayerMask.Of(6), new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)), 35 * MathF.PI / 180);
                    for (var step = 0; step < 1440; step++)
                    {
                        var radians = step * MathF.PI / 720;
                        var direction = new Vector3(MathF.Sin(radians), 0, MathF.Cos(radians));
                        var expected = scene.Physics.Raycast(new Ray(origin, direction), 4.5f, LayerMask.Of(6), out var lone);
                        Assert.Equal(expected, fan.Cast(direction, out var hit));
                        Assert.Equal(lone, hit);
                    }
                }
            }
        }
    }
}
