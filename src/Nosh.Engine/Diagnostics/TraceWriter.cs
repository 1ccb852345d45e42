using System.Text.Encodings.Web;
using System.Text.Json;

namespace Nosh.Engine.Diagnostics;

/// <summary>
/// Writes the trace: JSON Lines, one event an object, in the order things happen. Every
/// event carries the frame, the active scene's name and its type. A trace with no file
/// writes nothing and costs nothing.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly Stream? _stream;
    private readonly Utf8JsonWriter? _json;
    private readonly Func<long> _frame;
    private readonly Func<string> _scene;

    private TraceWriter(Stream? stream, Func<long> frame, Func<string> scene)
    {
        _stream = stream;
        _json = stream == null ? null : new Utf8JsonWriter(stream, Options);
        _frame = frame;
        _scene = scene;
    }

    public static TraceWriter None => new(null, () => 0, () => "");

    public static TraceWriter ToStream(Stream stream, Func<long> frame, Func<string> scene) => new(stream, frame, scene);

    public bool IsEnabled => _json != null;

    /// <summary>Writes one event; <paramref name="fields"/> adds its fields after frame, scene and type.</summary>
    public void Event(string type, Action<Utf8JsonWriter>? fields = null)
    {
        if (_json == null) return;
        _json.WriteStartObject();
        _json.WriteNumber("frame", Math.Max(0, _frame()));
        _json.WriteString("scene", _scene());
        _json.WriteString("type", type);
        fields?.Invoke(_json);
        _json.WriteEndObject();
        _json.Flush();
        _stream!.WriteByte((byte)'\n');
        _json.Reset();
    }

    public void Log(string text)
    {
        if (_json != null) Event("log", w => w.WriteString("text", text));
    }

    public void Flush() => _stream?.Flush();

    public void Dispose()
    {
        _json?.Dispose();
        _stream?.Dispose();
    }
}
