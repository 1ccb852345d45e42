using System.Text;
using System.Text.Json;

namespace Nosh.Tests;

/// <summary>Reads back a trace, written to memory or to a file: the one reader of traces in the tests.</summary>
internal static class TraceEvents
{
    /// <summary>Every event of the trace, in order.</summary>
    public static List<JsonElement> All(MemoryStream trace) => All(Encoding.UTF8.GetString(trace.ToArray()));

    /// <inheritdoc cref="All(MemoryStream)"/>
    public static List<JsonElement> All(string trace)
    {
        var events = new List<JsonElement>();
        foreach (var line in trace.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            events.Add(doc.RootElement.Clone());
        }
        return events;
    }

    /// <summary>The trace's events of one type, in order.</summary>
    public static List<JsonElement> Of(MemoryStream trace, string type) => Only(All(trace), type);

    /// <inheritdoc cref="Of(MemoryStream, string)"/>
    public static List<JsonElement> Of(string trace, string type) => Only(All(trace), type);

    /// <summary>The "name" of each event of one type (sounds, scenes), in order.</summary>
    public static List<string> Names(MemoryStream trace, string type) => Of(trace, type).Select(e => e.GetProperty("name").GetString()!).ToList();

    /// <inheritdoc cref="Names(MemoryStream, string)"/>
    public static List<string> Names(string trace, string type) => Of(trace, type).Select(e => e.GetProperty("name").GetString()!).ToList();

    private static List<JsonElement> Only(List<JsonElement> events, string type) =>
        events.Where(e => e.GetProperty("type").GetString() == type).ToList();
}
