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
/// then replaced whole (<see cref="AtomicFile"/>), never edited in place. An event is at
/// most <see cref="MostEventBytes"/> long, when it is recorded and when the file is read,
/// so that one oversized line can neither block the collector's batches nor fill the
/// memory; a line that is not one whole event with valid text is dropped when read.
/// </summary>
public sealed class AnalyticsOutbox
{
    /// <summary>
    /// The most events kept. With no collector configured nothing ever leaves, so the file
    /// would grow with every level played; past this many, the oldest are dropped.
    /// </summary>
    public const int MostKept = 10_000;

    /// <summary>The longest event kept, in bytes: the game's events are a few hundred.</summary>
    public const int MostEventBytes = 16 << 10;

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
        if (json.Length > MostEventBytes)
        {
            _log.Warning($"analytics: an event of {json.Length} bytes was not kept; an event is at most {MostEventBytes} bytes");
            return;
        }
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

    /// <summary>The oldest events, at most <paramref name="most"/> and, past the first, at most <paramref name="mostBytes"/> of JSON together.</summary>
    public IReadOnlyList<Entry> Oldest(int most, int mostBytes = int.MaxValue)
    {
        var count = 0;
        long bytes = 0;
        while (count < Math.Min(most, _entries.Count))
        {
            bytes += _entries[count].Json.Length + 1;
            if (count > 0 && bytes > mostBytes) break;
            count++;
        }
        return _entries.GetRange(0, count);
    }

    /// <summary>The most bytes kept in the file of refused events; past it, refused events are dropped.</summary>
    public const int MostRejectedBytes = 1 << 20;

    public static string RejectedFileNameOf(string client) => client + "-rejected.jsonl";

    /// <summary>Where events the collector refused as malformed are set aside, beside the outbox; null with no file.</summary>
    public string? RejectedPath => _path == null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_path))!,
        RejectedFileNameOf(Path.GetFileName(_path).Replace("-outbox.jsonl", "", StringComparison.Ordinal)));

    /// <summary>
    /// Takes events the collector refused as malformed out of the outbox, so that the rest
    /// flows, and keeps them in the file of refused events while it has room (each flushed
    /// there before it leaves the outbox). Returns how many were kept there.
    /// </summary>
    public int SetAside(IReadOnlyList<Entry> refused)
    {
        var kept = 0;
        if (RejectedPath is { } rejected)
        {
            try
            {
                using var file = new FileStream(rejected, FileMode.Append, FileAccess.Write, FileShare.Read);
                using var buffer = new MemoryStream();
                foreach (var entry in refused)
                {
                    if (file.Length + buffer.Length + entry.Json.Length + 1 > MostRejectedBytes) break;
                    buffer.Write(entry.Json);
                    buffer.WriteByte((byte)'\n');
                    kept++;
                }
                file.Write(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
                file.Flush(flushToDisk: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                kept = 0;
            }
        }
        Remove(refused.Select(e => e.Id).ToHashSet(StringComparer.Ordinal));
        return kept;
    }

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
        var damaged = 0;
        var oversized = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            // Read as a stream of lines, each held only up to the bound: a huge line costs its reading, never its size in memory.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var chunk = new byte[64 << 10];
            var line = new byte[MostEventBytes];
            var length = 0;
            var tooLong = false;
            int read;
            while ((read = file.Read(chunk)) > 0)
            {
                for (var i = 0; i < read; i++)
                {
                    var b = chunk[i];
                    if (b != (byte)'\n')
                    {
                        if (length < line.Length) line[length++] = b;
                        else tooLong = true;
                        continue;
                    }
                    if (tooLong) oversized++;
                    else if (length > 0) Take(line.AsSpan(0, length));
                    length = 0;
                    tooLong = false;
                }
            }
            // A last line with no newline was cut short by a crash, even if it happens to parse.
            if (length > 0 || tooLong) damaged++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never write over a file that could not be read: its events wait there for a later run.
            _entries.Clear();
            WarnOnce($"could not read {path}: {e.Message}; this run keeps its events in memory");
            _path = null;
            return;
        }

        void Take(ReadOnlySpan<byte> line)
        {
            var id = IdOf(line);
            if (id == null || !seen.Add(id)) damaged++;
            else _entries.Add(new Entry(id, line.ToArray()));
        }

        var dropped = Math.Max(0, _entries.Count - MostKept);
        if (dropped > 0) _entries.RemoveRange(0, dropped);
        if (damaged > 0) _log.Warning($"{path}: dropped {damaged} damaged line(s), such as an event cut short by a crash or text that is not valid Unicode");
        if (oversized > 0) _log.Warning($"{path}: dropped {oversized} event(s) longer than {MostEventBytes} bytes");
        if (dropped > 0) _log.Warning($"{path}: dropped the {dropped} oldest event(s); an outbox keeps at most {MostKept}");
        if (damaged > 0 || oversized > 0 || dropped > 0) Rewrite();
    }

    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// The id of a line that is one JSON object with a text "id", no name twice in an object
    /// and every text valid Unicode (a lone surrogate escape such as "\ud800" is not); null otherwise.
    /// </summary>
    internal static string? IdOf(ReadOnlySpan<byte> line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line.ToArray(), Strict);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !JsonText.IsValid(root)) return null;
            return root.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String && id.GetString() is { Length: > 0 } text
                ? text
                : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Checking for a name written twice reads the names, which throws on invalid text.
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
