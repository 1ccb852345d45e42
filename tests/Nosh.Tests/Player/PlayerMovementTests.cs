using System.Numerics;
using Nosh.Engine.Physics;
using Nosh.Game.Player;
using Nosh.Game.Props;

namespace Nosh.Tests.Player;

/// <summary>
/// The fixture character walks 0.1 a frame at walk factor 1, its factor bounded to 0.25–1,
/// and runs 0.14 a frame. It stands at (1, 0, 4) with nothing in its way.
/// </summary>
public class PlayerMovementTests
{
    private const float Start = 300;

    /// <summary>Touch down at frame <paramref name="at"/>, drag by (dx, dy) a frame later and hold for <paramref name="frames"/> frames, then release.</summary>
    private static string Drag(float dx, float dy, int frames, int at = 1) => $"""
        {at} down 270 {Start}
        {at + 1} move {270 + dx} {Start + dy}
        {at + 1 + frames} up {270 + dx} {Start + dy}
        """;

    [Theory]
    [InlineData(10f, 0f)]       // 10 px only turns
    [InlineData(11f, 0.25f)]    // 11 px walks, at the lower bound
    [InlineData(100f, 0.5f)]    // 100 px gives 0.5
    [InlineData(5000f, 1f)]     // a very long drag gives the upper bound
    public void The_walk_factor_is_the_drag_over_200_pixels_clamped(float drag, float factor)
    {
        using var run = PlayerRun.Fixture(Drag(0, drag, 30));
        var before = run.Position;

        run.Host.Step(30);   // frames 1..30: the drag is held from frame 2 to 30, 29 walking frames

        var moved = run.Position - before;
        Assert.Equal(29 * 0.1f * factor, moved.Z, 3);
        Assert.Equal(0, moved.X, 4);
        Assert.Equal(0, Angles(run), 1);  // faces +z, the drag's direction, even when it only turns
        if (factor > 0) Assert.Equal(factor, run.Animator.GetFloat("MoveSpeed"), 4);
    }

    [Theory]
    [InlineData(0f, 100f, 0f, 1f, 0f)]      // up the screen: +z
    [InlineData(100f, 0f, 1f, 0f, 90f)]     // right: +x
    [InlineData(-100f, 0f, -1f, 0f, -90f)]  // left: -x
    [InlineData(0f, -100f, 0f, -1f, 180f)]  // down: -z
    public void A_drag_walks_the_character_the_way_it_points_on_the_floor(float dx, float dy, float wx, float wz, float yaw)
    {
        using var run = PlayerRun.Fixture(Drag(dx, dy, 10));
        var before = run.Position;

        run.Host.Step(10);

        var moved = Vector3.Normalize(run.Position - before);
        Assert.Equal(wx, moved.X, 3);
        Assert.Equal(wz, moved.Z, 3);
        Assert.Equal(yaw, MathF.Abs(yaw) == 180 ? MathF.Abs(Angles(run)) : Angles(run), 1);
    }

    [Fact]
    public void The_touch_down_frame_never_moves_the_character_even_after_a_jump()
    {
        // A first drag, released; the second touch-down lands far away and must not move anything.
        using var run = PlayerRun.Fixture("""
            1 down 100 100
            2 move 100 300
            5 up 100 300
            8 down 500 900
            """);
        run.Host.Step(7);
        var before = run.Position;

        run.Host.Step();   // frame 8

        Assert.Equal(before, run.Position);
        Assert.Equal(new Vector2(500, 900), run.Player.oldPos);
    }

    [Fact]
    public void Running_moves_at_run_speed_and_plays_the_run_sound_every_frame()
    {
        using var run = PlayerRun.Fixture(Drag(0, 100, 10), extraPlayerFields: ", \"inAction\": true");
        var before = run.Position;

        run.Host.Step(10);   // 9 running frames, then nothing more

        Assert.Equal(9 * 0.14f, run.Position.Z - before.Z, 3);
        Assert.Equal(9, run.SoundsSinceStart().Count(s => s == "Run"));
        Assert.True(run.Animator.GetBool("Run"));
    }

    [Theory]
    [InlineData(PlayerController.Free, true)]
    [InlineData(PlayerController.Hidden, false)]
    [InlineData(PlayerController.Seated, false)]
    [InlineData(PlayerController.Busy, false)]
    public void Releasing_the_finger_runs_idle_in_every_state(int state, bool canMove)
    {
        using var run = PlayerRun.Fixture(Drag(0, 100, 4));
        run.Host.Step(3);
        run.Player.PlayerState = state;
        run.Player.playerCanMove = canMove;
        run.Animator.SetBool("Sit", state == PlayerController.Seated);

        run.Host.Step(3);   // the release is at frame 6

        Assert.Equal(["Idle"], run.SoundsSinceStart().Where(s => s == "Idle"));
        Assert.False(run.Animator.GetBool("Walk"));
        Assert.Equal(state == PlayerController.Seated, run.Animator.GetBool("Sit"));
        Assert.Equal(Vector2.Zero, run.Player.deltaPos);
    }

    [Theory]
    [InlineData(150f, 150f, false)]   // about 212 px long, but no axis past 200
    [InlineData(201f, 0f, true)]
    [InlineData(0f, -201f, true)]
    [InlineData(200f, 200f, false)]
    public void A_long_drag_along_one_axis_leaves_a_hiding_place(float dx, float dy, bool leaves)
    {
        // The drag starts once the 0.5 s move into the hiding place is over.
        using var run = PlayerRun.Fixture(Drag(dx, dy, 3, at: 40));
        var place = HidingPlace(run);
        run.Player.TempHide = place;
        run.Player.Hide(place);
        run.Host.Step(39);
        Assert.Equal(place.GetChild(0).Position, run.Position);

        run.Host.Step(2);   // touch-down, then the drag

        Assert.Equal(leaves ? PlayerController.Free : PlayerController.Hidden, run.Player.PlayerState);
        Assert.Equal(leaves, run.Player.playerCanMove);
        if (leaves) Assert.Equal(place.GetChild(1).Position, run.Position);
    }

    [Theory]
    [InlineData(150f, 150f, false)]
    [InlineData(0f, 201f, true)]
    [InlineData(-201f, 10f, true)]
    public void A_long_drag_along_one_axis_gets_up_from_a_chair(float dx, float dy, bool leaves)
    {
        using var run = PlayerRun.Fixture(Drag(dx, dy, 3));
        var chair = PlaceChair(run);
        run.Player.TempChair = chair;
        run.Player.PlayerState = PlayerController.Seated;
        run.Player.playerCanMove = false;

        run.Host.Step(3);

        Assert.Equal(leaves ? PlayerController.Free : PlayerController.Seated, run.Player.PlayerState);
        Assert.Equal(leaves, !chair.GetComponent<BoxCollider>()!.Enabled);  // the chair's cool-down began
        if (!leaves) return;
        run.Host.Step(36);   // the 0.6 s move to the get-up point
        Assert.True(run.Player.playerCanMove);
        Assert.Equal(chair.getUpPos!.Position.X, run.Position.X, 3);
        Assert.Equal(chair.getUpPos.Position.Z, run.Position.Z, 3);
    }

    [Fact]
    public void A_long_drag_does_nothing_while_the_character_is_busy()
    {
        using var run = PlayerRun.Fixture(Drag(0, 300, 3));
        run.Player.TempChair = PlaceChair(run);
        run.Player.PlayerState = PlayerController.Busy;
        run.Player.playerCanMove = false;
        var before = run.Position;

        run.Host.Step(3);

        Assert.Equal(PlayerController.Busy, run.Player.PlayerState);
        Assert.Equal(before, run.Position);
    }

    [Fact]
    public void The_walk_to_a_chair_follows_its_path_a_drag_does_not_steer_it_and_no_seat_gives_the_drag_back()
    {
        // The food zone's trigger would have taken the drag away first.
        using var run = PlayerRun.Fixture(Drag(300, 0, 400));
        var target = run.Host.Scene!.CreateObject("Chair Point");
        target.Position = new Vector3(1, 0, 7);
        run.Player.playerCanMove = false;
        run.Player.GoFoodZone(target);

        run.Host.Step(60);
        Assert.True(run.Player.GoFoodZoneActive && run.Player.TapToGoActive);
        Assert.Equal(1f, run.Animator.GetFloat("MoveSpeed"));
        Assert.True(run.Animator.GetBool("Walk"));

        // No chair's trigger holds the point: at the end of the path the walk ends.
        Assert.True(run.Host.RunUntil(() => !run.Player.GoFoodZoneActive, 120));
        Assert.Equal(1, run.Position.X, 2);
        Assert.Equal(7, run.Position.Z, 2);
        Assert.True(run.Player.playerCanMove);
        run.Host.Step(10);
        Assert.True(run.Position.X > 1.5f, $"the held drag steers again, at {run.Position}");
    }

    [Fact]
    public void A_tap_to_go_walk_ends_at_the_next_check_after_a_chair_is_reached()
    {
        using var run = PlayerRun.Fixture();
        var target = run.Host.Scene!.CreateObject("Far");
        target.Position = new Vector3(1, 0, 40);
        run.Player.TapToGo(target);
        var agent = run.Player.Owner.GetComponent<Nosh.Engine.Navigation.NavAgent>()!;
        run.Host.Step(30);
        Assert.True(agent.HasPath && run.Player.TapToGoActive);

        run.Player.CanSit = true;
        run.Host.Step(12);   // the routine looks again within 0.2 s

        Assert.False(agent.HasPath);
        Assert.False(run.Player.CanSit);
        Assert.False(run.Player.TapToGoActive);
    }

    [Fact]
    public void A_drag_of_100_pixels_up_for_60_frames_in_level1_walks_straight_up()
    {
        // The built-in level: walk factor bounds 0.25 to 1, 0.1 a frame at factor 1.
        using var run = PlayerRun.BuiltIn("Level1", """
            0 down 270 300
            1 move 270 400
            61 up 270 400
            """);
        var before = run.Position;

        run.Host.Step(61);   // frames 1..61: held and moved from frame 1 to 60

        Assert.Equal(60 * run.Player.walkSpeed * 0.5f, run.Position.Z - before.Z, 3);
        Assert.Equal(before.X, run.Position.X, 4);
    }

    private static float Angles(PlayerRun run) => Nosh.Engine.Maths.Angles.YawOf(run.Player.Owner.Rotation);

    /// <summary>A hiding place beside the character: child 0 the hidden pose, child 1 the exit point.</summary>
    private static Nosh.Engine.Scene.SceneObject HidingPlace(PlayerRun run)
    {
        var scene = run.Host.Scene!;
        var place = scene.CreateObject("Plant");
        place.Tag = "Hide";
        place.Position = new Vector3(3, 0, 4);
        scene.CreateObject("Pose", place).LocalPosition = new Vector3(0, 0, 0.5f);
        scene.CreateObject("Exit", place).LocalPosition = new Vector3(-1, 0, 0);
        return place;
    }

    private static Chair PlaceChair(PlayerRun run)
    {
        var scene = run.Host.Scene!;
        var obj = scene.CreateObject("Chair");
        obj.Tag = "Chair";
        obj.Position = new Vector3(1, 0, 6);
        obj.AddComponent(new BoxCollider { IsTrigger = true });
        var chair = new Chair
        {
            foodZone = scene.CreateObject("Zone", obj),
            sitPos = scene.CreateObject("Seat", obj),
            getUpPos = scene.CreateObject("Get Up", obj),
        };
        chair.getUpPos.LocalPosition = new Vector3(1.2f, 0, 0);
        obj.AddComponent(chair);
        return chair;
    }
}
