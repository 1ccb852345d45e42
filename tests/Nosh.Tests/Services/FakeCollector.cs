using System.Text.Json;
using Nosh.Engine.Services;

namespace Nosh.Tests.Services;

/// <summary>
/// A collector in memory that answers at once, so that a test steps frames and knows when
/// the answer is picked up: it is down (no answer), answers an error status, or takes the
/// batch, keeps each event once by its id, and acknowledges every id it was sent.
/// </summary>
internal sealed class FakeCollector : IAnalyticsTransport
{
    private readonly HashSet<string> _had = new(StringComparer.Ordinal);

    public bool Down { get; set; }
    /// <summary>An HTTP status to answer with instead of taking the batch; 0 takes it.</summary>
    public int ErrorStatus { get; set; }
    /// <summary>Takes the batch but the answer is lost on the way back, as when a connection drops.</summary>
    public bool LoseAnswer { get; set; }

    /// <summary>Refuses, with this status, every batch that holds an event of this name, as a collector refuses a malformed batch.</summary>
    public (int Status, string Name)? RefuseNamed { get; set; }

    /// <summary>The size in bytes of every batch tried.</summary>
    public List<int> BatchBytes { get; } = new();

    /// <summary>Every try to send, taken or not.</summary>
    public int Tries { get; private set; }
    /// <summary>The events kept, first arrival only, with the batch's client added as "client".</summary>
    public List<JsonElement> Events { get; } = new();
    /// <summary>How many events arrived again after they had been kept.</summary>
    public int Repeats { get; private set; }

    public Task<AnalyticsReply> SendAsync(byte[] batch, CancellationToken cancel)
    {
        Tries++;
        BatchBytes.Add(batch.Length);
        if (Down) return Task.FromException<AnalyticsReply>(new HttpRequestException("Connection refused (127.0.0.1:1)"));
        if (ErrorStatus != 0) return Task.FromResult(new AnalyticsReply(ErrorStatus, """{"error":"busy"}"""));
        using var doc = JsonDocument.Parse(batch);
        if (RefuseNamed is { } refuse && doc.RootElement.GetProperty("events").EnumerateArray()
                .Any(e => e.TryGetProperty("name", out var n) && n.GetString() == refuse.Name))
            return Task.FromResult(new AnalyticsReply(refuse.Status, """{"error":"event 1 is malformed"}"""));
        var client = doc.RootElement.GetProperty("client").GetString()!;
        var ids = new List<string>();
        foreach (var e in doc.RootElement.GetProperty("events").EnumerateArray())
        {
            var id = e.GetProperty("id").GetString()!;
            ids.Add(id);
            if (!_had.Add(id))
            {
                Repeats++;
                continue;
            }
            var withClient = e.GetRawText().Insert(1, $"\"client\":\"{client}\",");
            using var kept = JsonDocument.Parse(withClient);
            Events.Add(kept.RootElement.Clone());
        }
        if (LoseAnswer) return Task.FromException<AnalyticsReply>(new HttpRequestException("the connection was reset"));
        return Task.FromResult(new AnalyticsReply(200, JsonSerializer.Serialize(new { accepted = ids })));
    }

    /// <summary>The kept events as "client event name-or-status", in arrival order.</summary>
    public List<string> Described() => Events.Select(e =>
        $"{e.GetProperty("client").GetString()} {e.GetProperty("event").GetString()} " +
        (e.TryGetProperty("name", out var n) ? n.GetString() : e.GetProperty("status").GetString())).ToList();

}
