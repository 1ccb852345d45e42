using System.Numerics;

namespace Nosh.Engine.Input;

/// <summary>
/// The pointer as the game sees it this frame. A press that the UI took (on a button or
/// an open panel) is not seen here: the game sees no down, no hold and no release of it.
/// </summary>
public sealed class Pointer
{
    public Vector2 Position { get; private set; }
    public bool WentDown { get; private set; }
    public bool Held { get; private set; }
    public bool Released { get; private set; }

    internal void Set(PointerState state)
    {
        // A source that reports no real place (NaN, an infinity) leaves the pointer where it was.
        if (float.IsFinite(state.Position.X) && float.IsFinite(state.Position.Y)) Position = state.Position;
        WentDown = state.WentDown;
        Held = state.Held;
        Released = state.Released;
    }
}
