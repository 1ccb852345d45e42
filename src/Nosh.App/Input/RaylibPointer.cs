using System.Numerics;
using Nosh.Engine.Input;
using Raylib_cs;

namespace Nosh.App.Input;

/// <summary>
/// The game's pointer in the window: the mouse (and touch, which raylib presents as the
/// mouse), and for desktop players the arrow keys and WASD, which drag a virtual thumb
/// from the centre of the screen. A direction key going down touches down at the centre;
/// while keys are held the thumb sits in their direction, further out the longer they are
/// held (a tap walks slowly, holding walks at full speed and can get up from a chair);
/// letting go of them all releases it. The mouse wins while its button is down.
/// raylib reports a press or release for one window frame, but a window frame may run
/// several game frames or none: the edges are kept until a game frame takes them, so that
/// each is seen exactly once.
/// </summary>
internal sealed class RaylibPointer : IPointerSource
{
    /// <summary>How far from the centre the keys' thumb is on its first held frame, in pixels.</summary>
    private const float KeyDragStart = 20f;
    /// <summary>How far it reaches once the keys have been held <see cref="KeyDragRampFrames"/> frames: past a full walk and past leaving a seat.</summary>
    private const float KeyDragFull = 320f;
    private const int KeyDragRampFrames = 36;

    /// <summary>Each direction key and where it pushes the thumb, in screen pixels with y up.</summary>
    private static readonly (KeyboardKey Key, Vector2 Direction)[] DirectionKeys =
    {
        (KeyboardKey.Up, Vector2.UnitY), (KeyboardKey.W, Vector2.UnitY),
        (KeyboardKey.Down, -Vector2.UnitY), (KeyboardKey.S, -Vector2.UnitY),
        (KeyboardKey.Left, -Vector2.UnitX), (KeyboardKey.A, -Vector2.UnitX),
        (KeyboardKey.Right, Vector2.UnitX), (KeyboardKey.D, Vector2.UnitX),
    };

    private bool _wentDown;
    private bool _released;
    private bool _keyWentDown;
    private bool _keyDrag;
    private int _keyDragFrames;
    private Vector2 _keyThumb;

    /// <summary>
    /// Whether the keys may drive the pointer now; the window asks for it only where there
    /// is a character to steer. Without it the keys do nothing.
    /// </summary>
    public Func<bool> KeysSteer { get; set; } = () => false;

    /// <summary>Once a window frame, after raylib has read the window's events.</summary>
    public void Poll()
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _wentDown = true;
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _released = true;
        foreach (var (key, _) in DirectionKeys)
        {
            if (Raylib.IsKeyPressed(key)) _keyWentDown = true;
        }
    }

    public PointerState Sample(long frame)
    {
        if (_keyDrag) return KeyDragFrame();
        var keyWentDown = _keyWentDown;
        // A key that went down while the mouse was busy, or where keys do not steer, starts nothing.
        _keyWentDown = false;
        if (keyWentDown && !MouseBusy() && KeysSteer()) return StartKeyDrag();
        return MouseFrame();
    }

    private PointerState MouseFrame()
    {
        var state = new PointerState(MousePosition(), _wentDown, Raylib.IsMouseButtonDown(MouseButton.Left), _released);
        _wentDown = false;
        _released = false;
        return state;
    }

    private PointerState StartKeyDrag()
    {
        _keyDrag = true;
        _keyDragFrames = 0;
        _keyThumb = Centre();
        return new PointerState(_keyThumb, WentDown: true, Held: true, Released: false);
    }

    /// <summary>
    /// A frame of the keys' drag: held while a direction key is, released when none is, or
    /// when the mouse presses (its touch-down then waits for the next frame), or when the
    /// keys stop steering.
    /// </summary>
    private PointerState KeyDragFrame()
    {
        // Keys pressed during the drag join it.
        _keyWentDown = false;
        var direction = HeldDirection(out var anyHeld);
        if (!anyHeld || MouseBusy() || !KeysSteer())
        {
            _keyDrag = false;
            return new PointerState(_keyThumb, WentDown: false, Held: false, Released: true);
        }
        _keyDragFrames++;
        var ramp = Math.Min(1f, (_keyDragFrames - 1) / (float)KeyDragRampFrames);
        var length = KeyDragStart + (KeyDragFull - KeyDragStart) * ramp;
        // Opposite keys cancel out: the thumb rests at the centre.
        _keyThumb = Centre() + (direction == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(direction) * length);
        return new PointerState(_keyThumb, WentDown: false, Held: true, Released: false);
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

    /// <summary>The mouse is pressing, or has a press or release that no game frame has taken yet.</summary>
    private bool MouseBusy() => _wentDown || _released || Raylib.IsMouseButtonDown(MouseButton.Left);

    private static Vector2 MousePosition()
    {
        var mouse = Raylib.GetMousePosition();
        return new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
    }

    private static Vector2 Centre() => new(Raylib.GetScreenWidth() / 2f, Raylib.GetScreenHeight() / 2f);
}
