using System.Numerics;

namespace Nosh.Engine.Input;

/// <summary>A pointer that never moves or presses: headless runs without a script.</summary>
public sealed class NoPointer : IPointerSource
{
    public PointerState Sample(long frame) => PointerState.Idle(Vector2.Zero);
}
