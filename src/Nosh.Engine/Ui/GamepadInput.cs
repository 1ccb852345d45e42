using Nosh.Engine.Input;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Ui;

/// <summary>
/// The gamepad's part of a frame's input, before the UI routes the pointer. Where a drag
/// steers someone (an active object with the steered tag, no panel open over the game) the
/// left stick is the drag, from the centre of the screen, unless the pointer is busy: the
/// mouse wins. Elsewhere the d-pad, Tab and Enter work the focus of the menus and panels.
/// Back and Start go to the handlers the program gives, which know the game's panels.
/// </summary>
internal sealed class GamepadInput
{
    private readonly StickDrag _stick = new();
    private readonly string _steeredTag;
    private readonly Action<GameScene>? _back;
    private readonly Action<GameScene>? _start;

    public GamepadInput(string steeredTag, Action<GameScene>? back, Action<GameScene>? start)
    {
        _steeredTag = steeredTag;
        _back = back;
        _start = start;
    }

    public FocusNavigator Focus { get; } = new();

    /// <summary>The pointer the UI and the game get this frame: the raw pointer, or the stick's drag.</summary>
    public PointerState Pointer(GameScene? scene, PointerState raw, GamepadState pad, Screen screen)
    {
        if (raw.WentDown) Focus.HideHighlight();
        var pointerBusy = raw.WentDown || raw.Held || raw.Released;
        if (pointerBusy)
        {
            _stick.Drop();
            return raw;
        }
        // A stick at rest with no drag under way says nothing: the scene need not be looked at.
        if (!_stick.Active && StickDrag.Offset(pad.LeftStick) == System.Numerics.Vector2.Zero) return raw;
        var steers = Steers(scene);
        var centre = new System.Numerics.Vector2(screen.Width / 2f, screen.Height / 2f);
        return _stick.Next(pad.LeftStick, centre, mayStart: steers, mayGoOn: steers) ?? raw;
    }

    /// <summary>The buttons of this frame: focus keys where nothing is steered, then Back and Start.</summary>
    public void Buttons(GameScene? scene, GamepadState pad, EngineServicesGuard guard)
    {
        if (scene == null) return;
        // Focus keys are looked at only when pressed, or while the highlight shows and may have to follow a panel.
        if ((pad.Pressed != PadButtons.None || Focus.Shown) && !Steers(scene)) Focus.Handle(scene, pad.Pressed);
        if (pad.WasPressed(PadButtons.Back | PadButtons.Start)) Focus.ShowHighlight();
        if (pad.WasPressed(PadButtons.Back) && _back != null) Press(guard, "gamepad Back", _back, scene);
        else if (pad.WasPressed(PadButtons.Start) && _start != null) Press(guard, "gamepad Start", _start, scene);
    }

    // A method of its own: the closure over the scene is made only on a press, not every frame.
    private static void Press(EngineServicesGuard guard, string what, Action<GameScene> handler, GameScene scene) =>
        guard(what, () => handler(scene));

    /// <summary>Someone to steer, and no panel over the game.</summary>
    private bool Steers(GameScene? scene)
    {
        if (scene?.FindWithTag(_steeredTag) == null) return false;
        foreach (var root in scene.Roots)
        {
            if (HasOpenPanel(root)) return false;
        }
        return true;
    }

    private static bool HasOpenPanel(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return false;
        if (obj.GetComponent<UiPanel>() is { Enabled: true, IsDestroyed: false, BlocksPointer: true }) return true;
        foreach (var child in obj.Children)
        {
            if (HasOpenPanel(child)) return true;
        }
        return false;
    }
}

/// <summary>Runs a piece of game code, logging its failure as the host does for every handler.</summary>
internal delegate void EngineServicesGuard(string what, Action action);
