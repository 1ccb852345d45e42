using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nosh.App.Audio;

/// <summary>
/// Opens the audio device without the native libraries' chatter: on a machine with no sound
/// card the ALSA library writes a dozen lines to the standard error and raylib one more,
/// while the game's own single warning says all a player needs. The standard error is sent
/// to /dev/null for the opening alone (on Linux), and raylib's log is silenced meanwhile.
/// </summary>
internal static class QuietAudioStart
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static void InitAudioDevice()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var saved = -1;
        var quiet = -1;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                saved = Dup(StandardError);
                quiet = Open("/dev/null", WriteOnly);
                if (saved >= 0 && quiet >= 0) Dup2(quiet, StandardError);
            }
            catch (DllNotFoundException) { saved = -1; }
            catch (EntryPointNotFoundException) { saved = -1; }
        }
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StandardError);
                Close(saved);
            }
            if (quiet >= 0) Close(quiet);
            // The level the window runs with: raylib's warnings, not its notes.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    [DllImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static extern int Dup2(int from, int to);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
