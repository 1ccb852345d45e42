using System.Net;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nosh.Engine.Services;

/// <summary>
/// A small analytics collector for development and tests, on this machine only: it takes
/// the batches the game's analytics clients post, writes each event once to a JSON Lines
/// file (the client's name added), and answers with the ids it has, so that the game can
/// let them go. An event sent twice (its answer was lost) is acknowledged again but not
/// written again; the ids already in the file count as had, so a restarted collector does
/// not write them twice either.
/// </summary>
public sealed class AnalyticsCollector : IDisposable
{
    /// <summary>The largest batch taken, in bytes.</summary>
    public const int MostBytes = 4 << 20;

    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly HttpListener _listener = new();
    private readonly string _outFile;
    private readonly HashSet<string> _had = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly Action<string>? _report;
    private Task? _loop;
    private volatile int _failWith;

    /// <param name="report">Told one line for each batch taken or refused; null for silence.</param>
    public AnalyticsCollector(int port, string outFile, Action<string>? report = null)
    {
        if (port is < 1 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), port, "a port is from 1 to 65535");
        Port = port;
        _outFile = outFile;
        _report = report;
        _listener.Prefixes.Add(Address.ToString());
        if (File.Exists(outFile)) ReadHad(outFile);
    }

    public int Port { get; }

    /// <summary>Where the game posts its batches: the loopback address, never one other machines reach.</summary>
    public Uri Address => new($"http://127.0.0.1:{Port}/");

    /// <summary>Events written so far, in this run and before.</summary>
    public int Stored { get { lock (_lock) return _had.Count; } }

    /// <summary>Events that came again and were not written again.</summary>
    public int Repeated { get; private set; }

    /// <summary>Tests: answer every batch with this HTTP status (an error) instead of taking it; 0 takes them.</summary>
    public int FailWith { get => _failWith; set => _failWith = value; }

    /// <exception cref="HttpListenerException">The port is taken or may not be used.</exception>
    public void Start()
    {
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            try
            {
                Answer(context);
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The game gave up on this request; it sends the batch again.
            }
        }
    }

    private void Answer(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        if (request.HttpMethod != "POST")
        {
            Reply(response, 405, """{"error":"batches are posted"}""");
            return;
        }
        if (FailWith != 0)
        {
            _report?.Invoke($"refused a batch with status {FailWith}, as asked");
            Reply(response, FailWith, """{"error":"refused for the test"}""");
            return;
        }
        if (request.ContentLength64 > MostBytes)
        {
            Reply(response, 413, $$"""{"error":"a batch is at most {{MostBytes}} bytes"}""");
            return;
        }
        using var body = new MemoryStream();
        request.InputStream.CopyTo(body);
        var (status, answer) = Take(body.ToArray());
        Reply(response, status, answer);
    }

    /// <summary>Takes one batch; returns the status and the answer's JSON.</summary>
    internal (int Status, string Answer) Take(byte[] batch)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(batch);
        }
        catch (JsonException e)
        {
            return Refuse($"the batch is not JSON: {e.Message}");
        }
        if (root is not JsonObject { } obj || obj["client"] is not JsonValue clientValue || !clientValue.TryGetValue<string>(out var client)
            || obj["events"] is not JsonArray events)
            return Refuse("a batch is an object with a text \"client\" and an \"events\" list");

        var accepted = new JsonArray();
        var fresh = 0;
        var lines = new StringBuilder();
        lock (_lock)
        {
            foreach (var item in events)
            {
                if (item is not JsonObject e || e["id"] is not JsonValue idValue || !idValue.TryGetValue<string>(out var id) || id.Length == 0)
                    continue;
                accepted.Add((JsonNode)JsonValue.Create(id));
                if (!_had.Add(id))
                {
                    Repeated++;
                    continue;
                }
                var stored = new JsonObject { ["client"] = client };
                foreach (var (key, value) in e) stored[key] = value?.DeepClone();
                lines.Append(stored.ToJsonString(Compact)).Append('\n');
                fresh++;
            }
            if (lines.Length > 0)
            {
                try
                {
                    File.AppendAllText(_outFile, lines.ToString());
                }
                catch (Exception x) when (x is IOException or UnauthorizedAccessException)
                {
                    // Nothing is acknowledged that was not written down.
                    foreach (var id in accepted) _had.Remove(id!.GetValue<string>());
                    return (500, new JsonObject { ["error"] = $"cannot write {_outFile}: {x.Message}" }.ToJsonString(Compact));
                }
            }
        }
        _report?.Invoke($"{events.Count} event(s) from {client}, {fresh} new");
        return (200, new JsonObject { ["accepted"] = accepted }.ToJsonString(Compact));
    }

    private (int, string) Refuse(string why)
    {
        _report?.Invoke("refused a batch: " + why);
        return (400, new JsonObject { ["error"] = why }.ToJsonString(Compact));
    }

    private static void Reply(HttpListenerResponse response, int status, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        response.StatusCode = status;
        response.ContentType = "application/json";
        response.ContentLength64 = bytes.Length;
        response.OutputStream.Write(bytes);
        response.Close();
    }

    private void ReadHad(string path)
    {
        // A last line cut short when an earlier collector stopped is ended, so that the next event starts a line of its own.
        using (var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite))
        {
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                if (file.ReadByte() != '\n') file.WriteByte((byte)'\n');
            }
        }
        foreach (var line in File.ReadLines(path))
        {
            try
            {
                if (JsonNode.Parse(line) is JsonObject { } o && o["id"] is JsonValue v && v.TryGetValue<string>(out var id)) _had.Add(id);
            }
            catch (JsonException)
            {
                // A line cut short when an earlier collector stopped: its event comes again and is written again.
            }
        }
    }

    public void Dispose()
    {
        if (_listener.IsListening) _listener.Stop();
        _listener.Close();
        try { _loop?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}
