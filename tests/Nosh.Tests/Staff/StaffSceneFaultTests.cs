using System.Numerics;
using Nosh.Engine.Scene;
using Nosh.Tests.Game;
using static Nosh.Tests.Staff.StaffScenes;

namespace Nosh.Tests.Staff;

/// <summary>Staff that break what their behaviour needs are scene faults, each naming the object and the field.</summary>
public class StaffSceneFaultTests
{
    private static readonly string Watch = Guard("Guard", new Vector3(1, 0, 1), 0, [Checkpoint(1, 1, 1, 10)]);
    private static readonly string Kitchen = Cook("Cook", new Vector3(-4, 0, 16), 0, [Checkpoint(-4, 16, -4, 10), Checkpoint(0, 16, 0, 10)]);

    /// <summary>Staff objects; the object and field of the one fault; part of its message.</summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { Watch.Replace("\"Boxing\"]", "\"Box\"]"), "/Guard", "AIAnimationController.animator", "bool parameter \"Boxing\"" },
        { Watch.Replace("\"tag\": \"AI\", ", ""), "/Guard", "GuardAI.tag", "must be tagged \"AI\"" },
        { Watch.Replace("""{ "name": "Look", "position": [0, 0, 9] }""", ""), "/Guard", "GuardAI.GuardCheckpointsParent", "/Guard Checkpoints/C0 has no child" },
        { Watch.Replace("""{ "type": "ParticleEffect", "Icon": "angry", "Duration": 2 }""", """{ "type": "Material" }"""), "/Guard", "GuardAI.FightParticle", "holds no ParticleEffect" },
        { Watch.Replace("\"meshResolution\": 1", "\"meshResolution\": 0.005"), "/Guard", "FovScript.meshResolution", "at least 0.5" },
        { Watch.Replace("\"targetMask\": [0]", "\"targetMask\": [32]"), "/Guard", "FovScript.targetMask", "layer numbers from 0 to 31" },
        { Watch.Replace("\"targetMask\": [0]", "\"targetMask\": \"Player\""), "/Guard", "FovScript.targetMask", "layer numbers from 0 to 31" },
        { Watch.Replace("\"viewRadius\": 5", "\"viewRadius\": -1"), "/Guard", "FovScript.viewRadius", "must be positive" },
        // Values that would hang the game or exhaust memory while drawing the cone.
        { Watch.Replace("\"meshResolution\": 1", "\"meshResolution\": 1e6"), "/Guard", "FovScript.meshResolution", "must be at most 5, got 1000000" },
        { Watch.Replace("\"meshResolution\": 1", "\"meshResolution\": 3.4e38"), "/Guard", "FovScript.meshResolution", "must be at most 5, got 3.4e38" },
        { Watch.Replace("\"viewAngle\": 90", "\"viewAngle\": 3.4e38"), "/Guard", "FovScript.viewAngle", "must be at most 360" },
        { Watch.Replace("\"edgeResolveIterations\": 4", "\"edgeResolveIterations\": 2000000000"), "/Guard", "FovScript.edgeResolveIterations", "must be at most 16" },
        { Watch.Replace("\"position\": [0, 0.02, 0]", "\"rotation\": [0, 45, 0]"), "/Guard", "FovScript.viewMeshFilter", "no rotation or scale" },
        { Cook("Cook", new Vector3(-4, 0, 16), 0, [Checkpoint(-4, 16, -4, 10)]) + Watch, "/Cook", "CookerAI.CookerCheckPoint", "needs at least 2" },
        { Kitchen, "/Cook", "CookerAI.Yakala", "needs a guard" },
        // A table top whose collider ends at the floor: the cones' rays along the floor may pass under it.
        { Watch + Wall("Top", new Vector3(3, 0.4f, 3), new Vector3(1, 0.8f, 1)), "/Top", "BoxCollider", "must reach below the floor" },
        // Two cones it would block: named once.
        { Watch + Guard("Guard 2", new Vector3(-2, 0, 1), 0, [Checkpoint(-2, 1, -2, 10)]) + Wall("Top", new Vector3(3, 0.45f, 3), new Vector3(1, 0.8f, 1)),
          "/Top", "BoxCollider", "must reach below the floor" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_staff_member_is_a_scene_fault(string staff, string path, string field, string message)
    {
        var library = FixtureScenes.Library().AddScene("Level1", FixtureScenes.Level("Cake", extraObjects: staff));
        using var run = new GameRun(library);

        var error = Assert.Throws<SceneLoadException>(() => run.Host.Start("Level1"));

        var fault = Assert.Single(error.Faults);
        Assert.Equal((path, field), (fault.ObjectPath, fault.Field));
        Assert.Contains(message, fault.Message);
    }

    [Theory]
    [InlineData(0.45f, 1.1f, ObstacleLayer)]   // reaches 0.1 below the floor
    [InlineData(2.2f, 0.4f, ObstacleLayer)]    // a lamp high above the floor
    [InlineData(0.4f, 0.8f, 5)]                // on a layer the cones do not look through
    public void Obstacles_below_the_floor_above_the_character_or_off_the_cones_mask_are_no_fault(float centerY, float height, int layer)
    {
        var staff = Watch + Wall("Box", new Vector3(3, centerY, 3), new Vector3(1, height, 1), layer);
        var library = FixtureScenes.Library().AddScene("Level1", FixtureScenes.Level("Cake", extraObjects: staff));
        using var run = new GameRun(library);

        run.Host.Start("Level1");
    }
}
