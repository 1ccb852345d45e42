using System.Text;
using System.Text.Json;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Preferences;

namespace Nosh.Engine.Services;

/// <summary>
/// One analytics client's events waiting for the collector, oldest first, kept in a JSON
/// Lines file of the data directory. Each event is appended in one write, so a crash loses
/// at most the event being written; a line torn by a crash is dropped when the file is
/// next read. Events leave only when the collector has acknowledged them, and the file is
/// then replaced whole (<see cref="AtomicFile"/>), never edited in place.
/// </summary>
public sealed class AnalyticsOutbox
{
    /// <summary>
    /// The most events kept. With no collector configured nothing ever leaves, so the file
    /// would grow with every level played; past this many, the oldest are dropped.
    /// </summary>
    public const int MostKept = 10_000;

    private readonly List<Entry> _entries = new();
    private string? _path;
    private readonly DebugLog _log;
    private bool _warned;

    /// <param name="path">The file; null keeps the events in memory for the run.</param>
    public AnalyticsOutbox(string? path, DebugLog log)
    {
        _path = path;
        _log = log;
        if (path != null) Load(path);
    }

    public static string FileNameOf(string client) => client + "-outbox.jsonl";

    public int Count => _entries.Count;

    /// <summary>The ids of the waiting events, oldest first.</summary>
    public IEnumerable<string> Ids => _entries.Select(e => e.Id);

    /// <summary>Test hook: writes one event's bytes to the open file; a test may write part of them and throw, as a crash would.</summary>
    internal Action<Stream, byte[]> WriteLine { get; set; } = (stream, bytes) => stream.Write(bytes);

    /// <summary>Adds an event (one JSON object with a text "id") at the end of the file.</summary>
    public void Append(string id, byte[] json)
    {
        _entries.Add(new Entry(id, json));
        if (_path == null) return;
        var bytes = new byte[json.Length + 1];
        json.CopyTo(bytes, 0);
        bytes[^1] = (byte)'\n';
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            WriteLine(file, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The event still waits in memory and can be sent in this run.
            WarnOnce($"could not append to {_path}: {e.Message}");
        }
    }

    /// <summary>The oldest events, at most <paramref name="most"/>.</summary>
    public IReadOnlyList<Entry> Oldest(int most) => _entries.GetRange(0, Math.Min(most, _entries.Count));

    /// <summary>Drops the acknowledged events and rewrites the file with the rest; returns how many left.</summary>
    public int Remove(IReadOnlySet<string> acknowledged)
    {
        var removed = _entries.RemoveAll(e => acknowledged.Contains(e.Id));
        if (removed > 0) Rewrite();
        return removed;
    }

    private void Load(string path)
    {
        var temporary = AtomicFile.TemporaryPathOf(path);
        if (File.Exists(temporary)) TryDelete(temporary);
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never write over a file that could not be read: its events wait there for a later run.
            WarnOnce($"could not read {path}: {e.Message}; this run keeps its events in memory");
            _path = null;
            return;
        }

        var damaged = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var start = 0;
        while (start < bytes.Length)
        {
            var end = Array.IndexOf(bytes, (byte)'\n', start);
            // A last line with no newline was cut short by a crash, even if it happens to parse.
            if (end < 0)
            {
                damaged++;
                break;
            }
            var line = bytes.AsSpan(start, end - start);
            start = end + 1;
            if (line.IsEmpty) continue;
            var id = IdOf(line);
            if (id == null || !seen.Add(id)) damaged++;
            else _entries.Add(new Entry(id, line.ToArray()));
        }

        var dropped = Math.Max(0, _entries.Count - MostKept);
        if (dropped > 0) _entries.RemoveRange(0, dropped);
        if (damaged > 0) _log.Warning($"{path}: dropped {damaged} damaged line(s), such as an event cut short by a crash");
        if (dropped > 0) _log.Warning($"{path}: dropped the {dropped} oldest event(s); an outbox keeps at most {MostKept}");
        if (damaged > 0 || dropped > 0) Rewrite();
    }

    private static string? IdOf(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new Utf8JsonReader(line);
            using var doc = JsonDocument.ParseValue(ref reader);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                   && doc.RootElement.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                   && id.GetString() is { Length: > 0 } text
                ? text
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void Rewrite()
    {
        if (_path == null) return;
        using var buffer = new MemoryStream();
        foreach (var entry in _entries)
        {
            buffer.Write(entry.Json);
            buffer.WriteByte((byte)'\n');
        }
        try
        {
            AtomicFile.Write(_path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file stays whole; events already acknowledged may go again, and the collector ignores those it has.
            WarnOnce($"could not rewrite {_path}: {e.Message}");
        }
    }

    private void WarnOnce(string text)
    {
        if (_warned) return;
        _warned = true;
        _log.Warning(text);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>One waiting event: its id and its JSON object, without the line's newline.</summary>
    public sealed record Entry(string Id, byte[] Json)
    {
        public override string ToString() => Encoding.UTF8.GetString(Json);
    }
}
