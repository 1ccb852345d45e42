using System.Text;
using System.Text.Json;

namespace Nosh.Tests;

/// <summary>Reads back a trace written to memory.</summary>
internal static class TraceEvents
{
    /// <summary>The trace's events of one type, in order.</summary>
    public static List<JsonElement> Of(MemoryStream trace, string type)
    {
        var events = new List<JsonElement>();
        foreach (var line in Encoding.UTF8.GetString(trace.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("type").GetString() == type) events.Add(doc.RootElement.Clone());
        }
        return events;
    }
}
