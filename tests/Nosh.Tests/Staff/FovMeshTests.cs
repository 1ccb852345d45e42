using System.Numerics;
using Nosh.Engine.Maths;
using Nosh.Engine.Rendering;
using static Nosh.Tests.Staff.StaffScenes;

namespace Nosh.Tests.Staff;

/// <summary>The cone drawn on the floor: a fan of rays in the staff member's own space, cut short by obstacles.</summary>
public class FovMeshTests
{
    private const float Radius = 5;
    private const float Cutaway = 0.1f;

    /// <summary>A guard far from the fixture's character, facing <paramref name="yaw"/>, standing at its checkpoint.</summary>
    private static string Watcher(float yaw, float viewAngle, float meshResolution, int edgeResolveIterations = 4)
    {
        var look = new Vector3(20, 0, 20) + Angles.CompassDirection(yaw) * 4;
        return Guard("Guard", new Vector3(20, 0, 20), yaw, [Checkpoint(20, 20, look.X, look.Z)],
            viewRadius: Radius, viewAngle: viewAngle, meshResolution: meshResolution, edgeResolveIterations: edgeResolveIterations);
    }

    [Theory]
    [InlineData(90f, 1f, 90)]
    [InlineData(90f, 0.5f, 45)]
    [InlineData(80f, 0.3f, 24)]
    [InlineData(45f, 0.1f, 5)]   // 4.5 rounds up
    [InlineData(1f, 0.5f, 1)]    // the smallest cone: one step
    public void In_the_open_the_cone_is_a_fan_of_one_ray_per_step_and_one_more(float viewAngle, float meshResolution, int steps)
    {
        using var run = new StaffRun(Watcher(30, viewAngle, meshResolution));
        var mesh = run.Object("Guard/View").GetComponent<ProceduralMesh>()!;

        Assert.Equal(steps + 2, mesh.Vertices.Count);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Equal(Enumerable.Range(0, steps).SelectMany(i => new[] { 0, i + 1, i + 2 }), mesh.Triangles);
        // Each ray ends on the arc, in the guard's own space, by increasing angle across the view.
        for (var i = 0; i <= steps; i++)
        {
            var end = mesh.Vertices[i + 1] - new Vector3(0, 0, Cutaway);
            Assert.Equal(Radius, end.Length(), 3);
            Assert.Equal(-viewAngle / 2 + viewAngle / steps * i, Angles.CompassAngle(end), 2);
        }
    }

    [Theory]
    [InlineData(4, 4)]   // each of the two edges adds the last point on either side of it
    [InlineData(0, 0)]   // no bisection: the edge points stay unreached and are left out
    public void A_wall_ahead_cuts_the_cone_short_and_its_edges_add_points(int edgeResolveIterations, int edgePoints)
    {
        // Facing east, 1.9 from the near face of a wall 2 wide: rays within 27.8 degrees of ahead meet it.
        var wall = Wall("Wall", new Vector3(22, 0.45f, 20), new Vector3(0.2f, 1.1f, 2));
        using var run = new StaffRun(Watcher(90, 90, 1, edgeResolveIterations) + wall);
        var outline = run.Object("Guard/View").GetComponent<ProceduralMesh>()!.Vertices.Skip(1)
            .Select(v => v - new Vector3(0, 0, Cutaway)).ToList();

        Assert.Equal(91 + edgePoints, outline.Count);
        var cut = outline.Where(p => p.Length() < Radius - 1e-3f).ToList();
        Assert.All(cut, p => Assert.Equal(1.9f, p.Z, 3));
        // 55 whole-degree rays from -27 to 27, and the inner point of each edge.
        Assert.Equal(55 + edgePoints / 2, cut.Count);
        Assert.All(outline.Except(cut), p => Assert.Equal(Radius, p.Length(), 3));
    }
}

/// <summary>A cone whose staff member stands still is not cast again, yet follows whatever changes near it.</summary>
public class FovMeshFollowTests
{
    private const float Radius = 5;

    private static List<Vector3> Outline(StaffRun run) =>
        run.Object("Guard/View").GetComponent<ProceduralMesh>()!.Vertices.ToList();

    private static StaffRun StandingGuardAndWall()
    {
        var look = new Vector3(20, 0, 20) + Angles.CompassDirection(90) * 4;
        var guard = Guard("Guard", new Vector3(20, 0, 20), 90, [Checkpoint(20, 20, look.X, look.Z)],
            viewRadius: Radius, viewAngle: 90, meshResolution: 1);
        // Out of view at first: behind the guard.
        return new StaffRun(guard + Wall("Wall", new Vector3(16, 0.45f, 20), new Vector3(0.2f, 1.1f, 2)));
    }

    [Fact]
    public void A_wall_moved_into_a_still_cone_cuts_it_and_one_taken_away_opens_it_again()
    {
        using var run = StandingGuardAndWall();
        run.Host.Step(30);
        var open = Outline(run);
        Assert.All(open.Skip(1), p => Assert.True(p.Length() > Radius - 0.01f));

        var wall = run.Object("Wall");
        wall.Position = new Vector3(22, 0.5f, 20);
        run.Host.Step();
        var cut = Outline(run);
        Assert.Contains(cut.Skip(1), p => p.Length() < Radius - 1);

        // Standing on: the same cut cone, frame after frame.
        run.Host.Step(10);
        Assert.Equal(cut, Outline(run));

        wall.SetActive(false);
        run.Host.Step();
        Assert.Equal(open, Outline(run));
    }

    [Fact]
    public void An_obstacle_that_walks_through_a_still_cone_cuts_it_where_it_stands()
    {
        var look = new Vector3(20, 0, 20) + Angles.CompassDirection(90) * 4;
        var guard = Guard("Guard", new Vector3(20, 0, 20), 90, [Checkpoint(20, 20, look.X, look.Z)],
            viewRadius: Radius, viewAngle: 90, meshResolution: 1);
        // A trolley on the obstacle layer that walks, so it is never filed as standing still.
        var trolley = $$"""
            { "name": "Trolley", "layer": {{ObstacleLayer}}, "position": [16, 0.5, 20], "components": [
                { "type": "NavAgent", "Radius": 0.3 }, { "type": "BoxCollider", "Size": [0.4, 1, 1.5] } ] },
            """;
        using var run = new StaffRun(guard + trolley);
        run.Host.Step(30);
        var open = Outline(run);

        var trolleyObject = run.Object("Trolley");
        var seen = new List<float>();
        foreach (var z in new[] { 20f, 19.5f, 20.5f })
        {
            trolleyObject.Position = new Vector3(22, 0.5f, z);
            run.Host.Step();
            var outline = Outline(run);
            Assert.Contains(outline.Skip(1), p => p.Length() < Radius - 1);
            // Where the cut lies follows the trolley across the view.
            seen.Add(outline.Skip(1).Where(p => p.Length() < Radius - 1).Average(p => p.X));
        }
        Assert.Equal(3, seen.Distinct().Count());

        // Rolled far off in one step: the cone it cut last frame opens again.
        trolleyObject.Position = new Vector3(60, 0.5f, 60);
        run.Host.Step();
        Assert.Equal(open, Outline(run));
    }

    [Fact]
    public void A_wall_carried_far_off_in_one_step_opens_the_cone_it_cut()
    {
        // The wall stands in view from the start, so it is filed as standing still.
        var look = new Vector3(20, 0, 20) + Angles.CompassDirection(90) * 4;
        var guard = Guard("Guard", new Vector3(20, 0, 20), 90, [Checkpoint(20, 20, look.X, look.Z)],
            viewRadius: Radius, viewAngle: 90, meshResolution: 1);
        using var run = new StaffRun(guard + Wall("Wall", new Vector3(22, 0.45f, 20), new Vector3(0.2f, 1.1f, 2)));
        var wall = run.Object("Wall");
        run.Host.Step(30);
        Assert.Contains(Outline(run).Skip(1), p => p.Length() < Radius - 1);

        wall.Position = new Vector3(80, 0.5f, 80);
        run.Host.Step();

        Assert.All(Outline(run).Skip(1), p => Assert.True(p.Length() > Radius - 0.01f));
    }
}
