namespace Nosh.Engine.Services;

/// <summary>
/// Carries one batch of analytics events to the collector and brings back its answer. The
/// call must not block: the game starts it during a frame and picks the answer up at a
/// later frame boundary.
/// </summary>
public interface IAnalyticsTransport
{
    /// <param name="batch">The batch as UTF-8 JSON.</param>
    /// <returns>The collector's answer; a fault when it could not be reached.</returns>
    Task<AnalyticsReply> SendAsync(byte[] batch, CancellationToken cancel);
}

/// <summary>The collector's answer to a batch: the HTTP status and the body.</summary>
public readonly record struct AnalyticsReply(int Status, string Body);
