using System.Numerics;
using Nosh.Game.Player;
using static Nosh.Tests.Staff.StaffScenes;

namespace Nosh.Tests.Staff;

/// <summary>The cone looks for targets only in danger, within its radius and angle, with a clear line of sight.</summary>
public class FovDetectionTests
{
    /// <summary>A guard 3 units south of the character, standing at its checkpoint and facing along the look point.</summary>
    private static string Watcher(float lookX, float lookZ, float viewAngle = 90, float z = 1) =>
        Guard("Guard", new Vector3(1, 0, z), Yaw(lookX - 1, lookZ - z), [Checkpoint(1, z, lookX, lookZ)], viewRadius: 5, viewAngle: viewAngle);

    private static float Yaw(float dx, float dz) => MathF.Atan2(dx, dz) * 180 / MathF.PI;

    /// <summary>Case; whether the cone lists a target; whether a catch follows.</summary>
    public static TheoryData<string, bool, bool> Cases => new()
    {
        { "in plain view", true, true },
        { "danger clear", false, false },
        { "beyond the radius", false, false },
        { "outside the angle", false, false },
        { "at exactly half the angle", false, false },
        { "behind an obstacle", false, false },
        { "behind a wall that blocks nothing", true, true },
        { "hiding", true, false },
        { "already caught", true, false },
        { "only a crate in view", true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cone_sees_and_catches_only_a_target_in_its_sector_in_sight_during_danger(string @case, bool listed, bool caught)
    {
        // The character stands at (1, 0, 4).
        var staff = @case switch
        {
            "beyond the radius" => Watcher(1, 10, z: -2),
            "outside the angle" => Watcher(10, 1),
            "at exactly half the angle" => Watcher(10, 1, viewAngle: 180),
            "behind an obstacle" => Watcher(1, 10) + Wall("Wall", new Vector3(1, 0.45f, 2.5f), new Vector3(2, 1.1f, 0.2f)),
            "behind a wall that blocks nothing" => Watcher(1, 10) + Wall("Wall", new Vector3(1, 0.5f, 2.5f), new Vector3(2, 1, 0.2f), layer: 5),
            // Facing away from the character, towards a box on the character's layer.
            "only a crate in view" => Watcher(1, -10) + Wall("Crate", new Vector3(1, 0.5f, -1), new Vector3(0.5f, 1, 0.5f), layer: 0),
            _ => Watcher(1, 10),
        };
        using var run = new StaffRun(staff);
        if (@case == "hiding") run.Player.PlayerState = PlayerController.Hidden;
        if (@case == "already caught") run.Player.Busted = true;
        if (@case != "danger clear") run.Player.SetDanger(true);

        // A look every 0.2 s: within 12 frames of the danger, then a while longer.
        run.Host.Step(12);
        Assert.Equal(caught ? 1 : 0, run.Catches);
        run.Host.Step(60);

        Assert.Equal(listed, run.Cone().visibleTargets.Count > 0);
        Assert.Equal(caught ? 1 : 0, run.Catches);
        Assert.Equal(caught, run.Guard().isStopped);
    }

    [Fact]
    public void A_cone_without_a_staff_member_sees_but_catches_nothing()
    {
        var staff = StaffObject("Lamp", new Vector3(1, 0, 1), 0, Cone(5, 90, 1, 4), 1, 0, "");
        using var run = new StaffRun(staff);
        run.Player.SetDanger(true);

        run.Host.Step(30);

        Assert.Equal([run.Player.Owner], run.Cone("Lamp").visibleTargets);
        Assert.Equal(0, run.Catches);
    }
}
