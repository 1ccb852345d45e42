/*
 * Checks how agents find paths, slide along obstacles and keep apart, in one small room loaded
 * from JSON. Start loads the room, steps it once and hands back the host with its walker; a test
 * then either sets a destination and steps the host, or calls Move to push an agent directly. The
 * grid and the path corners are two-dimensional, with the world's Z as their Y. The last groups
 * compare crowds run with and without the filing of agents, and test AgentFiling on its own. Tests
 * own the host they get and dispose it.
 */
using System.Numerics;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Navigation;

namespace Nosh.Tests.Physics;

/// <summary>A 10 x 10 room with a 4 x 1 table across its middle and a wall at x = 5.</summary>
public class NavigationTests
{
    /// <summary>
    /// The floor reaches from -5 to 5 both ways and the table covers x -2 to 2 and z -0.5 to 0.5.
    /// With the walker's radius of 0.3 its centre can go as far as 4.7 towards a wall and no nearer
    /// than z = -0.8 on the table's south side; the numbers in the tests follow from this.
    /// </summary>
    private const string Room = """
        { "objects": [
            { "name": "Floor", "components": [ { "type": "WalkableArea", "Size": [10, 10] } ] },
            { "name": "Table", "position": [0, 0.5, 0], "components": [ { "type": "BoxCollider", "Size": [4, 1, 1] } ] },
            { "name": "Lamp", "position": [3, 2.5, 3], "components": [ { "type": "BoxCollider", "Size": [1, 0.5, 1] } ] },
            { "name": "Rug", "position": [-3, 0, 3], "components": [ { "type": "BoxCollider", "Size": [1, 1, 1], "IsTrigger": true } ] },
            { "name": "Walker", "position": [0, 0, -3], "components": [ { "type": "NavAgent", "Radius": 0.3, "Speed": 3 } ] }
        ] }
        """;

    /// <summary>
    /// The step comes before the return so that the tests can use the grid and the agent at once.
    /// The host is not disposed here; that falls to the caller.
    /// </summary>
    private static (GameHost Host, NavAgent Agent) Start()
    {
        var host = TestHost.New(TestHost.Options(new SceneLibrary().AddScene("Room", Room)) with { StrictErrors = true });
        host.Start("Room");
        host.Step();
        return (host, host.Scene!.Find("/Walker")!.GetComponent<NavAgent>()!);
    }

    [Fact]
    public void A_path_goes_round_the_table_and_reaches_the_far_side()
    {
        var (host, agent) = Start();
        using var _ = host;
        var grid = host.Scene!.Navigation.Grid!;

        Assert.True(agent.SetDestination(new Vector3(0, 0, 3)));
        // The straight line from (0, -3) to (0, 3) crosses the table, so a valid path needs at
        // least one corner before its goal.
        Assert.True(agent.PathCorners.Count >= 2);
        var from = new Vector2(0, -3);
        // The corners do not include the starting point, so the first leg is measured from where
        // the walker stands and each later one from the corner before it.
        foreach (var corner in agent.PathCorners)
        {
            Assert.True(grid.IsClear(from, corner), $"the leg {from} -> {corner} crosses an obstacle");
            from = corner;
        }

        host.RunUntil(() => !agent.HasPath, 600);
        Assert.Equal(0, agent.Owner.Position.X, 0.01);
        Assert.Equal(3, agent.Owner.Position.Z, 0.01);
    }

    [Fact]
    public void A_path_in_the_open_is_one_straight_line()
    {
        var (host, agent) = Start();
        using var _ = host;

        agent.SetDestination(new Vector3(4, 0, -4));

        // With nothing in between, the goal is the sole corner.
        Assert.Equal(new[] { new Vector2(4, -4) }, agent.PathCorners);
    }

    /// <summary>
    /// In the first row the south edge at z = -0.5 is nearest, and a radius further out gives -0.5
    /// - 0.3 = -0.8. In the other two the wall at 5 less 0.3 gives 4.7. The tolerance of 0.1 leaves
    /// room for the grid.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -0.2f, 0.5f, -0.8f)]  // inside the table: the nearest edge, a radius away
    [InlineData(0, 9, 0, 4.7f)]      // beyond the north wall
    [InlineData(-20, 0, -4.7f, 0)]   // far to the west
    public void A_destination_off_the_floor_goes_to_the_nearest_walkable_point(float x, float z, float expectX, float expectZ)
    {
        var (host, agent) = Start();
        using var _ = host;

        agent.SetDestination(new Vector3(x, 0, z));

        Assert.Equal(expectX, agent.Destination.X, 0.1);
        Assert.Equal(expectZ, agent.Destination.Z, 0.1);
    }

    [Fact]
    public void A_move_into_the_table_slides_along_it_and_never_enters_it()
    {
        var (host, agent) = Start();
        using var _ = host;
        var grid = host.Scene!.Navigation.Grid!;

        // Mostly up, a little to the right, into the table's south side.
        for (var i = 0; i < 40; i++)
        {
            // Forty moves ask for 0.8 to the right and 4 forward from z = -3, so without the table
            // the walker would end at z = 1.
            agent.Move(new Vector3(0.02f, 0, 0.1f));
            Assert.True(grid.IsWalkable(new Vector2(agent.Owner.Position.X, agent.Owner.Position.Z)));
        }

        var p = agent.Owner.Position;
        Assert.True(p.Z < -0.5f - 0.29f, $"z {p.Z} went into the table");
        // Nearly all of the 0.8 asked for sideways must remain, which shows that the table stops
        // just the part of a move that points into it.
        Assert.True(p.X > 0.75f, $"x {p.X} did not slide along the table");
    }

    [Theory]
    [InlineData(0f, 0.1f)]    // straight away from the nearer edge
    [InlineData(0f, -0.1f)]   // the other way, deeper into the table first
    [InlineData(0.1f, 0f)]    // along the table
    public void An_agent_put_inside_an_obstacle_walks_back_onto_the_floor_under_any_offset(float dx, float dz)
    {
        var (host, agent) = Start();
        using var _ = host;
        var grid = host.Scene!.Navigation.Grid!;
        // A tween or a pose of the game's can leave an agent where it could never walk to.
        agent.Owner.Position = new Vector3(1, 0, 0.2f);
        // Makes sure the starting point really is off the floor; otherwise the moves below would
        // prove nothing.
        Assert.False(grid.IsWalkable(new Vector2(1, 0.2f)));

        // Twenty moves of 0.1 add up to 2, more than the table's depth with a radius on both sides
        // (1.6).
        for (var i = 0; i < 20; i++) agent.Move(new Vector3(dx, 0, dz));

        var p = agent.Owner.Position;
        Assert.True(grid.IsWalkable(new Vector2(p.X, p.Z)), $"still off the floor at {p}");
        // Back on the floor, it walks on as the offsets point.
        var before = p;
        // The offset of the second row is turned round, from -0.1 to 0.1, and the others stay as
        // they are. Five moves can cover 0.5, so more than 0.2 shows that the agent is walking
        // freely again.
        for (var i = 0; i < 5; i++) agent.Move(new Vector3(dx, 0, dz) * (dz < 0 ? -1 : 1));
        Assert.True(Vector3.Distance(before, agent.Owner.Position) > 0.2f);
    }

    [Theory]
    [InlineData(0f)]      // head on
    [InlineData(0.2f)]    // nearly head on
    public void Two_agents_walking_at_each_other_pass_and_neither_walks_through_the_other(float offset)
    {
        var (host, first) = Start();
        using var _ = host;
        var scene = host.Scene!;
        // The second agent gets the walker's radius and speed, so neither has an advantage when
        // they meet.
        var second = scene.CreateObject("Other Walker").AddComponent<NavAgent>();
        second.Radius = 0.3f;
        second.Speed = 3;
        // Both walk along z = 3, well north of the table, so they have nothing but each other to
        // avoid.
        first.Warp(new Vector3(-4, 0, 3));
        second.Warp(new Vector3(4, 0, 3 + offset));
        host.Step();
        Assert.True(first.SetDestination(new Vector3(4, 0, 3)) && second.SetDestination(new Vector3(-4, 0, 3)));

        var closest = float.MaxValue;
        for (var frame = 0; frame < 300 && (first.HasPath || second.HasPath); frame++)
        {
            host.Step();
            // The distance is taken after every frame, because an overlap in the middle of the
            // walk would not show in the final positions.
            closest = MathF.Min(closest, Vector3.Distance(first.Owner.Position, second.Owner.Position));
        }

        // The centres may come no closer than the two radii together, 0.3 + 0.3 = 0.6, with 0.01
        // for rounding.
        Assert.True(closest >= 0.6f - 0.01f, $"they came {closest} apart, through each other");
        Assert.True(first.Owner.Position.X > 3.5f && second.Owner.Position.X < -3.5f, $"they did not get past: {first.Owner.Position}, {second.Owner.Position}");
    }

    [Fact]
    public void A_moved_agent_stops_at_a_standing_agent_unless_that_one_lets_it_pass()
    {
        var (host, walker) = Start();
        using var _ = host;
        var standing = host.Scene!.CreateObject("Standing").AddComponent<NavAgent>();
        standing.Radius = 0.3f;
        standing.Warp(new Vector3(0, 0, 3));
        walker.Warp(new Vector3(-2, 0, 3));
        host.Step();

        // These moves would carry the walker from x = -2 to 2, straight through the agent standing
        // at 0.
        for (var i = 0; i < 40; i++) walker.Move(new Vector3(0.1f, 0, 0));
        Assert.True(Vector3.Distance(walker.Owner.Position, standing.Owner.Position) >= 0.6f - 0.01f);

        standing.Obstructs = false;
        for (var i = 0; i < 40; i++) walker.Move(new Vector3(0.1f, 0, 0));
        // Held at about x = -0.6 before, the walker has to pass the standing agent at 0 to get
        // beyond 1.5.
        Assert.True(walker.Owner.Position.X > 1.5f);
    }

    [Fact]
    public void An_agent_already_inside_another_is_not_held_by_it()
    {
        var (host, walker) = Start();
        using var _ = host;
        // Another agent stopped inside the walker's circle (it walked through after giving way),
        // with the wall of the room at the walker's back: the walker still gets out past it.
        var standing = host.Scene!.CreateObject("Standing").AddComponent<NavAgent>();
        standing.Radius = 0.3f;
        standing.Warp(new Vector3(4.0f, 0, 3));
        // The centres are 0.4 apart where 0.6 would be needed, so the agents overlap from the
        // start, and the wall stops the walker at 4.7.
        walker.Warp(new Vector3(4.4f, 0, 3));
        host.Step();

        for (var i = 0; i < 20; i++) walker.Move(new Vector3(-0.1f, 0, 0));

        // Twenty free moves would lead from 4.4 to 2.4. Below 3.0 the walker has left the other
        // agent's circle, which ends at 4.0 - 0.6 = 3.4, on the far side.
        Assert.True(walker.Owner.Position.X < 3.0f, $"held at {walker.Owner.Position}");
    }

    [Theory]
    [InlineData(1, 40, false)]   // a crowd crossing the room
    [InlineData(2, 120, false)]  // packed: most steps meet another agent
    [InlineData(3, 40, true)]    // one agent carried on another's object: every agent looked at
    public void A_crowd_keeps_apart_exactly_as_when_every_agent_looks_at_every_other(int seed, int count, bool carried)
    {
        // Two rooms are built from the same seed and differ just in whether agents are filed, so
        // any difference in movement comes from the filing.
        var (filed, filedAgents) = Crowd(seed, count, carried, files: true);
        var (plain, plainAgents) = Crowd(seed, count, carried, files: false);
        using var _ = filed;
        using var __ = plain;
        var random = new Random(seed);
        var met = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            if (frame % 90 == 0)
            {
                for (var i = 0; i < count; i++)
                {
                    // Each goal is drawn once and given to the same agent in both rooms; separate
                    // draws would send the two crowds different ways.
                    var goal = new Vector3(random.NextSingle() * 9 - 4.5f, 0, random.NextSingle() * 9 - 4.5f);
                    Assert.Equal(filedAgents[i].SetDestination(goal), plainAgents[i].SetDestination(goal));
                }
            }
            filed.Step();
            plain.Step();
            for (var i = 0; i < count; i++)
            {
                // The positions are compared exactly, without a tolerance: the filing may save
                // work but must not change any result.
                Assert.True(filedAgents[i].Owner.Position == plainAgents[i].Owner.Position,
                    $"frame {frame}, agent {i}: {filedAgents[i].Owner.Position} filed, {plainAgents[i].Owner.Position} not");
                // The search for a close pair stops after the first one is found, which spares the
                // pair loop in the remaining frames.
                for (var j = i + 1; j < count && met < 1; j++)
                {
                    if (Vector3.Distance(plainAgents[i].Owner.Position, plainAgents[j].Owner.Position) < plainAgents[i].Radius + plainAgents[j].Radius + 0.05f) met++;
                }
            }
        }
        // Two crowds that never met would match without testing anything, so at least one near
        // meeting is required.
        Assert.True(met > 0, "no two agents came near each other: nothing was kept apart");
    }

    [Fact]
    public void The_filing_follows_an_agent_through_many_cells_and_forgets_them_when_filled_again()
    {
        var (host, walker) = Start();
        using var _ = host;
        var scene = host.Scene!;
        var agents = new List<NavAgent> { walker };
        for (var i = 0; i < 2; i++)
        {
            var agent = scene.CreateObject($"Agent {i}").AddComponent<NavAgent>();
            agent.Warp(new Vector3(-4 + i, 0, -4));
            agents.Add(agent);
        }
        // The filing knows agents by their place in the list it was filled with: 0 is the walker,
        // 1 stands at (-4, -4) and 2, the one moved below, starts at (-3, -4).
        var filing = new AgentFiling();
        filing.Fill(agents);
        Assert.True(filing.IsOpen);
        var mover = agents[2];
        // Far more cells than the filing made room for, each left behind empty.
        for (var step = 0; step < 400; step++)
        {
            // Walks 20 rows of 20 points, 0.45 apart, with the whole-number division choosing the
            // row. The last step, 399, gives column 19 and row 19, so the mover ends at (4.55,
            // 4.55).
            mover.Owner.Position = new Vector3(-4 + (step % 20) * 0.45f, 0, -4 + (step / 20) * 0.45f);
            // The filing has to be told after each change of position, or it would go on finding
            // the agent where it was.
            filing.Refile(2);
        }
        var end = new Vector2(mover.Owner.Position.X, mover.Owner.Position.Z);
        Assert.True(filing.Near(agents[1], end));
        Assert.Equal([2], filing.Found.ToArray());
        // Nothing may be left at the mover's first place. Each call of Near replaces what Found
        // holds, so Found is read before the next call.
        Assert.True(filing.Near(agents[1], new Vector2(-3, -4)));
        Assert.True(filing.Found.IsEmpty);
        Assert.True(filing.Near(mover, new Vector2(-4, -4)));
        Assert.Equal([1], filing.Found.ToArray());

        mover.Owner.Position = new Vector3(4, 0, 4);
        // A second Fill must drop the old entries: the mover is now found at (4, 4) and no longer
        // at its last place from the walk.
        filing.Fill(agents);
        Assert.True(filing.Near(agents[1], end));
        Assert.True(filing.Found.IsEmpty);
        Assert.True(filing.Near(agents[1], new Vector2(4, 4)));
        Assert.Equal([2], filing.Found.ToArray());
    }

    /// <summary>The room with <paramref name="count"/> more agents of assorted sizes, a few that do not obstruct.</summary>
    private static (GameHost, List<NavAgent>) Crowd(int seed, int count, bool carried, bool files)
    {
        var (host, walker) = Start();
        var scene = host.Scene!;
        // Set before the crowd is added and before its first step, so the whole run goes one way
        // or the other.
        scene.Navigation.FilesAgents = files;
        // The same seed gives the same numbers in the same order, so radius, speed and place must
        // be drawn alike for both crowds; a draw made for one of them alone would shift all that
        // follow.
        var random = new Random(seed);
        var agents = new List<NavAgent>();
        for (var i = 0; i < count; i++)
        {
            // When carried is set, the last agent becomes a child of the walker's object, so its
            // position also depends on its parent.
            var parent = carried && i == count - 1 ? walker.Owner : null;
            var agent = scene.CreateObject($"Agent {i}", parent).AddComponent<NavAgent>();
            agent.Radius = 0.15f + random.NextSingle() * 0.3f;
            agent.Speed = 1 + random.NextSingle() * 3;
            // Agents 3, 10, 17 and so on let others pass, which mixes both kinds in each crowd.
            agent.Obstructs = i % 7 != 3;
            agent.Warp(new Vector3(random.NextSingle() * 9 - 4.5f, 0, random.NextSingle() * 9 - 4.5f));
            agents.Add(agent);
        }
        host.Step();
        return (host, agents);
    }

    /// <summary>
    /// The lamp's box begins at a height of 2.25, above the walker, and the rug's box does reach
    /// the floor but is a trigger. The table and the room's edge are checked too, to show that the
    /// grid blocks something at all.
    /// </summary>
    [Fact]
    public void High_obstacles_and_triggers_do_not_block_the_floor()
    {
        var (host, _) = Start();
        using var __ = host;
        var grid = host.Scene!.Navigation.Grid!;

        Assert.True(grid.IsWalkable(new Vector2(3, 3)));   // under the lamp
        Assert.True(grid.IsWalkable(new Vector2(-3, 3)));  // on the rug
        Assert.False(grid.IsWalkable(new Vector2(1.9f, 0)));
        Assert.False(grid.IsWalkable(new Vector2(4.9f, 0)));  // the room's edge, within the radius
    }
}
