using System.Numerics;
using Nosh.Engine.Input;
using Nosh.Game.Ui;

namespace Nosh.Tests.Input;

/// <summary>
/// A click pressed and released between two frames (a quick click, a touchpad's tap) is a
/// press for a frame and a release on the next, in order, as the window's pointer hands
/// them on; and where a drag steers, decided once a frame: the keys' and the stick's drags
/// start only there, so that none presses through a panel.
/// </summary>
public class QuickTapTests
{
    /// <summary>The window's mouse: presses and releases come between frames, the button's state is what the last poll saw.</summary>
    private sealed class WindowMouse : IPointerSource
    {
        public PressQueue Button { get; } = new();
        public Vector2 At { get; set; }
        public bool Down { get; set; }

        public PointerState Sample(long frame) => Button.Frame(At, Down);
    }

    [Theory]
    // scene, the tutorial seen, where the tap lands, then what it opened
    [InlineData("MainMenu", true, 270f, 144f, "Level1")]         // Start
    [InlineData("Level1", true, 488f, 828f, "/Canvas/Options")] // the gear
    public void A_tap_released_before_the_frame_ran_presses_the_button(string scene, bool tutorialSeen, float x, float y, string opened)
    {
        var mouse = new WindowMouse { At = new Vector2(x, y) };
        using var run = new PadRun(scene, "", tutorialSeen, pointer: mouse);
        run.Host.Step(10);

        // Both between two frames: the button is up again when the next frame reads it.
        mouse.Button.Press();
        mouse.Button.Release();
        run.Host.Step(3);

        if (opened.StartsWith('/')) Assert.True(run.Scene.Find(opened)!.ActiveInHierarchy, $"{opened} did not open");
        else Assert.Equal(opened, run.Host.ActiveSceneName);
    }

    [Fact]
    public void Every_press_and_release_between_two_frames_comes_one_a_frame_in_order()
    {
        var queue = new PressQueue();
        var at = new Vector2(5, 5);
        // A double click inside one window frame, then a release that no press came before.
        queue.Press();
        queue.Release();
        queue.Press();
        queue.Release();
        queue.Release();

        var frames = Enumerable.Range(0, 5).Select(_ => queue.Frame(at, down: false)).ToList();

        Assert.Equal(
            new[]
            {
                new PointerState(at, WentDown: true, Held: true, Released: false),
                new PointerState(at, WentDown: false, Held: false, Released: true),
                new PointerState(at, WentDown: true, Held: true, Released: false),
                new PointerState(at, WentDown: false, Held: false, Released: true),
                PointerState.Idle(at),
            },
            frames);
        // A press that was never reported (the button held when the window first looked) is still one, and so is its end.
        Assert.True(queue.Frame(at, down: true).WentDown);
        Assert.True(queue.Frame(at, down: true).Held);
        Assert.True(queue.Frame(at, down: false).Released);
    }

    [Theory]
    // scene, the tutorial seen, then whether a drag steers: never through the first run's tutorial, nor in a menu
    [InlineData("Level1", true, true)]
    [InlineData("Level1", false, false)]
    [InlineData("MainMenu", true, false)]
    public void A_drag_steers_only_where_someone_is_and_no_panel_is_open(string scene, bool tutorialSeen, bool steers)
    {
        using var run = new PadRun(scene, "", tutorialSeen);
        run.Host.Step(5);

        Assert.Equal(steers, run.Host.Steers);
    }

    [Fact]
    public void The_first_run_tutorial_goes_at_a_quick_tap_and_then_a_drag_steers()
    {
        var mouse = new WindowMouse { At = new Vector2(270, 480) };
        using var run = new PadRun("Level1", "", tutorialSeen: false, pointer: mouse);
        var tutorial = run.Scene.FindAll<UIController>().Single().Tutorial!;
        run.Host.Step(5);
        Assert.True(tutorial.ActiveInHierarchy);

        mouse.Button.Press();
        mouse.Button.Release();
        run.Host.Step(3);

        Assert.False(tutorial.ActiveInHierarchy);
        Assert.True(run.Host.Steers);
    }
}
