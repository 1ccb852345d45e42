using System.Numerics;
using Nosh.Engine.Input;

namespace Nosh.Tests.Ui;

/// <summary>A finger that taps where the test says: down one frame, up the next.</summary>
internal sealed class Finger : IPointerSource
{
    private readonly Queue<PointerState> _next = new();

    public void Tap(Vector2 at)
    {
        _next.Enqueue(new PointerState(at, WentDown: true, Held: true, Released: false));
        _next.Enqueue(new PointerState(at, WentDown: false, Held: false, Released: true));
    }

    public PointerState Sample(long frame) => _next.Count > 0 ? _next.Dequeue() : PointerState.Idle(Vector2.Zero);
}
