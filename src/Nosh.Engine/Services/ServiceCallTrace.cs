using System.Text.Json;
using Nosh.Engine.Diagnostics;

namespace Nosh.Engine.Services;

/// <summary>
/// Writes the service clients' start-up calls to the trace: one "service" event a call,
/// with the client's name, the call and its arguments. Confidential arguments are written
/// masked; nothing here ever sees them whole.
/// </summary>
public sealed class ServiceCallTrace
{
    private readonly TraceWriter _trace;

    public ServiceCallTrace(TraceWriter trace) => _trace = trace;

    /// <param name="args">Writes the call's arguments as the values of a JSON array; null for none.</param>
    public void Call(string client, string call, Action<Utf8JsonWriter>? args = null)
    {
        _trace.Event("service", w =>
        {
            w.WriteString("client", client);
            w.WriteString("call", call);
            w.WriteStartArray("args");
            args?.Invoke(w);
            w.WriteEndArray();
        });
    }
}
