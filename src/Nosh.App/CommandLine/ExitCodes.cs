namespace Nosh.App.CommandLine;

/// <summary>What the program's exit code tells a script that ran it.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>validate found faults; a window that could not open (no display); a trace that could not be written.</summary>
    public const int Failed = 1;
    /// <summary>A bad argument, a missing or unreadable file, a malformed input script or scene, preferences that cannot be opened.</summary>
    public const int BadInput = 2;
}
