using System.Globalization;
using System.Text.Json;
using Nosh.Engine.Diagnostics;

namespace Nosh.Engine.Preferences;

/// <summary>
/// Saved preferences: integer, float and text values by key, kept as one JSON file.
/// Writes change memory at once and reach the disk in batches (<see cref="Flush"/>), so a
/// burst of a hundred point saves is one write. Keys and text values compare exactly.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private string? _path;
    private readonly DebugLog _log;
    private readonly TraceWriter _trace;

    /// <param name="path">The file; null keeps the preferences in memory only.</param>
    public PreferenceStore(string? path, DebugLog log, TraceWriter trace)
    {
        _path = path;
        _log = log;
        _trace = trace;
        if (path != null) Load(path);
    }

    public bool IsDirty { get; private set; }
    public int WriteCount { get; private set; }

    /// <summary>Test hook: runs between writing the temporary file and renaming it.</summary>
    internal Action? BeforeRename { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Every saved value, by key in ordinal order: an int, a float or a string each.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        var all = new List<KeyValuePair<string, object>>(_values.Count);
        foreach (var (key, entry) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            object value = entry.Kind switch { Kind.Int => entry.Int, Kind.Float => entry.Float, _ => entry.Text! };
            all.Add(new KeyValuePair<string, object>(key, value));
        }
        return all;
    }

    /// <summary>
    /// Puts back values as a snapshot holds them (ints, floats and strings), as loading the
    /// file does: nothing is traced and nothing is left to save.
    /// </summary>
    public void Restore(IEnumerable<KeyValuePair<string, object>> values)
    {
        foreach (var (key, value) in values)
        {
            _values[key] = value switch
            {
                int i => new Entry(Kind.Int, i, 0, null),
                float f when float.IsFinite(f) => new Entry(Kind.Float, 0, f, null),
                string t => new Entry(Kind.Text, 0, 0, t),
                _ => throw new ArgumentException($"preference '{key}' must hold an int, a finite float or a string", nameof(values)),
            };
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = new Entry(Kind.Int, value, 0, null);
        Changed(key, w => w.WriteNumber("value", value));
    }

    /// <exception cref="ArgumentOutOfRangeException">NaN or an infinity, which the file cannot hold.</exception>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"preference '{key}' must be a finite number");
        _values[key] = new Entry(Kind.Float, 0, value, null);
        Changed(key, w => w.WriteNumber("value", value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = new Entry(Kind.Text, 0, 0, value);
        Changed(key, w => w.WriteString("value", value));
    }

    /// <summary>Erases every key; every read then gives its default.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        IsDirty = true;
        _trace.Event("pref", w => w.WriteBoolean("erase", true));
    }

    /// <summary>Writes the file now if anything changed since the last write.</summary>
    public void Flush()
    {
        if (!IsDirty || _path == null)
        {
            IsDirty = false;
            return;
        }
        try
        {
            AtomicFile.Write(_path, Serialize(), BeforeRename);
            IsDirty = false;
            WriteCount++;
        }
        catch (IOException e)
        {
            _log.Warning($"could not save preferences to {_path}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            _log.Warning($"could not save preferences to {_path}: {e.Message}");
        }
    }

    private void Changed(string key, Action<Utf8JsonWriter> value)
    {
        IsDirty = true;
        _trace.Event("pref", w =>
        {
            w.WriteString("key", key);
            value(w);
        });
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            WriteGroup(w, "ints", Kind.Int, (e, key) => w.WriteNumber(key, e.Int));
            WriteGroup(w, "floats", Kind.Float, (e, key) => w.WriteNumber(key, e.Float));
            WriteGroup(w, "texts", Kind.Text, (e, key) => w.WriteString(key, e.Text));
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteGroup(Utf8JsonWriter w, string name, Kind kind, Action<Entry, string> write)
    {
        w.WriteStartObject(name);
        foreach (var (key, entry) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (entry.Kind == kind) write(entry, key);
        }
        w.WriteEndObject();
    }

    private void Load(string path)
    {
        // A temporary file left by a crash before its rename is an unfinished write: the
        // file it was to replace is still whole.
        AtomicFile.DropUnfinishedWrite(path);
        if (Directory.Exists(path)) throw new PreferencesUnreadableException(path, "it is a folder, not a file");
        if (!File.Exists(path)) return;

        // A file that cannot be opened is not damaged: nothing is set aside, and the run stops.
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferencesUnreadableException(path, e.Message);
        }

        var repeated = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(AtomicFile.WithoutByteOrderMark(bytes), new JsonDocumentOptions { AllowDuplicateProperties = true });
            ReadDocument(doc.RootElement, repeated);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            var kept = AtomicFile.KeepAside(path);
            if (kept != null)
            {
                _log.Warning($"preferences file {path} is unreadable ({e.Message}); using defaults; the old file is kept as {kept}");
                return;
            }
            // The bad file could not be moved: never write over it, keep this run in memory.
            _path = null;
            _log.Warning($"preferences file {path} is unreadable ({e.Message}) and could not be moved aside; using defaults and saving nothing this run");
            return;
        }
        if (repeated.Count == 0) return;
        // A key written twice (a hand edit) loses nothing else: the last value stands, and the
        // next save writes the file without the repeat.
        IsDirty = true;
        var which = string.Join(", ", repeated.Take(3)) + (repeated.Count > 3 ? $" and {repeated.Count - 3} more" : "");
        _log.Warning($"preferences file {path} writes {which} more than once; the last value written is kept and the file will be saved clean");
    }

    private void ReadDocument(JsonElement root, List<string> repeated)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            if (!names.Add(p.Name)) repeated.Add($"'{Excerpt.Of(p.Name)}'");
        }
        // Of a key written twice the last one counts, as JSON readers take it.
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || version.GetInt32() != FormatVersion)
            throw new FormatException($"expected \"version\": {FormatVersion}");
        ReadGroups(root, "ints", v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _),
            v => new Entry(Kind.Int, v.GetInt32(), 0, null), repeated);
        ReadGroups(root, "floats", v => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f),
            v => new Entry(Kind.Float, 0, v.GetSingle(), null), repeated);
        ReadGroups(root, "texts", v => v.ValueKind == JsonValueKind.String,
            v => new Entry(Kind.Text, 0, 0, v.GetString()), repeated);
    }

    /// <summary>Every group of this name, in the file's order, so a later value of a key replaces an earlier one.</summary>
    private void ReadGroups(JsonElement root, string name, Func<JsonElement, bool> valid, Func<JsonElement, Entry> read, List<string> repeated)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var groupProperty in root.EnumerateObject())
        {
            if (groupProperty.Name != name) continue;
            var group = groupProperty.Value;
            if (group.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{name}\" is not an object");
            foreach (var p in group.EnumerateObject())
            {
                if (!valid(p.Value)) throw new FormatException($"\"{name}\".\"{p.Name}\" has a value of the wrong kind");
                if (!keys.Add(p.Name)) repeated.Add($"'{Excerpt.Of(p.Name)}' in \"{name}\"");
                _values[p.Name] = read(p.Value);
            }
        }
    }

    private enum Kind { Int, Float, Text }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}

/// <summary>A preferences file that exists but cannot be opened (no permission, a folder): the game stops rather than lose it.</summary>
public sealed class PreferencesUnreadableException : Exception
{
    public PreferencesUnreadableException(string path, string reason)
        : base($"preferences file '{path}' cannot be read: {reason.TrimEnd('.')}; nothing was set aside or saved")
    {
        FilePath = path;
    }

    public string FilePath { get; }
}
