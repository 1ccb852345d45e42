using System.Numerics;
using Nosh.Engine.Content;
using Nosh.Engine.Effects;
using Nosh.Engine.Maths;
using Nosh.Engine.Navigation;
using Nosh.Game.Level;
using Nosh.Game.Player;
using Nosh.Game.Props;
using Nosh.Tests.Game;
using Nosh.Tests.Player;

namespace Nosh.Tests.Props;

/// <summary>
/// The cash register at (3, 0, 8): its own small trigger, tagged "Yazarkasarrr", starts the
/// filling; the larger child trigger "Leave", tagged "Yazarkasarrrr", stops it. The
/// character stands at the register at (2.4, 0, 8), inside both, or at (1.7, 0, 8), inside
/// the larger one only.
/// </summary>
public class YazarKasaTests
{
    private static readonly Vector3 AtRegister = new(2.4f, 0, 8);
    private static readonly Vector3 NearRegister = new(1.7f, 0, 8);
    private static readonly Vector3 Away = FixtureScenes.PlayerPosition;

    private const string Register = """
        { "name": "Register", "tag": "Yazarkasarrr", "position": [3, 0, 8],
          "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [1, 1, 1], "Center": [0, 0.5, 0] },
                          { "type": "YazarKasa", "Filler": "/Bar/Fill", "ParticleObject": "Explosion" } ],
          "children": [
            { "name": "Leave", "tag": "Yazarkasarrrr", "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [3, 1, 3], "Center": [0, 0.5, 0] } ] },
            { "name": "Explosion", "components": [ { "type": "ParticleEffect", "Icon": "coin" } ] } ] },
        { "name": "Bar", "children": [ { "name": "Fill", "components": [ { "type": "UiImage", "FillAmount": 0.5 } ] } ] },
        """;

    private const string Detector = """
        { "name": "Detector", "tag": "Detector", "position": [3, 0, 20],
          "components": [ { "type": "NavAgent" }, { "type": "SphereCollider", "Radius": 0.2, "Center": [0, 0.5, 0] } ] },
        """;

    /// <summary>Every fixture level holds the register, so that a saved level plays where it is.</summary>
    private static GameRun Level(string? savedLevel = null, string extra = "")
    {
        var library = FixtureScenes.Library();
        foreach (var level in LevelRound.Standard.Round) library.AddScene(level, FixtureScenes.Level("Cake", extraObjects: Register + extra));
        var scene = savedLevel != null && LevelRound.Standard.Round.Contains(savedLevel) ? savedLevel : "Level1";
        return GameRun.Start(scene, savedLevel, library: library);
    }

    private static void MoveTo(GameRun run, Vector3 place) => run.The<PlayerController>().Owner.GetComponent<NavAgent>()!.Warp(place);

    [Theory]
    // frames at the register, then: percent, fill, exploded
    [InlineData(1, 1f, 0.01f, false)]
    [InlineData(40, 40f, 0.4f, false)]
    [InlineData(100, 100f, 1f, false)]
    [InlineData(101, 100f, 1f, true)]
    public void Standing_at_the_register_fills_it_a_percent_a_frame_and_it_explodes_on_the_step_after_full(
        int frames, float percent, float fill, bool exploded)
    {
        using var run = Level();
        var kasa = run.The<YazarKasa>();
        Assert.Equal(0f, kasa.Filler!.FillAmount);

        MoveTo(run, AtRegister);
        run.Host.Step(frames);

        Assert.Equal((percent, exploded), (kasa.Percent, kasa.Exploded));
        Assert.Equal(fill, kasa.Filler.FillAmount, 4);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData("Level2", 2)]
    [InlineData("Level3", 3)]
    [InlineData("Kitchen", 1)]
    public void The_explosion_pays_200_points_sinks_the_register_and_leaves_the_character_in_lasting_danger(string? saved, int level)
    {
        using var run = Level(saved);
        var kasa = run.The<YazarKasa>();
        var player = run.The<PlayerController>();
        MoveTo(run, AtRegister);
        run.Host.Step(101);

        var effect = kasa.ParticleObject!.GetComponent<ParticleEffect>()!;
        Assert.Equal((true, 1, false), (kasa.ParticleObject.ActiveSelf, effect.PlayCount, kasa.Filler!.Owner.Parent!.ActiveSelf));
        Assert.Equal(["Kasa"], run.SoundsPlayed().Where(s => s != "Earn"));
        var design = Assert.Single(run.Events("analytics"), e => e.GetProperty("event").GetString() == "design" && e.GetProperty("name").GetString()!.StartsWith("Kasa", StringComparison.Ordinal));
        Assert.Equal(("Kasayi Patlatti, level :", level), (design.GetProperty("name").GetString(), design.GetProperty("value").GetInt32()));
        // The register sets the danger before it starts the alert, which makes the alert lasting.
        Assert.Equal(["True - Danger"], run.Log.Where(l => l.EndsWith(" - Danger", StringComparison.Ordinal)));

        // A particle a frame, 2 points each; the register has sunk 2 units and gone within the second.
        run.Host.Step(99);
        Assert.Equal(200, run.Services.Prefs.GetInt(GameController.PointKey));
        Assert.Equal((false, -2f), (kasa.Owner.ActiveSelf, kasa.Owner.Position.Y));

        // Well past the 6 s of danger and 5 s of warning of an ordinary alert.
        run.Host.Step(12 * 60);
        Assert.True(player.Danger);
        Assert.Equal(200, run.Services.Prefs.GetInt(GameController.PointKey));
    }

    [Fact]
    public void An_exploded_register_fills_no_more_and_explodes_no_more()
    {
        using var run = Level();
        var kasa = run.The<YazarKasa>();
        MoveTo(run, AtRegister);
        run.Host.Step(101);
        var events = run.Events("analytics").Count;

        kasa.StartKasa();
        run.Host.Step(10);

        Assert.False(kasa.SetPercent(1));
        Assert.Equal((100f, 1f, events), (kasa.Percent, kasa.Filler!.FillAmount, run.Events("analytics").Count));
        Assert.Single(run.SoundsPlayed(), "Kasa");
    }

    [Fact]
    public void Leaving_through_the_outer_trigger_stops_the_filling_and_starts_the_alert_and_coming_back_goes_on()
    {
        using var run = Level();
        var kasa = run.The<YazarKasa>();
        var player = run.The<PlayerController>();

        MoveTo(run, AtRegister);
        run.Host.Step(40);
        // Turned in half a second to face the register, along +x.
        Assert.Equal(90f, Angles.YawOf(player.Owner.Rotation), 1);

        // Out of the small trigger only: the filling goes on, no alert.
        MoveTo(run, NearRegister);
        run.Host.Step(5);
        Assert.Equal((45f, false), (kasa.Percent, player.Danger));

        // Out of the larger one: stopped where it was, and the alert is on.
        MoveTo(run, Away);
        run.Host.Step(30);
        Assert.Equal((45f, true), (kasa.Percent, player.Danger));
        Assert.Contains("False - Danger", run.Log);

        MoveTo(run, AtRegister);
        run.Host.Step(10);
        Assert.Equal(55f, kasa.Percent);
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void Every_level_has_a_register_that_the_character_can_stand_at_and_blow_up(string level)
    {
        using var run = PlayerRun.BuiltIn(level, "");
        var kasa = run.Host.Scene!.FindAll<YazarKasa>().Single();

        // A step in front of the desk, on walkable floor, inside the small trigger.
        run.Player.Owner.GetComponent<NavAgent>()!.Warp(kasa.Owner.Position + kasa.Owner.Forward * 1.1f);
        run.Host.Step(101);

        Assert.Equal((true, false, true), (kasa.Exploded, kasa.Filler!.Owner.Parent!.ActiveSelf, run.Player.Danger));
    }

    [Fact]
    public void A_detector_collider_fills_the_register_through_its_own_trigger_while_it_stays()
    {
        using var run = Level(extra: Detector);
        var kasa = run.The<YazarKasa>();
        var detector = run.Scene.Find("/Detector")!.GetComponent<NavAgent>()!;

        detector.Warp(new Vector3(3, 0, 8));
        run.Host.Step(20);
        detector.Warp(new Vector3(3, 0, 20));
        run.Host.Step(20);

        Assert.Equal((20f, false), (kasa.Percent, run.The<PlayerController>().Danger));
    }
}
