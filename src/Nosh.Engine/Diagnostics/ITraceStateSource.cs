using System.Text.Json;

namespace Nosh.Engine.Diagnostics;

/// <summary>A component that adds its part to the trace's periodic state events.</summary>
public interface ITraceStateSource
{
    void WriteTraceState(Utf8JsonWriter writer);
}
