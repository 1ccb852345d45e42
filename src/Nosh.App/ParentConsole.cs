using System.Runtime.InteropServices;

namespace Nosh.App;

/// <summary>
/// On Windows the game is a windowed program, so starting it from Explorer opens no console
/// beside it. Started from a terminal (cmd, PowerShell), it writes to that terminal all the
/// same: it attaches to the console of the program that started it, and points its standard
/// output and error there unless they already go somewhere (a pipe or a file). Started with
/// no console around it, it has none, and what it would print goes nowhere. Elsewhere this
/// does nothing.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint FileTypeUnknown = 0;
    private const uint GenericReadWrite = 0x80000000 | 0x40000000;
    private const uint ShareReadWrite = 0x1 | 0x2;
    private const uint OpenExisting = 3;

    /// <summary>Call first thing, before anything touches <see cref="Console"/>.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        var output = StandardHandleInUse(StdOutput);
        var error = StandardHandleInUse(StdError);
        if (output && error) return;
        if (!AttachConsole(AttachParentProcess)) return;
        // One handle on the console's screen serves both: the console keeps the order of the lines.
        var screen = CreateFileW("CONOUT$", GenericReadWrite, ShareReadWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (screen == IntPtr.Zero || screen == new IntPtr(-1)) return;
        if (!output) SetStdHandle(StdOutput, screen);
        if (!error) SetStdHandle(StdError, screen);
    }

    /// <summary>Whether the handle was given to the program, such as a pipe or a file it was redirected to.</summary>
    private static bool StandardHandleInUse(int which)
    {
        var handle = GetStdHandle(which);
        return handle != IntPtr.Zero && handle != new IntPtr(-1) && GetFileType(handle) != FileTypeUnknown;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, IntPtr handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(IntPtr handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);
}
