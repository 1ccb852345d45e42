using System.Numerics;
using Nosh.Engine.Input;
using Raylib_cs;

namespace Nosh.App.Input;

/// <summary>
/// The game's pointer in the window: the mouse (and touch, which raylib presents as the
/// mouse), and for desktop players the arrow keys and WASD, which drag a virtual thumb
/// from the centre of the screen (<see cref="KeyDrag"/>). The mouse wins while its button
/// is down. A window frame may run several game frames or none, and a click may be pressed
/// and released within one window frame: every press and release waits in line until a
/// game frame takes it, one a frame, so that each is seen once and in order.
/// </summary>
internal sealed class RaylibPointer : IPointerSource
{
    /// <summary>Each direction key and where it pushes the thumb, in screen pixels with y up.</summary>
    private static readonly (KeyboardKey Key, Vector2 Direction)[] DirectionKeys =
    {
        (KeyboardKey.Up, Vector2.UnitY), (KeyboardKey.W, Vector2.UnitY),
        (KeyboardKey.Down, -Vector2.UnitY), (KeyboardKey.S, -Vector2.UnitY),
        (KeyboardKey.Left, -Vector2.UnitX), (KeyboardKey.A, -Vector2.UnitX),
        (KeyboardKey.Right, Vector2.UnitX), (KeyboardKey.D, Vector2.UnitX),
    };

    private readonly KeyPresses _keys;
    private readonly PressQueue _button = new();
    private readonly KeyDrag _keyDrag = new();
    private bool _hookTried;
    private bool _hooked;
    private bool _keyWentDown;

    public RaylibPointer(KeyPresses keys) => _keys = keys;

    /// <summary>
    /// Whether the keys may drive the pointer now: the host's answer for the frame, where a
    /// drag steers someone. Without it the keys do nothing, so that their touch-down at the
    /// centre of the screen presses no button and closes no panel.
    /// </summary>
    public Func<bool> KeysSteer { get; set; } = () => false;

    /// <summary>Once a window frame, after raylib has read the window's events (and after <see cref="KeyPresses.Poll"/>).</summary>
    public void Poll()
    {
        if (!_hookTried && Raylib.IsWindowReady())
        {
            // Every press and release from the window system itself, where that can be had.
            _hookTried = true;
            _hooked = MouseButtonHook.TryInstall(_button);
        }
        if (!_hooked)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _button.Press();
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _button.Release();
        }
        foreach (var (key, _) in DirectionKeys)
        {
            if (_keys.WentDown(key)) _keyWentDown = true;
        }
    }

    public PointerState Sample(long frame)
    {
        var keyWentDown = _keyWentDown;
        // A key that went down while the mouse was busy, or where keys do not steer, starts nothing;
        // keys pressed during a drag join it.
        _keyWentDown = false;
        var mayDrag = !MouseBusy() && KeysSteer();
        var direction = HeldDirection(out var anyHeld);
        // The mouse pressing ends the keys' drag: its touch-down then waits for the next frame.
        if (_keyDrag.Next(keyWentDown, anyHeld, direction, Centre(), mayStart: mayDrag, mayGoOn: mayDrag) is { } keys) return keys;
        return _button.Frame(MousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    private static Vector2 HeldDirection(out bool anyHeld)
    {
        var sum = Vector2.Zero;
        anyHeld = false;
        foreach (var (key, direction) in DirectionKeys)
        {
            if (!Raylib.IsKeyDown(key)) continue;
            sum += direction;
            anyHeld = true;
        }
        return sum;
    }

    /// <summary>
    /// For a window that reads the left button itself, the editor between its trials of a
    /// level: the next press or release in line, one a frame as the game takes them. A quick
    /// click then reaches the editor too, and none is left waiting to be replayed into the
    /// next trial's first frames.
    /// </summary>
    public (bool WentDown, bool Released) NextButtonChange() => _button.Next(Raylib.IsMouseButtonDown(MouseButton.Left));

    /// <summary>The mouse is pressing, or has a press or release that no game frame has taken yet.</summary>
    private bool MouseBusy() => _button.Waiting || _button.Held || Raylib.IsMouseButtonDown(MouseButton.Left);

    private static Vector2 MousePosition()
    {
        var mouse = Raylib.GetMousePosition();
        return new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
    }

    private static Vector2 Centre() => new(Raylib.GetScreenWidth() / 2f, Raylib.GetScreenHeight() / 2f);
}
