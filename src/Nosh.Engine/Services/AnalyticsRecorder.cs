using System.Globalization;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using Nosh.Engine.Diagnostics;

namespace Nosh.Engine.Services;

/// <summary>
/// What both analytics clients share: an event is accepted only by a client that has been
/// started and only while the player allows analytics; an accepted event goes to the trace and into its client's outbox, with an
/// id of its own (so that the collector keeps it once however often it is sent), the
/// time, the frame and, only while the player allows ads, the device's identifier.
/// </summary>
public sealed class AnalyticsRecorder
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly TraceWriter _trace;
    private readonly PlayerConsent _consent;
    private readonly DeviceIdentifier _device;
    private readonly Func<long> _frame;
    private readonly TimeProvider _time;

    public AnalyticsRecorder(TraceWriter trace, PlayerConsent consent, DeviceIdentifier device, Func<long> frame, TimeProvider time)
    {
        _trace = trace;
        _consent = consent;
        _device = device;
        _frame = frame;
        _time = time;
    }

    /// <summary>Records one event if its client has started and the player allows analytics; false when not.</summary>
    internal bool Record(AnalyticsDelivery delivery, int client, string kind, Action<Utf8JsonWriter> fields)
    {
        if (!delivery.Started || !_consent.Analytics) return false;
        _trace.Event("analytics", w =>
        {
            w.WriteNumber("client", client);
            w.WriteString("event", kind);
            fields(w);
        });
        var id = RandomNumberGenerator.GetHexString(32, lowercase: true);
        delivery.Outbox.Append(id, Serialize(id, kind, fields));
        return true;
    }

    private byte[] Serialize(string id, string kind, Action<Utf8JsonWriter> fields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteString("id", id);
            w.WriteString("time", _time.GetUtcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteNumber("frame", Math.Max(0, _frame()));
            w.WriteString("event", kind);
            fields(w);
            if (_consent.Ads) w.WriteString("device", _device.Value);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    internal static void WriteFields(Utf8JsonWriter w, string first, string? second)
    {
        w.WriteStartArray("fields");
        w.WriteStringValue(first);
        if (second != null) w.WriteStringValue(second);
        w.WriteEndArray();
    }
}
