using System.Text.Encodings.Web;
using System.Text.Json;
using Nosh.Engine.Diagnostics;

namespace Nosh.Engine.Services;

/// <summary>
/// What both analytics clients share: every accepted event goes to the trace and is
/// appended as one JSON line to analytics.jsonl in the data directory.
/// </summary>
public sealed class AnalyticsRecorder
{
    public const string FileName = "analytics.jsonl";
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly TraceWriter _trace;
    private readonly DebugLog _log;
    private readonly string? _path;
    private readonly Func<long> _frame;
    private bool _warned;

    public AnalyticsRecorder(TraceWriter trace, DebugLog log, string? dataDirectory, Func<long> frame)
    {
        _trace = trace;
        _log = log;
        _path = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        _frame = frame;
    }

    /// <summary>While false, no client accepts an event: the player refused analytics.</summary>
    public Func<bool> Consented { get; set; } = () => true;

    /// <summary>Records one event if the player allows it; false when it was refused.</summary>
    internal bool Record(int client, string kind, Action<Utf8JsonWriter> fields)
    {
        if (!Consented()) return false;
        _trace.Event("analytics", w =>
        {
            w.WriteNumber("client", client);
            w.WriteString("event", kind);
            fields(w);
        });
        Append(client, kind, fields);
        return true;
    }

    private void Append(int client, string kind, Action<Utf8JsonWriter> fields)
    {
        if (_path == null) return;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", Math.Max(0, _frame()));
            w.WriteNumber("client", client);
            w.WriteString("event", kind);
            fields(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_warned) return;
            _warned = true;
            _log.Warning($"could not append to {_path}: {e.Message}");
        }
    }

    internal static void WriteFields(Utf8JsonWriter w, string first, string? second)
    {
        w.WriteStartArray("fields");
        w.WriteStringValue(first);
        if (second != null) w.WriteStringValue(second);
        w.WriteEndArray();
    }
}
