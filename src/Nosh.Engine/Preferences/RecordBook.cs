using System.Text.Json;
using Nosh.Engine.Diagnostics;

namespace Nosh.Engine.Preferences;

/// <summary>
/// Small records kept by key beside the preferences, each a few named whole numbers (a
/// level's best time, whether it was won). The file is apart from the preferences, so that
/// their keys stay as they are, and it is written whole on every change: a crash leaves the
/// old or the new file. A damaged file is set aside with one warning and the records start
/// empty; the preferences are never touched.
/// </summary>
public sealed class RecordBook
{
    public const string FileName = "records.json";
    private const int FormatVersion = 1;

    private readonly SortedDictionary<string, SortedDictionary<string, int>> _records = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private string? _path;

    /// <param name="path">The file; null keeps the records in memory only.</param>
    public RecordBook(string? path, DebugLog log)
    {
        _path = path;
        _log = log;
        if (path != null) Load(path);
    }

    /// <summary>Test hook: runs between writing the temporary file and renaming it.</summary>
    internal Action? BeforeRename { get; set; }

    public int? Get(string key, string field) =>
        _records.TryGetValue(key, out var record) && record.TryGetValue(field, out var value) ? value : null;

    /// <summary>Sets fields of one record and writes the file at once.</summary>
    public void Set(string key, params (string Field, int Value)[] fields)
    {
        if (!_records.TryGetValue(key, out var record)) _records[key] = record = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (field, value) in fields) record[field] = value;
        Save();
    }

    private void Save()
    {
        if (_path == null) return;
        try
        {
            AtomicFile.Write(_path, Serialize(), BeforeRename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"could not save records to {_path}: {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("records");
            foreach (var (key, record) in _records)
            {
                w.WriteStartObject(key);
                foreach (var (field, value) in record) w.WriteNumber(field, value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load(string path)
    {
        AtomicFile.DropUnfinishedWrite(path);
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damaged, only out of reach: keep it, and write nothing over it this run.
            _path = null;
            _log.Warning($"records file {path} cannot be read ({e.Message}); keeping the records of this run in memory only");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(AtomicFile.WithoutByteOrderMark(bytes), new JsonDocumentOptions { AllowDuplicateProperties = false });
            Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _records.Clear();
            var kept = AtomicFile.KeepAside(path);
            if (kept != null)
            {
                _log.Warning($"records file {path} is unreadable ({e.Message}); starting with no records; the old file is kept as {kept}");
                return;
            }
            _path = null;
            _log.Warning($"records file {path} is unreadable ({e.Message}) and could not be moved aside; keeping the records of this run in memory only");
        }
    }

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v) || v != FormatVersion)
            throw new FormatException($"expected \"version\": {FormatVersion}");
        if (!root.TryGetProperty("records", out var records)) return;
        if (records.ValueKind != JsonValueKind.Object) throw new FormatException("\"records\" is not an object");
        foreach (var entry in records.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"records\".\"{entry.Name}\" is not an object");
            var record = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var field in entry.Value.EnumerateObject())
            {
                if (field.Value.ValueKind != JsonValueKind.Number || !field.Value.TryGetInt32(out var value))
                    throw new FormatException($"\"records\".\"{entry.Name}\".\"{field.Name}\" is not a whole number");
                record[field.Name] = value;
            }
            _records[entry.Name] = record;
        }
    }
}
