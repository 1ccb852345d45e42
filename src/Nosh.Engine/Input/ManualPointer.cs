using System.Numerics;

namespace Nosh.Engine.Input;

/// <summary>
/// A pointer that code presses, drags and releases between frames: for tools that play the
/// game headless and for tests. Each press and release shows in the next frame sampled.
/// </summary>
public sealed class ManualPointer : IPointerSource
{
    private Vector2 _position;
    private bool _held;
    private bool _wentDown;
    private bool _released;

    public ManualPointer(Vector2 position) => _position = position;

    public Vector2 Position => _position;
    public bool IsHeld => _held;

    public void Down(Vector2 at)
    {
        _position = at;
        _held = true;
        _wentDown = true;
    }

    public void MoveTo(Vector2 to) => _position = to;

    public void Up()
    {
        if (!_held) return;
        _held = false;
        _released = true;
    }

    public PointerState Sample(long frame)
    {
        var state = new PointerState(_position, _wentDown, _held, _released);
        _wentDown = false;
        _released = false;
        return state;
    }
}
