using System.Numerics;
using Nosh.Engine.Input;

namespace Nosh.Tests.Input;

/// <summary>The direction keys as the drag: a tap, the ramp out to the stick's full reach, opposite keys, and a drag that may not go on.</summary>
public class KeyDragTests
{
    private static readonly Vector2 Anchor = new(270, 480);

    [Fact]
    public void A_tap_touches_down_at_the_centre_and_lets_go_on_the_next_frame()
    {
        var drag = new KeyDrag();

        Assert.Equal(new PointerState(Anchor, WentDown: true, Held: true, Released: false), drag.Next(true, false, Vector2.Zero, Anchor, true, true));
        Assert.Equal(new PointerState(Anchor, WentDown: false, Held: false, Released: true), drag.Next(false, false, Vector2.Zero, Anchor, true, true));
        Assert.Null(drag.Next(false, false, Vector2.Zero, Anchor, true, true));
    }

    [Theory]
    // held frames after the touch-down, the keys' direction, then the thumb's offset from the centre
    [InlineData(1, 1f, 0f, 20f, 0f)]       // the first held frame: a slow walk
    [InlineData(19, 0f, 1f, 0f, 170f)]     // half-way out
    [InlineData(37, -1f, 0f, -320f, 0f)]   // the stick's full reach
    [InlineData(200, 0f, -1f, 0f, -320f)]  // and no further
    [InlineData(37, 1f, 1f, 226.27417f, 226.27417f)] // two keys: the diagonal, as far
    [InlineData(37, 0f, 0f, 0f, 0f)]       // opposite keys cancel out
    public void Holding_moves_the_thumb_out_to_the_sticks_reach(int frames, float x, float y, float dx, float dy)
    {
        var drag = new KeyDrag();
        drag.Next(true, true, new Vector2(x, y), Anchor, true, true);
        PointerState? held = null;
        for (var i = 0; i < frames; i++) held = drag.Next(false, true, new Vector2(x, y), Anchor, true, true);

        Assert.True(held!.Value.Held);
        Assert.Equal(dx, held.Value.Position.X - Anchor.X, 3);
        Assert.Equal(dy, held.Value.Position.Y - Anchor.Y, 3);
    }

    [Fact]
    public void A_drag_that_may_not_start_stays_at_rest_and_one_that_may_not_go_on_releases()
    {
        var drag = new KeyDrag();

        Assert.Null(drag.Next(true, true, Vector2.UnitY, Anchor, mayStart: false, mayGoOn: false));
        Assert.True(drag.Next(true, true, Vector2.UnitY, Anchor, mayStart: true, mayGoOn: true)!.Value.WentDown);
        Assert.True(drag.Next(false, true, Vector2.UnitY, Anchor, mayStart: false, mayGoOn: false)!.Value.Released);
    }
}
