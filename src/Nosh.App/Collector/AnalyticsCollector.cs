using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Services;

namespace Nosh.App.Collector;

/// <summary>
/// A small analytics collector for development and tests, on this machine only: it takes
/// the batches the game's analytics clients post, writes each event once to a JSON Lines
/// file (the client's name added), and answers with the ids it has, so that the game can
/// let them go. An event sent twice (its answer was lost) is acknowledged again but not
/// written again; the ids already in the file count as had, so a restarted collector does
/// not write them twice either.
/// Each connection carries one request (<see cref="HttpExchange"/>) and is served on its own,
/// so a slow or malformed one holds up no other: anything that is not a batch gets a 400
/// with a one-line reason. A batch's lines go to the file in one write that reaches the disk
/// before the answer, so a crash leaves whole lines, and at most one torn last line, which
/// the next start cuts off (its events were never acknowledged, and come again).
/// </summary>
public sealed class AnalyticsCollector : IDisposable
{
    /// <summary>The largest batch taken, in bytes.</summary>
    public const int MostBytes = 4 << 20;

    /// <summary>Requests served at once; more wait to be accepted.</summary>
    private const int MostAtOnce = 256;

    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false, MaxDepth = 32 };
    private readonly TcpListener _listener;
    private readonly string _outFile;
    private readonly HashSet<string> _had = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly Action<string>? _report;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _slots = new(MostAtOnce);
    private Task? _loop;
    private volatile int _failWith;
    private int _repeated;

    /// <param name="port">The port to listen on; 0 takes a free one, which <see cref="Port"/> gives once started.</param>
    /// <param name="report">Told one line for each batch taken or refused; null for silence.</param>
    /// <exception cref="IOException">The out file cannot be read or mended.</exception>
    public AnalyticsCollector(int port, string outFile, Action<string>? report = null)
    {
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), port, "a port is from 0 (any free one) to 65535");
        Port = port;
        _outFile = outFile;
        _report = report;
        _listener = new TcpListener(IPAddress.Loopback, port);
        if (File.Exists(outFile)) ReadHad(outFile);
    }

    /// <summary>The port listened on: the one asked for, or once started the free one taken for 0.</summary>
    public int Port { get; private set; }

    /// <summary>Where the game posts its batches: the loopback address, never one other machines reach.</summary>
    public Uri Address => new($"http://127.0.0.1:{Port}/");

    /// <summary>Events written so far, in this run and before.</summary>
    public int Stored { get { lock (_lock) return _had.Count; } }

    /// <summary>Events that came again and were not written again.</summary>
    public int Repeated => Volatile.Read(ref _repeated);

    /// <summary>The torn last line the start cut off the out file, in bytes; 0 when it ended whole.</summary>
    public long CutAtStart { get; private set; }

    /// <summary>Tests: answer every batch with this HTTP status (an error) instead of taking it; 0 takes them.</summary>
    public int FailWith { get => _failWith; set => _failWith = value; }

    /// <summary>Tests: the listening socket.</summary>
    internal Socket ListeningSocket => _listener.Server;

    /// <summary>Tests: runs between writing a batch's lines and flushing them; a test throws there, as a crash would.</summary>
    internal Action<FileStream, byte[]> WriteLines { get; set; } = (file, bytes) => file.Write(bytes);

    /// <summary>Binds the port and listens before it returns, so a client that connects at once is served.</summary>
    /// <exception cref="SocketException">The port is taken or may not be used.</exception>
    public void Start()
    {
        // No address-reuse option is set: on Linux and macOS .NET binds a listener so that it
        // need not wait out the closed connections of the last one (a restart starts at once),
        // and the option of that name adds port sharing there, which would let a second
        // collector listen on the same port and take half the batches into another file.
        _listener.Start(MostAtOnce);
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                await _slots.WaitAsync(_stop.Token).ConfigureAwait(false);
                socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                // A client that gave up between connecting and being accepted.
                _slots.Release();
                continue;
            }
            _ = Task.Run(() => ServeOne(socket));
        }
    }

    private async Task ServeOne(Socket socket)
    {
        try
        {
            using var stream = new NetworkStream(socket, ownsSocket: true);
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            deadline.CancelAfter(HttpExchange.Patience);
            await new HttpExchange(stream, MostBytes).Serve(Answer, deadline.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whatever one connection does, the collector goes on serving the next.
            if (e is not (IOException or SocketException or OperationCanceledException or ObjectDisposedException))
                _report?.Invoke($"a request failed: {e.GetType().Name}: {Excerpt.Of(e.Message, 200)}");
        }
        finally
        {
            _slots.Release();
        }
    }

    private (int Status, string Answer) Answer(string method, byte[] body)
    {
        if (method != "POST") return (405, Error("batches are posted"));
        if (FailWith != 0)
        {
            _report?.Invoke($"refused a batch with status {FailWith}, as asked");
            return (FailWith, Error("refused for the test"));
        }
        return Take(body);
    }

    /// <summary>Takes one batch; returns the status and the answer's JSON. Never throws at a malformed batch.</summary>
    internal (int Status, string Answer) Take(byte[] batch)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(batch, Strict);
        }
        catch (JsonException e)
        {
            return Refuse($"the batch is not JSON: {e.Message}");
        }
        catch (InvalidOperationException)
        {
            return Refuse("the batch has a name that is not valid Unicode");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (!JsonText.IsValid(root)) return Refuse("the batch has a text that is not valid Unicode (invalid UTF-8 or a lone surrogate escape)");
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("client", out var clientValue) || clientValue.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
                return Refuse("a batch is an object with a text \"client\" and an \"events\" list");
            var client = clientValue.GetString()!;
            if (client.Length is 0 or > 64) return Refuse("\"client\" is a name of 1 to 64 characters");
            return Store(client, events);
        }
    }

    private (int, string) Store(string client, JsonElement events)
    {
        var accepted = new List<string>();
        var fresh = new List<string>();
        using var lines = new MemoryStream();
        var index = 0;
        lock (_lock)
        {
            var inBatch = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in events.EnumerateArray())
            {
                index++;
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("id", out var idValue) || idValue.ValueKind != JsonValueKind.String
                    || idValue.GetString() is not { Length: > 0 } id)
                    return Refuse($"event {index} is not an object with a text \"id\"");
                accepted.Add(id);
                if (_had.Contains(id) || !inBatch.Add(id))
                {
                    Interlocked.Increment(ref _repeated);
                    continue;
                }
                fresh.Add(id);
                using (var w = new Utf8JsonWriter(lines, Compact))
                {
                    w.WriteStartObject();
                    w.WriteString("client", client);
                    foreach (var property in e.EnumerateObject())
                    {
                        if (property.NameEquals("client")) continue;
                        property.WriteTo(w);
                    }
                    w.WriteEndObject();
                }
                lines.WriteByte((byte)'\n');
            }
            if (lines.Length > 0)
            {
                try
                {
                    Append(lines.ToArray());
                }
                catch (Exception x) when (x is IOException or UnauthorizedAccessException)
                {
                    // Nothing is acknowledged that was not written down.
                    return (500, Error($"cannot write {_outFile}: {x.Message}"));
                }
            }
            foreach (var id in fresh) _had.Add(id);
        }
        _report?.Invoke($"{index} event(s) from {client}, {fresh.Count} new");
        using var answer = new MemoryStream();
        using (var w = new Utf8JsonWriter(answer, Compact))
        {
            w.WriteStartObject();
            w.WriteStartArray("accepted");
            foreach (var id in accepted) w.WriteStringValue(id);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return (200, Encoding.UTF8.GetString(answer.ToArray()));
    }

    /// <summary>The batch's lines in one write, on the disk before the batch is acknowledged.</summary>
    private void Append(byte[] bytes)
    {
        using var file = new FileStream(_outFile, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        WriteLines(file, bytes);
        file.Flush(flushToDisk: true);
    }

    private (int, string) Refuse(string why)
    {
        var line = Excerpt.Of(why.ReplaceLineEndings(" "), 200);
        _report?.Invoke("refused a batch: " + line);
        return (400, Error(line));
    }

    private static string Error(string why)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Compact))
        {
            w.WriteStartObject();
            w.WriteString("error", why);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void ReadHad(string path)
    {
        // A last line cut short when an earlier collector stopped is cut off: its batch was never acknowledged.
        using (var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite))
        {
            var whole = CollectedFile.WholeLength(file);
            CutAtStart = file.Length - whole;
            if (CutAtStart > 0)
            {
                file.SetLength(whole);
                file.Flush(flushToDisk: true);
            }
        }
        foreach (var e in CollectedFile.Read(path).Events)
        {
            if (e.TryGetProperty("id", out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } id) _had.Add(id);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Closing the listening socket alone does not stop it listening while a program this
        // process starts at that moment still holds a copy (until it has started): clients
        // would go on being taken in, then be reset, and the port would stay taken, so that a
        // collector started again on it at once could not listen. Shutting it down stops it at
        // once, wherever copies are. Not every system shuts down a listening socket; those
        // answer with an error, and closing it is all there is.
        try { _listener.Server.Shutdown(SocketShutdown.Both); }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        _listener.Stop();
        try { _loop?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _listener.Dispose();
    }
}
