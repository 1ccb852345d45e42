namespace Nosh.Engine.Diagnostics;

/// <summary>
/// The debug log: each line goes to standard error (unless muted) and to the trace.
/// </summary>
public sealed class DebugLog
{
    private readonly TraceWriter _trace;
    private readonly TextWriter? _console;
    private readonly List<string>? _recorded;

    /// <param name="console">Where lines are echoed; null mutes them.</param>
    /// <param name="record">Keeps every line in <see cref="Lines"/>, for tests.</param>
    public DebugLog(TraceWriter trace, TextWriter? console, bool record = false)
    {
        _trace = trace;
        _console = console;
        _recorded = record ? new List<string>() : null;
    }

    public IReadOnlyList<string> Lines => _recorded ?? (IReadOnlyList<string>)Array.Empty<string>();

    public void Write(string text)
    {
        _console?.WriteLine(text);
        _recorded?.Add(text);
        _trace.Log(text);
    }

    public void Warning(string text) => Write("warning: " + text);

    public void Error(string text) => Write("error: " + text);
}
