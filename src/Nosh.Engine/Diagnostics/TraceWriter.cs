using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Nosh.Engine.Diagnostics;

/// <summary>
/// Writes the trace: JSON Lines, one event an object, in the order things happen. Every
/// event carries the frame, the active scene's name and its type. A trace with no file
/// writes nothing and costs nothing.
/// Writing never throws at the game: an event with a value JSON cannot hold (NaN, an
/// infinity) is written with that field left out and an "unwritable" note instead, and a
/// file that cannot be written (a full disk) stops the trace and is kept in
/// <see cref="Failure"/>, for the host to end the run.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly Stream? _stream;
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private readonly Utf8JsonWriter? _json;
    private readonly Func<long> _frame;
    private readonly Func<string> _scene;

    private TraceWriter(Stream? stream, Func<long> frame, Func<string> scene)
    {
        _stream = stream;
        _json = stream == null ? null : new Utf8JsonWriter(_buffer, Options);
        _frame = frame;
        _scene = scene;
    }

    public static TraceWriter None => new(null, () => 0, () => "");

    public static TraceWriter ToStream(Stream stream, Func<long> frame, Func<string> scene) => new(stream, frame, scene);

    /// <summary>Whether events are written: a trace was asked for and its file has not failed.</summary>
    public bool IsEnabled => _json != null && Failure == null;

    /// <summary>Why the file could not be written, once it could not; nothing is written after that.</summary>
    public string? Failure { get; private set; }

    /// <summary>Writes one event; <paramref name="fields"/> adds its fields after frame, scene and type.</summary>
    public void Event(string type, Action<Utf8JsonWriter>? fields = null)
    {
        if (!IsEnabled) return;
        try
        {
            Compose(type, fields);
        }
        catch (ArgumentException e)
        {
            // Utf8JsonWriter refuses NaN and the infinities; the event still says what happened.
            Compose(type, w => w.WriteString("unwritable", Excerpt.Of(e.Message, 120)));
        }
        catch (InvalidOperationException e)
        {
            // Fields that left the JSON unbalanced.
            Compose(type, w => w.WriteString("unwritable", Excerpt.Of(e.Message, 120)));
        }
        _buffer.Write("\n"u8);
        Put(() => _stream!.Write(_buffer.WrittenSpan));
    }

    public void Log(string text)
    {
        // The line is captured in its own method: a run without a trace allocates nothing for it.
        if (IsEnabled) LogEvent(text);
    }

    private void LogEvent(string text) => Event("log", w => w.WriteString("text", text));

    public void Flush()
    {
        if (IsEnabled) Put(() => _stream!.Flush());
    }

    public void Dispose()
    {
        _json?.Dispose();
        if (_stream == null) return;
        // Closing writes what the stream still buffers, which may fail as any write may.
        if (Failure == null) Put(_stream.Dispose);
        else
        {
            try { _stream.Dispose(); }
            catch (IOException) { }
        }
    }

    private void Compose(string type, Action<Utf8JsonWriter>? fields)
    {
        _buffer.Clear();
        _json!.Reset();
        _json.WriteStartObject();
        _json.WriteNumber("frame", Math.Max(0, _frame()));
        _json.WriteString("scene", _scene());
        _json.WriteString("type", type);
        fields?.Invoke(_json);
        _json.WriteEndObject();
        _json.Flush();
    }

    private void Put(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            Failure ??= e.Message;
        }
    }
}

/// <summary>The trace file could not be written: the run ends (the host throws this after the frame in which it failed).</summary>
public sealed class TraceFailedException(string reason) : Exception($"the trace could not be written: {reason}")
{
    public string Reason { get; } = reason;
}
