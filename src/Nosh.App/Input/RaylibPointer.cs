using System.Numerics;
using Nosh.Engine.Input;
using Raylib_cs;

namespace Nosh.App.Input;

/// <summary>
/// The mouse (and touch, which raylib presents as the mouse) as the game's pointer. raylib
/// reports a press or release for one window frame, but a window frame may run several
/// game frames or none: the edges are kept until a game frame takes them, so that each is
/// seen exactly once.
/// </summary>
internal sealed class RaylibPointer : IPointerSource
{
    private bool _wentDown;
    private bool _released;

    /// <summary>Once a window frame, after raylib has read the window's events.</summary>
    public void Poll()
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _wentDown = true;
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _released = true;
    }

    public PointerState Sample(long frame)
    {
        var mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        var state = new PointerState(position, _wentDown, Raylib.IsMouseButtonDown(MouseButton.Left), _released);
        _wentDown = false;
        _released = false;
        return state;
    }
}
