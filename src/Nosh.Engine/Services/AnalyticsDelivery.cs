using System.Text.Json;

namespace Nosh.Engine.Services;

/// <summary>
/// Sends one analytics client's outbox to the collector in batches. At most one batch is
/// on its way at a time; the game loop calls <see cref="Pump"/> at every frame boundary,
/// which picks up the answer of the batch in flight (if it has come) and starts the next.
/// Only the events the collector names as accepted leave the outbox. A batch that fails
/// (no answer, an error status, an answer that accepts nothing) is tried again after a
/// wait that doubles with each failure, up to <see cref="LongestWait"/>; the waits are
/// measured on the given <see cref="TimeProvider"/>, so tests run them on a fake clock.
/// A redirect is a failure too: it is never followed, so the events go only where the
/// address says. A batch the collector refuses as malformed (400, 413, 422) is halved until
/// the one event it refuses is found; that event is set aside beside the outbox with one
/// warning line, and the rest flows.
/// </summary>
public sealed class AnalyticsDelivery
{
    public const int BatchSize = 100;
    /// <summary>The most bytes of events in one batch, well under what the development collector takes.</summary>
    public const int MostBatchBytes = 1 << 20;
    public static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(60);

    private readonly string _client;
    private readonly IAnalyticsTransport? _transport;
    private readonly TimeProvider _time;
    private readonly TextWriter? _console;
    private Task<AnalyticsReply>? _inFlight;
    private HashSet<string>? _inFlightIds;
    private DateTimeOffset _nextTry = DateTimeOffset.MinValue;
    private bool _reportedFailure;
    private int _batchLimit = BatchSize;
    private bool _reportedRefusal;
    private IReadOnlyList<AnalyticsOutbox.Entry>? _inFlightBatch;

    /// <param name="transport">The way to the collector; null when no address is configured, and nothing is sent.</param>
    /// <param name="console">Where a failure to reach the collector is reported, once until it answers again; never the trace, which must not depend on the network.</param>
    public AnalyticsDelivery(string client, AnalyticsOutbox outbox, IAnalyticsTransport? transport, TimeProvider time, TextWriter? console)
    {
        _client = client;
        Outbox = outbox;
        _transport = transport;
        _time = time;
        _console = console;
    }

    public AnalyticsOutbox Outbox { get; }

    /// <summary>Set when the client has been started in this run: before, it records and sends nothing.</summary>
    public bool Started { get; set; }

    /// <summary>Failures since the last batch that went through.</summary>
    public int Failures { get; private set; }

    public bool InFlight => _inFlight != null;

    /// <summary>Events the collector has acknowledged in this run.</summary>
    public int Delivered { get; private set; }

    /// <summary>Events the collector refused as malformed in this run, set aside out of the outbox.</summary>
    public int Refused { get; private set; }

    /// <summary>At a frame boundary: takes the answer of the batch in flight, if it has come, then starts the next one that is due.</summary>
    public void Pump()
    {
        if (_inFlight != null)
        {
            if (!_inFlight.IsCompleted) return;
            Finish();
        }
        if (!Started || _transport == null || Outbox.Count == 0 || _time.GetUtcNow() < _nextTry) return;
        Begin();
    }

    /// <summary>
    /// Waits (at most <paramref name="limit"/>) for the batch in flight and takes its answer.
    /// With <paramref name="sendRest"/> (the run is ending) it then sends what is left
    /// without waiting out the pause between tries, until the outbox is empty or a batch
    /// fails. Returns false when it ran out of time.
    /// </summary>
    public bool Settle(TimeSpan limit, bool sendRest = false)
    {
        var until = DateTime.UtcNow + limit;
        var failures = Failures;
        while (true)
        {
            if (_inFlight != null)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !((IAsyncResult)_inFlight).AsyncWaitHandle.WaitOne(left)) return false;
                Finish();
                if (Failures > failures) return true;
            }
            // Each batch that goes through takes at least one event, so this ends.
            if (!sendRest || !Started || _transport == null || Outbox.Count == 0) return true;
            if (until <= DateTime.UtcNow) return false;
            failures = Failures;
            Begin();
        }
    }

    private void Begin()
    {
        var batch = Outbox.Oldest(_batchLimit, MostBatchBytes);
        _inFlightBatch = batch;
        _inFlightIds = new HashSet<string>(batch.Select(e => e.Id), StringComparer.Ordinal);
        try
        {
            _inFlight = _transport!.SendAsync(Serialize(batch), CancellationToken.None);
        }
        catch (Exception e)
        {
            _inFlight = Task.FromException<AnalyticsReply>(e);
        }
    }

    private byte[] Serialize(IReadOnlyList<AnalyticsOutbox.Entry> batch)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("client", _client);
            w.WriteStartArray("events");
            foreach (var entry in batch) w.WriteRawValue(entry.Json, skipInputValidation: true);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Finish()
    {
        var task = _inFlight!;
        var sent = _inFlightIds!;
        var batch = _inFlightBatch!;
        _inFlight = null;
        _inFlightIds = null;
        _inFlightBatch = null;

        if (task.IsCompletedSuccessfully && IsRefusal(task.Result.Status))
        {
            Refuse(batch, task.Result);
            return;
        }

        string? problem;
        var accepted = new HashSet<string>(StringComparer.Ordinal);
        if (task.IsCompletedSuccessfully) problem = ReadReply(task.Result, sent, accepted);
        else problem = (task.Exception?.GetBaseException().Message) ?? "the request was cancelled";

        if (accepted.Count > 0)
        {
            Delivered += Outbox.Remove(accepted);
            Failures = 0;
            _nextTry = DateTimeOffset.MinValue;
            if (_reportedFailure) _console?.WriteLine($"{_client}: the collector answers again; {Outbox.Count} event(s) still wait");
            _reportedFailure = false;
            _reportedRefusal = false;
            return;
        }

        Failures++;
        var wait = TimeSpan.FromTicks(Math.Min(LongestWait.Ticks, FirstWait.Ticks << Math.Min(Failures - 1, 20)));
        _nextTry = _time.GetUtcNow() + wait;
        if (_reportedFailure) return;
        _reportedFailure = true;
        _console?.WriteLine($"{_client}: the collector did not take {sent.Count} event(s) ({problem}); they wait in the outbox and go again later");
    }

    /// <summary>The statuses that say the batch itself is wrong: sending it again cannot help.</summary>
    private static bool IsRefusal(int status) => status is 400 or 413 or 422;

    private void Refuse(IReadOnlyList<AnalyticsOutbox.Entry> batch, AnalyticsReply reply)
    {
        // Not a failure of the way there: the next try goes at once.
        _nextTry = DateTimeOffset.MinValue;
        if (batch.Count > 1)
        {
            _batchLimit = Math.Max(1, batch.Count / 2);
            return;
        }
        _batchLimit = BatchSize;
        var kept = Outbox.SetAside(batch);
        Refused += batch.Count;
        // One line, until the collector takes a batch again: a collector that refuses everything would say it for every event.
        if (_reportedRefusal) return;
        _reportedRefusal = true;
        var where = kept > 0 ? $"set aside in {Outbox.RejectedPath}" : "dropped (no room to set it aside)";
        _console?.WriteLine($"warning: {_client}: the collector refused an event as malformed (HTTP {reply.Status}{Reason(reply.Body)}); {where}");
    }

    /// <summary>The collector's one-line reason, if its answer gives one.</summary>
    private static string Reason(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var error)
                && error.ValueKind == JsonValueKind.String)
                return ": " + Diagnostics.Excerpt.Of(error.GetString()!.ReplaceLineEndings(" "), 200);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
        }
        return "";
    }

    /// <summary>Fills <paramref name="accepted"/> with the sent ids the answer acknowledges; returns what was wrong, or null.</summary>
    private static string? ReadReply(AnalyticsReply reply, HashSet<string> sent, HashSet<string> accepted)
    {
        if (reply.Status is >= 300 and <= 399) return $"HTTP status {reply.Status}, a redirect, which is not followed";
        if (reply.Status is < 200 or > 299) return $"HTTP status {reply.Status}";
        try
        {
            using var doc = JsonDocument.Parse(reply.Body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("accepted", out var list) || list.ValueKind != JsonValueKind.Array)
                return "the answer has no \"accepted\" list";
            foreach (var id in list.EnumerateArray())
            {
                if (id.ValueKind == JsonValueKind.String && id.GetString() is { } text && sent.Contains(text)) accepted.Add(text);
            }
            return accepted.Count == 0 ? "the answer accepts none of them" : null;
        }
        catch (JsonException e)
        {
            return $"the answer is not JSON: {e.Message}";
        }
    }
}
