namespace Nosh.Tests.Services;

/// <summary>A wall clock that moves only when the test moves it: waits between tries to reach the collector pass without sleeping.</summary>
internal sealed class FakeWallClock : TimeProvider
{
    public DateTimeOffset Now { get; private set; } = new(2026, 12, 24, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}
