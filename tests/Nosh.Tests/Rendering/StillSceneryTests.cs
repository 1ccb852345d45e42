using System.Numerics;

using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Rendering;
using Nosh.Engine.Tweens;

namespace Nosh.Tests.Rendering;

/// <summary>
/// Which solids the renderer merges into its scenery mesh: those that stand still, until one
/// moves or changes (a dish carried off by a tween, a recoloured cloth), when the mesh must be
/// built again without it; it rejoins once it has stood still a while, unless it keeps moving.
/// </summary>
public class StillSceneryTests
{
    private const string Room = """
        { "objects": [
            { "name": "Floor", "components": [ { "type": "Shape", "Kind": "Plane", "Size": [10, 1, 10] } ] },
            { "name": "Table", "position": [0, 0.5, 0], "components": [ { "type": "Shape", "Size": [2, 1, 1] } ], "children": [
                { "name": "Dish", "position": [0, 0.55, 0], "components": [ { "type": "Shape", "Kind": "Cylinder", "Size": [0.4, 0.05, 0.4] } ] }
            ] },
            { "name": "Chair", "position": [1.5, 0.4, 0], "components": [ { "type": "Shape", "Size": [0.5, 0.8, 0.5] } ] }
        ] }
        """;

    private static (GameHost Host, StillScenery Scenery, Func<string, Shape> Shape) Start()
    {
        var host = TestHost.New(TestHost.Options(new SceneLibrary().AddScene("Room", Room)) with { StrictErrors = true });
        host.Start("Room");
        host.Step();
        var scenery = new StillScenery();
        Shape Find(string path) => host.Scene!.Find(path)!.GetComponent<Shape>()!;
        scenery.SetCandidates([Find("/Floor"), Find("/Table"), Find("/Table/Dish"), Find("/Chair")]);
        return (host, scenery, Find);
    }

    private static List<Shape> Held(StillScenery scenery) => Enumerable.Range(0, scenery.HeldCount).Select(scenery.Held).ToList();

    /// <summary>One frame and the renderer's check after it, building the mesh when it must.</summary>
    private static bool FrameBuilds(GameHost host, StillScenery scenery)
    {
        host.Step();
        scenery.Check();
        var dirty = scenery.Dirty;
        if (dirty) scenery.Built();
        return dirty;
    }

    [Fact]
    public void Everything_standing_still_is_held_and_built_once()
    {
        var (host, scenery, _) = Start();
        using var _ = host;

        Assert.True(scenery.Dirty);
        scenery.Built();
        Assert.Equal(4, scenery.HeldCount);
        Assert.Empty(scenery.Moving);
        for (var i = 0; i < 30; i++) Assert.False(FrameBuilds(host, scenery));
    }

    [Fact]
    public void A_dish_carried_off_by_a_tween_leaves_the_mesh_and_rejoins_it_once_it_has_stood_still()
    {
        var (host, scenery, shape) = Start();
        using var _ = host;
        scenery.Built();
        var dish = shape("/Table/Dish");

        host.Scene!.Tweens.Start(new MoveTween(dish.Owner, new Vector3(0, 0.55f, 3), 0.5f));
        Assert.True(FrameBuilds(host, scenery));
        Assert.Equal([dish], scenery.Moving);
        Assert.DoesNotContain(dish, Held(scenery));

        // Moving on, and standing after the tween: drawn on its own, the mesh left as it is.
        for (var i = 0; i < StillScenery.SettleChecks; i++) Assert.False(FrameBuilds(host, scenery));
        // Still long enough: back in the mesh.
        var rebuilt = false;
        for (var i = 0; i < 60 && !rebuilt; i++) rebuilt = FrameBuilds(host, scenery);
        Assert.True(rebuilt);
        Assert.Empty(scenery.Moving);
        Assert.Contains(dish, Held(scenery));
    }

    [Fact]
    public void Moving_the_table_takes_the_dish_on_it_out_too()
    {
        var (host, scenery, shape) = Start();
        using var _ = host;
        scenery.Built();

        shape("/Table").Owner.Position = new Vector3(2, 0.5f, 2);
        Assert.True(FrameBuilds(host, scenery));

        Assert.Equal([shape("/Table"), shape("/Table/Dish")], scenery.Moving);
        Assert.Equal([shape("/Floor"), shape("/Chair")], Held(scenery));
    }

    [Fact]
    public void A_recoloured_or_resized_shape_is_built_again()
    {
        var (host, scenery, shape) = Start();
        using var _ = host;
        scenery.Built();

        shape("/Chair").Color = new Color(200, 30, 30);
        Assert.True(FrameBuilds(host, scenery));
        Assert.Equal([shape("/Chair")], scenery.Moving);

        shape("/Floor").Size = new Vector3(12, 1, 12);
        Assert.True(FrameBuilds(host, scenery));
        Assert.Contains(shape("/Floor"), scenery.Moving);
    }

    [Fact]
    public void A_shape_that_keeps_moving_stays_out_of_the_mesh()
    {
        var (host, scenery, shape) = Start();
        using var _ = host;
        scenery.Built();
        var chair = shape("/Chair").Owner;

        for (var move = 1; move <= StillScenery.MaxMoves; move++)
        {
            chair.Position += new Vector3(0.1f, 0, 0);
            Assert.True(FrameBuilds(host, scenery));
            if (move == StillScenery.MaxMoves) break;
            // Rejoins after standing still, the first times.
            for (var i = 0; i <= StillScenery.SettleChecks + 1 && scenery.Moving.Count > 0; i++) FrameBuilds(host, scenery);
            Assert.Empty(scenery.Moving);
        }
        for (var i = 0; i < 3 * StillScenery.SettleChecks; i++) Assert.False(FrameBuilds(host, scenery));
        Assert.Equal([shape("/Chair")], scenery.Moving);
    }
}
