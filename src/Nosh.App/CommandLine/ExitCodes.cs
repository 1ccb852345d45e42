namespace Nosh.App.CommandLine;

/// <summary>What the program's exit code tells a script that ran it.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>validate found faults; a window that could not open.</summary>
    public const int Failed = 1;
    /// <summary>A bad argument, a missing file, a malformed input script or scene.</summary>
    public const int BadInput = 2;
}
