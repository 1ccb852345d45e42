/*
 * Runs small scenes in a test host and checks that trigger contacts are reported when a walker's
 * collider meets a trigger box, and that physics queries respect layers and the trigger flag.
 * Start builds a host from scene JSON and steps it once, then a test moves or warps the walker and
 * steps the host so that contacts can begin and end. Components nested in the test class do the
 * observing: one kind writes the calls down as text, another only counts them and can be told to
 * throw. Tests read those records back after the steps, so a contact shows up only once the host
 * has been stepped.
 */
using System.Numerics;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Navigation;
using Nosh.Engine.Physics;
using Nosh.Engine.Scene;

namespace Nosh.Tests.Physics;

public class TriggerTests
{
    /// <summary>Writes each trigger call it gets, with the other collider's object.</summary>
    public sealed class ContactLog : Component
    {
        /// <summary>
        /// Gathers the lines component by component, so the joined list is not in the order the
        /// calls happened; a test that compares it must sort it first.
        /// </summary>
        public static List<string> Calls(GameScene scene) => scene.FindAll<ContactLog>().SelectMany(c => c.Lines).ToList();

        public List<string> Lines { get; } = new();

        protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{Owner.Name} enter {other.Owner.Name}");

        protected internal override void OnTriggerExit(Collider other) => Lines.Add($"{Owner.Name} exit {other.Owner.Name}");
    }

    /// <summary>
    /// The walker's sphere has radius 0.3 and the zone reaches 0.5 either side of x = 0, so along z
    /// = 0 they touch while the walker is within about 0.8 of the middle. The statue's box begins
    /// at z = 2.5, out of reach of that walk.
    /// </summary>
    private const string Scene = """
        { "objects": [
            { "name": "Walker", "position": [-3, 0, 0],
              "components": [ { "type": "NavAgent" }, { "type": "SphereCollider", "Radius": 0.3, "Center": [0, 0.5, 0] }, { "type": "ContactLog" } ] },
            { "name": "Zone", "position": [0, 0.5, 0],
              "components": [ { "type": "BoxCollider", "Size": [1, 1, 1], "IsTrigger": true }, { "type": "ContactLog" } ] },
            { "name": "Statue", "position": [3, 0.5, 3],
              "components": [ { "type": "BoxCollider", "Size": [1, 1, 1], "IsTrigger": true }, { "type": "ContactLog" } ] }
        ] }
        """;

    /// <summary>
    /// The step taken here counts as a frame: components have already had one update when a test
    /// begins. With strict on, an exception in a trigger handler comes out of Step; with it off, it
    /// is logged and the run goes on.
    /// </summary>
    private static GameHost Start(bool strict = true, string scene = Scene)
    {
        // The scene JSON names components declared in this test class, so the test assembly has to
        // be among those searched for component types. The log is recorded because one test reads
        // its lines back.
        var host = TestHost.New(TestHost.Options(new SceneLibrary().AddScene("S", scene)) with
        {
            ComponentAssemblies = new[] { typeof(TriggerTests).Assembly },
            StrictErrors = strict,
            RecordLog = true,
        });
        host.Start("S");
        host.Step();
        return host;
    }

    /// <summary>Counts the trigger calls it gets, allocating nothing; on entering it throws while told to.</summary>
    public sealed class ContactCount : Component
    {
        public int Enters;
        public int Exits;
        public bool Throws;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Counted before the throw, so a failing handler still shows that it was called.
            Enters++;
            if (Throws) throw new InvalidOperationException("the zone is shut");
        }

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>
    /// The character walks through a zone, past a lamp that a component switches on and off
    /// every frame, under a menu panel: contacts begin and end, and the scene's make-up changes
    /// every frame. The character comes last, so that finding it walks the whole scene.
    /// </summary>
    private const string CountingScene = """
        { "objects": [
            { "name": "Zone", "position": [0, 0.5, 0],
              "components": [ { "type": "BoxCollider", "Size": [1, 1, 1], "IsTrigger": true }, { "type": "ContactCount" }, { "type": "ContactCount" } ] },
            { "name": "Lamp", "components": [ { "type": "Flicker" } ], "children": [ { "name": "Bulb" } ] },
            { "name": "Menu", "components": [ { "type": "UiRect" }, { "type": "UiPanel" } ], "active": false },
            { "name": "Walker", "tag": "Player", "position": [-3, 0, 0],
              "components": [ { "type": "NavAgent" }, { "type": "SphereCollider", "Radius": 0.3, "Center": [0, 0.5, 0] },
                              { "type": "ContactCount" }, { "type": "ContactCount" } ] }
        ] }
        """;

    /// <summary>Switches its object's first child on and off every frame.</summary>
    public sealed class Flicker : Component
    {
        public int Switches;

        protected internal override void OnUpdate()
        {
            var bulb = Owner.GetChild(0);
            // Flips the child's own flag, not the lamp's, so the lamp stays active and keeps
            // getting the updates that do the switching.
            bulb.SetActive(!bulb.ActiveSelf);
            Switches++;
        }
    }

    [Fact]
    public void Walking_through_a_trigger_reports_one_enter_and_one_exit_on_both_objects()
    {
        using var host = Start();
        var walker = host.Scene!.Find("/Walker")!;
        var agent = walker.GetComponent<NavAgent>()!;

        // Sixty steps of 0.1 take the walker from x = -3 to about x = 3, in at one side of the
        // zone and out at the other.
        for (var i = 0; i < 60; i++)
        {
            agent.Move(new Vector3(0.1f, 0, 0));
            host.Step();
        }

        Assert.Equal(new[] { "Walker enter Zone", "Walker exit Zone", "Zone enter Walker", "Zone exit Walker" },
            ContactLog.Calls(host.Scene).Order());
    }

    [Theory]
    [InlineData("disable the zone's collider")]
    [InlineData("deactivate the zone")]
    [InlineData("disable the walker's collider")]
    public void Switching_off_either_side_ends_the_contact_once(string how)
    {
        using var host = Start();
        var walker = host.Scene!.Find("/Walker")!;
        var zone = host.Scene.Find("/Zone")!;
        // Puts the walker in the middle of the zone; the steps that follow let the enter be
        // reported before anything is switched off.
        walker.GetComponent<NavAgent>()!.Warp(new Vector3(0, 0, 0));
        host.Step(2);

        switch (how)
        {
            case "disable the zone's collider": zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate the zone": zone.SetActive(false); break;
            // Stands for the walker's collider, but also catches any text not matched above, so a
            // new case needs its own label.
            default: walker.GetComponent<SphereCollider>()!.Enabled = false; break;
        }
        // More than one step, so that an exit repeated on a later frame would show up as an extra
        // line.
        host.Step(3);

        var walkerLines = walker.GetComponent<ContactLog>()!.Lines;
        Assert.Equal(new[] { "Walker enter Zone", "Walker exit Zone" }, walkerLines);
    }

    [Fact]
    public void Contacts_and_a_changing_scene_cost_no_allocation()
    {
        using var host = Start(scene: CountingScene);
        var agent = host.Scene!.Find("/Walker")!.GetComponent<NavAgent>()!;
        // Fetched before the measuring starts, since building this list would itself allocate.
        var counts = host.Scene.FindAll<ContactCount>();
        // There and back: the first crossing fills what the contacts keep.
        void Cross(float step)
        {
            for (var i = 0; i < 60; i++)
            {
                agent.Move(new Vector3(step, 0, 0));
                host.Step();
            }
        }
        Cross(0.1f);

        // Read only after the first crossing has warmed things up, and read again before the
        // asserts, which may allocate themselves. The counter covers the current thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cross(-0.1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two crossings give two enters and two exits on both counters of the zone and both of the
        // walker.
        Assert.All(counts, c => Assert.Equal((2, 2), (c.Enters, c.Exits)));
        // One frame in Start and 60 in each crossing make 121, which proves the scene really was
        // changing while allocations were measured.
        Assert.Equal(121, host.Scene.FindAll<Flicker>()[0].Switches);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_failing_trigger_handler_is_logged_and_the_others_still_hear_of_the_contact()
    {
        using var host = Start(strict: false, scene: CountingScene);
        var zone = host.Scene!.Find("/Zone")!;
        var agent = host.Scene.Find("/Walker")!.GetComponent<NavAgent>()!;
        var counts = host.Scene.FindAll<ContactCount>();
        // Only the first of the zone's two counters throws, so the second shows whether a failure
        // cuts off the handlers after it.
        counts.First(c => c.Owner == zone).Throws = true;

        for (var i = 0; i < 60; i++)
        {
            agent.Move(new Vector3(0.1f, 0, 0));
            host.Step();
        }

        // Cuts off whatever the log puts ahead of the component's name, so only the message itself
        // is compared.
        Assert.Contains("ContactCount.OnTriggerEnter on /Zone failed: InvalidOperationException: the zone is shut",
            host.Services.Log.Lines.Select(l => l[(l.IndexOf("ContactCount", StringComparison.Ordinal))..]));
        Assert.All(counts, c => Assert.Equal((1, 1), (c.Enters, c.Exits)));
    }

    [Fact]
    public void A_failing_trigger_handler_stops_a_strict_run()
    {
        using var host = Start(scene: CountingScene);
        host.Scene!.FindAll<ContactCount>()[^1].Throws = true;
        var agent = host.Scene.Find("/Walker")!.GetComponent<NavAgent>()!;

        var thrown = Assert.Throws<InvalidOperationException>(() =>
        {
            for (var i = 0; i < 60; i++)
            {
                agent.Move(new Vector3(0.1f, 0, 0));
                host.Step();
            }
        });
        Assert.Equal("the zone is shut", thrown.Message);
    }

    [Fact]
    public void Queries_honour_layers_and_triggers()
    {
        using var host = Start();
        var physics = host.Scene!.Physics;
        host.Scene.Find("/Statue")!.Layer = 5;
        var ray = new Nosh.Engine.Rendering.Ray(new Vector3(3, 5, 3), -Vector3.UnitY);

        Assert.True(physics.Raycast(ray, 100, LayerMask.Everything, out var hit));
        // The statue's box is centred at y = 0.5 and 1 high, so its top is at y = 1, 4 below the
        // ray's start at y = 5.
        Assert.Equal(("Statue", 4f), (hit.Collider.Owner.Name, hit.Distance));
        Assert.False(physics.Raycast(ray, 100, LayerMask.Of(0), out _));
        Assert.False(physics.Raycast(ray, 100, LayerMask.Everything, out _, hitTriggers: false));

        var found = new List<Collider>();
        // The statue's nearest point, (2.5, 0.5, 2.5), is about 3.54 from the centre, so a radius
        // of 4 reaches it although its middle is about 4.24 away.
        Assert.Equal(3, physics.OverlapSphere(new Vector3(0, 0.5f, 0), 4f, LayerMask.Everything, found));
        // The same list is passed again and ends up holding this query's two results only, the
        // statue being on layer 5.
        Assert.Equal(2, physics.OverlapSphere(new Vector3(0, 0.5f, 0), 4f, LayerMask.Of(0), found));
        Assert.Equal(new[] { "Walker", "Zone" }, found.Select(c => c.Owner.Name));
    }
}
