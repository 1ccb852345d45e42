using System.Numerics;
using Nosh.Engine.Input;

namespace Nosh.Tests.Engine;

/// <summary>An idle pointer that tells the test when the host samples it.</summary>
internal sealed class WatchedPointer : IPointerSource
{
    private readonly Action<long> _sampled;

    public WatchedPointer(Action<long> sampled) => _sampled = sampled;

    public PointerState Sample(long frame)
    {
        _sampled(frame);
        return PointerState.Idle(Vector2.Zero);
    }
}
