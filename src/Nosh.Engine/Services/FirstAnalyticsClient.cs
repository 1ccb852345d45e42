namespace Nosh.Engine.Services;

/// <summary>
/// The first analytics client: progression events (start, complete or fail, one or two
/// text fields, optionally a score) and design events (a name and a number).
/// </summary>
public sealed class FirstAnalyticsClient
{
    /// <summary>The client's name in the trace.</summary>
    public const string TraceName = "analytics1";

    private readonly AnalyticsRecorder _recorder;
    private readonly ServiceCallTrace _trace;

    public FirstAnalyticsClient(AnalyticsRecorder recorder, ServiceCallTrace trace, AnalyticsDelivery delivery)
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

    public void Progression(ProgressionStatus status, string field1, string? field2 = null, int? score = null) =>
        _recorder.Record(Delivery, 1, "progression", w =>
        {
            w.WriteString("status", status switch
            {
                ProgressionStatus.Start => "start",
                ProgressionStatus.Complete => "complete",
                _ => "fail",
            });
            AnalyticsRecorder.WriteFields(w, field1, field2);
            if (score.HasValue) w.WriteNumber("score", score.Value);
        });

    public void Design(string name, double value) =>
        _recorder.Record(Delivery, 1, "design", w =>
        {
            w.WriteString("name", name);
            w.WriteNumber("value", value);
        });
}

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
