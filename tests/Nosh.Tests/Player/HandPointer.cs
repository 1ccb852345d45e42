/*
 * Records presses, moves and releases as they are called, and hands them over when Sample is next
 * asked for a frame. Position and hold last between samples, while the press and release flags are
 * used up by one.
 */
using System.Numerics;
using Nosh.Engine.Input;

namespace Nosh.Tests.Player;

/// <summary>A pointer the test moves by hand between frames: press, drag and release.</summary>
internal sealed class HandPointer : IPointerSource
{
    private Vector2 _position = new(270, 480);
    private bool _held;
    private bool _wentDown;
    private bool _released;

    public void Down(Vector2 at)
    {
        _position = at;
        _held = true;
        _wentDown = true;
    }

    public void MoveTo(Vector2 to) => _position = to;

    public void Up()
    {
        _held = false;
        _released = true;
    }

    public PointerState Sample(long frame)
    {
        var state = new PointerState(_position, _wentDown, _held, _released);
        // Cleared only after the state is built, so a press or release shows in a single sample.
        _wentDown = false;
        _released = false;
        return state;
    }
}
