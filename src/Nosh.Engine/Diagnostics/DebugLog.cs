namespace Nosh.Engine.Diagnostics;

/// <summary>
/// The debug log: each line goes to the trace; warnings and errors are also echoed to
/// standard error (unless muted). The game's own diagnostic lines (a sound's name, the
/// completion check's answer) come many a second, and would drown them there.
/// </summary>
public sealed class DebugLog
{
    private readonly TraceWriter _trace;
    private readonly TextWriter? _console;
    private readonly List<string>? _recorded;

    /// <param name="console">Where warnings and errors are echoed; null mutes them.</param>
    /// <param name="record">Keeps every line in <see cref="Lines"/>, for tests.</param>
    public DebugLog(TraceWriter trace, TextWriter? console, bool record = false)
    {
        _trace = trace;
        _console = console;
        _recorded = record ? new List<string>() : null;
    }

    public IReadOnlyList<string> Lines => _recorded ?? (IReadOnlyList<string>)Array.Empty<string>();

    public void Write(string text) => Add(text, echo: false);

    public void Warning(string text) => Add("warning: " + text, echo: true);

    public void Error(string text) => Add("error: " + text, echo: true);

    private void Add(string text, bool echo)
    {
        if (echo) _console?.WriteLine(text);
        _recorded?.Add(text);
        _trace.Log(text);
    }
}
