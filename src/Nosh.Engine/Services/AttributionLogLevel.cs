namespace Nosh.Engine.Services;

/// <summary>How much the attribution client writes to the debug log, from everything to nothing.</summary>
public enum AttributionLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Assert,
    /// <summary>Nothing at all; only a configuration that permits it may use it.</summary>
    Suppress,
}
