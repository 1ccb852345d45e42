using System.Numerics;

namespace Nosh.Engine.Input;

/// <summary>The pointer in one frame: where it is (pixels, bottom-left origin) and what it did.</summary>
public readonly record struct PointerState(Vector2 Position, bool WentDown, bool Held, bool Released)
{
    public static PointerState Idle(Vector2 position) => new(position, false, false, false);
}
