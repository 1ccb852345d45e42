using System.Numerics;
using Nosh.Engine.Input;

namespace Nosh.Tests.Input;

/// <summary>The left stick as the drag: its dead zone, its full tilt, its release, and that the game cannot tell it from a finger.</summary>
public class StickDragTests
{
    [Theory]
    // stick x, y, then the thumb's offset from the anchor in pixels
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.15f, 0.1f, 0f, 0f)]            // inside the dead zone: at rest
    [InlineData(0.2f, 0f, 0f, 0f)]               // the dead zone's edge is still rest
    [InlineData(0.6f, 0f, 160f, 0f)]             // half-way between the dead zone and full tilt
    [InlineData(0f, 1f, 0f, 320f)]               // full tilt up
    [InlineData(-1f, 0f, -320f, 0f)]             // full tilt left
    [InlineData(1f, 1f, 226.27417f, 226.27417f)] // a corner is no more than a full tilt, and past 200 px on each axis
    public void The_tilt_sets_the_thumb_beyond_the_dead_zone_up_to_full_tilt(float x, float y, float dx, float dy)
    {
        var offset = StickDrag.Offset(new Vector2(x, y));

        Assert.Equal(dx, offset.X, 3);
        Assert.Equal(dy, offset.Y, 3);
    }

    [Fact]
    public void Leaving_the_dead_zone_touches_down_at_the_anchor_and_springing_back_releases_where_the_thumb_was()
    {
        var drag = new StickDrag();
        var anchor = new Vector2(270, 480);
        var frames = new List<PointerState?>
        {
            drag.Next(new Vector2(0.1f, 0), anchor, mayStart: true, mayGoOn: true),
            drag.Next(new Vector2(1, 0), anchor, mayStart: true, mayGoOn: true),
            drag.Next(new Vector2(1, 0), anchor, mayStart: true, mayGoOn: true),
            drag.Next(new Vector2(0.1f, 0), anchor, mayStart: true, mayGoOn: true),
            drag.Next(Vector2.Zero, anchor, mayStart: true, mayGoOn: true),
        };

        Assert.Equal(
            new PointerState?[]
            {
                null,
                new PointerState(anchor, WentDown: true, Held: true, Released: false),
                new PointerState(anchor + new Vector2(320, 0), WentDown: false, Held: true, Released: false),
                new PointerState(anchor + new Vector2(320, 0), WentDown: false, Held: false, Released: true),
                null,
            },
            frames);
    }

    [Fact]
    public void A_drag_that_may_not_start_stays_at_rest_and_one_that_may_not_go_on_releases()
    {
        var drag = new StickDrag();
        var anchor = new Vector2(100, 100);

        Assert.Null(drag.Next(Vector2.UnitY, anchor, mayStart: false, mayGoOn: false));
        Assert.True(drag.Next(Vector2.UnitY, anchor, mayStart: true, mayGoOn: true)!.Value.WentDown);
        Assert.True(drag.Next(Vector2.UnitY, anchor, mayStart: false, mayGoOn: false)!.Value.Released);
        Assert.False(drag.Active);
    }

    [Fact]
    public void The_stick_walks_the_character_exactly_as_the_same_drag_of_a_finger_does()
    {
        // From the centre of the reference screen, 320 px up and then to the right, then let go.
        const string finger = "0 down 270 480\n1 move 270 800\n40 move 590 480\n80 up 590 480";
        const string stick = "0 stick 0 1\n40 stick 1 0\n80 stick 0 0";
        using var byFinger = new PadRun("Level1", finger);
        using var byStick = new PadRun("Level1", stick);
        var start = byFinger.Player.Position;

        for (var frame = 0; frame < 100; frame++)
        {
            byFinger.Host.Step();
            byStick.Host.Step();
            Assert.Equal(byFinger.Player.Position, byStick.Player.Position);
            Assert.Equal(byFinger.Player.Rotation, byStick.Player.Rotation);
        }
        Assert.True(Vector3.Distance(start, byStick.Player.Position) > 1f, "the drag should have walked the character");
    }

    [Fact]
    public void The_stick_steers_no_one_while_a_panel_is_open_and_starts_once_it_closes()
    {
        // The first-run tutorial is up; Back closes it, with the stick still held up.
        using var run = new PadRun("Level1", "0 stick 0 1\n30 button back", tutorialSeen: false);
        var start = run.Player.Position;

        run.Host.Step(25);
        var whileOpen = run.Player.Position;
        run.Host.Step(60);

        Assert.Equal(start, whileOpen);
        Assert.True(run.Player.Position.Z > start.Z + 1f, "up the screen is towards +z once the tutorial is closed");
    }
}
