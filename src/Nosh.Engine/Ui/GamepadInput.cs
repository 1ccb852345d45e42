using Nosh.Engine.Input;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Ui;

/// <summary>
/// The gamepad's part of a frame's input, before the UI routes the pointer. Where a drag
/// steers someone (the host's answer for the frame, <see cref="SteerCheck"/>) the left
/// stick is the drag, from the centre of the screen, unless the pointer is busy: the
/// mouse wins. Elsewhere the d-pad, Tab and Enter work the focus of the menus and panels.
/// Back, Start and Esc go to the handlers the program gives, which know the game's panels.
/// </summary>
internal sealed class GamepadInput
{
    private readonly StickDrag _stick = new();
    private readonly Action<GameScene>? _back;
    private readonly Action<GameScene>? _start;
    private readonly Action<GameScene>? _escape;

    public GamepadInput(Action<GameScene>? back, Action<GameScene>? start, Action<GameScene>? escape)
    {
        _back = back;
        _start = start;
        _escape = escape;
    }

    public FocusNavigator Focus { get; } = new();

    /// <summary>The pointer the UI and the game get this frame: the raw pointer, or the stick's drag.</summary>
    public PointerState Pointer(PointerState raw, GamepadState pad, Screen screen, bool steers)
    {
        if (raw.WentDown) Focus.HideHighlight();
        var pointerBusy = raw.WentDown || raw.Held || raw.Released;
        if (pointerBusy)
        {
            _stick.Drop();
            return raw;
        }
        var centre = new System.Numerics.Vector2(screen.Width / 2f, screen.Height / 2f);
        return _stick.Next(pad.LeftStick, centre, mayStart: steers, mayGoOn: steers) ?? raw;
    }

    /// <summary>
    /// The buttons that act between frames, before the clock moves on (Esc): the frame they
    /// open the options in is already paused, the one they close them in already runs.
    /// </summary>
    public void BetweenFrames(GameScene? scene, GamepadState pad, EngineServicesGuard guard)
    {
        if (scene != null && pad.WasPressed(PadButtons.Escape) && _escape != null) Press(guard, "Esc", _escape, scene);
    }

    /// <summary>The buttons of this frame: focus keys where nothing is steered, then Back and Start.</summary>
    public void Buttons(GameScene? scene, GamepadState pad, bool steers, EngineServicesGuard guard)
    {
        if (scene == null) return;
        // Focus keys are looked at only when pressed, or while the highlight shows and may have to follow a panel.
        var focusKeys = pad.Pressed & ~PadButtons.Escape;
        if ((focusKeys != PadButtons.None || Focus.Shown) && !steers) Focus.Handle(scene, focusKeys);
        if (pad.WasPressed(PadButtons.Back | PadButtons.Start)) Focus.ShowHighlight();
        if (pad.WasPressed(PadButtons.Back) && _back != null) Press(guard, "gamepad Back", _back, scene);
        else if (pad.WasPressed(PadButtons.Start) && _start != null) Press(guard, "gamepad Start", _start, scene);
    }

    // A method of its own: the closure over the scene is made only on a press, not every frame.
    private static void Press(EngineServicesGuard guard, string what, Action<GameScene> handler, GameScene scene) =>
        guard(what, () => handler(scene));
}

/// <summary>Runs a piece of game code, logging its failure as the host does for every handler.</summary>
internal delegate void EngineServicesGuard(string what, Action action);
