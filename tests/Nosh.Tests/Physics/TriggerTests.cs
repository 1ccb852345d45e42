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
        public static List<string> Calls(GameScene scene) => scene.FindAll<ContactLog>().SelectMany(c => c.Lines).ToList();

        public List<string> Lines { get; } = new();

        protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{Owner.Name} enter {other.Owner.Name}");

        protected internal override void OnTriggerExit(Collider other) => Lines.Add($"{Owner.Name} exit {other.Owner.Name}");
    }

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

    private static GameHost Start()
    {
        var host = TestHost.New(TestHost.Options(new SceneLibrary().AddScene("S", Scene)) with
        {
            ComponentAssemblies = new[] { typeof(TriggerTests).Assembly },
            StrictErrors = true,
        });
        host.Start("S");
        host.Step();
        return host;
    }

    [Fact]
    public void Walking_through_a_trigger_reports_one_enter_and_one_exit_on_both_objects()
    {
        using var host = Start();
        var walker = host.Scene!.Find("/Walker")!;
        var agent = walker.GetComponent<NavAgent>()!;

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
        walker.GetComponent<NavAgent>()!.Warp(new Vector3(0, 0, 0));
        host.Step(2);

        switch (how)
        {
            case "disable the zone's collider": zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate the zone": zone.SetActive(false); break;
            default: walker.GetComponent<SphereCollider>()!.Enabled = false; break;
        }
        host.Step(3);

        var walkerLines = walker.GetComponent<ContactLog>()!.Lines;
        Assert.Equal(new[] { "Walker enter Zone", "Walker exit Zone" }, walkerLines);
    }

    [Fact]
    public void Queries_honour_layers_and_triggers()
    {
        using var host = Start();
        var physics = host.Scene!.Physics;
        host.Scene.Find("/Statue")!.Layer = 5;
        var ray = new Nosh.Engine.Rendering.Ray(new Vector3(3, 5, 3), -Vector3.UnitY);

        Assert.True(physics.Raycast(ray, 100, LayerMask.Everything, out var hit));
        Assert.Equal(("Statue", 4f), (hit.Collider.Owner.Name, hit.Distance));
        Assert.False(physics.Raycast(ray, 100, LayerMask.Of(0), out _));
        Assert.False(physics.Raycast(ray, 100, LayerMask.Everything, out _, hitTriggers: false));

        var found = new List<Collider>();
        Assert.Equal(3, physics.OverlapSphere(new Vector3(0, 0.5f, 0), 4f, LayerMask.Everything, found));
        Assert.Equal(2, physics.OverlapSphere(new Vector3(0, 0.5f, 0), 4f, LayerMask.Of(0), found));
        Assert.Equal(new[] { "Walker", "Zone" }, found.Select(c => c.Owner.Name));
    }
}
