namespace Nosh.Engine.Services;

/// <summary>
/// The second analytics client: progression events (started, completed or failed, with
/// two text fields) and custom events (a name and a number).
/// </summary>
public sealed class SecondAnalyticsClient
{
    /// <summary>The client's name in the trace.</summary>
    public const string TraceName = "analytics2";

    private readonly AnalyticsRecorder _recorder;
    private readonly ServiceCallTrace _trace;

    public SecondAnalyticsClient(AnalyticsRecorder recorder, ServiceCallTrace trace, AnalyticsDelivery delivery)
    {
        _recorder = recorder;
        _trace = trace;
        Delivery = delivery;
    }

    public int InitializeCount { get; private set; }

    /// <summary>The client's outbox and its way to the collector.</summary>
    public AnalyticsDelivery Delivery { get; }

    /// <summary>
    /// Starts the client: from then on it accepts events (while the player allows analytics)
    /// and sends its outbox. Its keys and options come from its own configuration.
    /// </summary>
    public void Initialize()
    {
        InitializeCount++;
        Delivery.Started = true;
        _trace.Call(TraceName, "initialize");
    }

    public void Progression(ProgressionType type, string field1, string field2) =>
        _recorder.Record(Delivery, 2, "progression", w =>
        {
            w.WriteString("status", type switch
            {
                ProgressionType.Started => "started",
                ProgressionType.Completed => "completed",
                _ => "failed",
            });
            AnalyticsRecorder.WriteFields(w, field1, field2);
        });

    public void Custom(string name, double value) =>
        _recorder.Record(Delivery, 2, "custom", w =>
        {
            w.WriteString("name", name);
            w.WriteNumber("value", value);
        });
}

public enum ProgressionType
{
    Started,
    Completed,
    Failed,
}
