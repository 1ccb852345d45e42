using System.Numerics;
using Nosh.Engine.Navigation;
using Nosh.Engine.Physics;
using Nosh.Engine.Rendering;
using Nosh.Game.Player;
using Nosh.Game.Props;
using Nosh.Tests.Engine;
using Nosh.Tests.Player;

namespace Nosh.Tests.Game;

/// <summary>
/// The built-in levels' layout as a player meets it: the standing dishes go back onto
/// their stands, a walk along the aisle past the register never touches its zone, and a
/// hidden character is behind its plant as the level camera sees it.
/// </summary>
public class LevelLayoutTests
{
    [Theory]
    [InlineData("Level1", "/Props/Snack Stand")]
    [InlineData("Level2", "/Props/Snack Stand")]
    [InlineData("Level3", "/Props/Snack Stand")]
    [InlineData("Level3", "/Props/Snack Stand 2")]
    public void After_a_standing_meal_the_dish_is_back_where_it_stood(string level, string stand)
    {
        using var run = PlayerRun.BuiltIn(level, "");
        var spot = run.Host.Scene!.Find(stand)!;
        var menu = spot.GetChild(0).GetComponent<YemekMenusu>()!;
        // A stand that starts bare is laid first.
        if (!menu.isFoodFull()) menu.YemekAktif();
        var stood = menu.Owner.Position;

        // A step in front of the stand, inside its trigger.
        run.Player.Owner.GetComponent<NavAgent>()!.Warp(spot.Position with { Y = 0, Z = spot.Position.Z - 0.9f });
        Assert.True(run.Host.RunUntil(() => run.Player.YemekCounter == 1 && run.Player.PlayerState == PlayerController.Free, 300));
        run.Host.Step(30);   // the jump back lasts 0.2 s

        Near.Equal(stood, menu.Owner.Position);
        Assert.False(menu.isFoodFull());
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void A_walk_along_the_aisle_past_the_register_never_touches_its_zone_and_raises_no_alarm(string level)
    {
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "walks", $"register-aisle-{level}.txt"));
        using var run = PlayerRun.BuiltIn(level, script);
        var scene = run.Host.Scene!;
        var kasa = scene.FindAll<YazarKasa>().Single();
        var zone = scene.FindWithTag("Yazarkasarrrr")!.GetComponent<BoxCollider>()!;
        var body = run.Player.Owner.GetComponent<SphereCollider>()!;
        var nearest = float.MaxValue;

        for (var frame = 0; frame < 300; frame++)
        {
            run.Host.Step();
            Assert.False(body.Overlaps(zone), $"frame {run.Host.Clock.Frame}: the character at {run.Position} touches the register's zone");
            Assert.Equal(PlayerController.Free, run.Player.PlayerState);
            nearest = MathF.Min(nearest, zone.FloorDistance(new Vector2(run.Position.X, run.Position.Z)));
        }

        // It went by within a step of the zone, and on past the register.
        Assert.InRange(nearest, 0.35f, 1.2f);
        Assert.True(run.Position.Z > kasa.Owner.Position.Z + 1, $"the walk ended at {run.Position}, short of the register");
        Assert.Equal((false, 0f), (run.Player.Danger, kasa.Percent));
        Assert.DoesNotContain(run.Host.Services.Log.Lines, l => l.EndsWith("- Danger", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void Stepping_onto_the_registers_mat_fills_it_and_stepping_off_raises_the_alarm(string level)
    {
        using var run = PlayerRun.BuiltIn(level, "");
        var scene = run.Host.Scene!;
        var kasa = scene.FindAll<YazarKasa>().Single();
        var mat = scene.FindWithTag("Yazarkasarrrr")!;
        var agent = run.Player.Owner.GetComponent<NavAgent>()!;
        var aisle = mat.Position + kasa.Owner.Forward * 1.2f;

        agent.Warp(aisle);
        run.Host.Step(5);
        agent.Warp(mat.Position);
        run.Host.Step(30);
        Assert.Equal((30f, false), (kasa.Percent, run.Player.Danger));

        agent.Warp(aisle);
        run.Host.Step(5);
        Assert.Equal((30f, true), (kasa.Percent, run.Player.Danger));
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void A_hidden_character_is_behind_its_plant_as_the_level_camera_sees_it(string level)
    {
        using var run = PlayerRun.BuiltIn(level, "");
        var scene = run.Host.Scene!;
        var agent = run.Player.Owner.GetComponent<NavAgent>()!;
        foreach (var plant in scene.FindAllWithTag("Hide"))
        {
            agent.Warp(plant.GetChild(1).Position);
            run.Host.Step();
            run.Player.TempHide = plant;
            run.Player.Hide(plant);
            run.Host.Step(150);   // the move behind the plant, and the camera's follow
            Assert.Equal(PlayerController.Hidden, run.Player.PlayerState);
            Near.Equal(plant.GetChild(0).Position, run.Position, 1e-3f);

            var leaves = plant.Children.Single(c => c.Name == "Leaves").GetComponent<Shape>()!;
            var centre = Vector3.Transform(leaves.Offset, leaves.Owner.WorldMatrix);
            var radius = leaves.Size.X / 2 * leaves.Owner.LossyScale.X;
            var eye = scene.MainCamera!.Owner.Position;
            // The crouching figure: its middle and a ring 0.22 round it, from the feet to the head.
            foreach (var height in new[] { 0.15f, 0.5f, 0.8f, 1.0f })
            {
                for (var k = 0; k <= 8; k++)
                {
                    var ring = k == 8 ? Vector3.Zero : 0.22f * new Vector3(MathF.Cos(k * MathF.PI / 4), 0, MathF.Sin(k * MathF.PI / 4));
                    var point = run.Position + ring + new Vector3(0, height, 0);
                    Assert.True(SegmentMeetsSphere(eye, point, centre, radius),
                        $"{plant.Path}: the camera at {eye} sees the hidden character's {point} past the leaves");
                }
            }

            run.Player.UnHide();
            run.Host.Step();
        }
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the ball.</summary>
    private static bool SegmentMeetsSphere(Vector3 a, Vector3 b, Vector3 centre, float radius)
    {
        var d = b - a;
        var t = Math.Clamp(Vector3.Dot(centre - a, d) / d.LengthSquared(), 0f, 1f);
        return Vector3.Distance(a + t * d, centre) < radius;
    }
}
