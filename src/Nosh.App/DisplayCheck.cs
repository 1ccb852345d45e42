using System.Runtime.InteropServices;

namespace Nosh.App;

/// <summary>
/// Whether a window can open at all, asked before the graphics library tries (on Linux it
/// crashes when there is no X display). Windows and macOS always have a display.
/// </summary>
internal static class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    /// <summary>Why no window can open, or null when one can.</summary>
    public static string? Missing()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        if (!NativeLibrary.TryLoad(X11, out var library)) return $"the X11 library {X11} cannot be loaded";
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(NativeLibrary.GetExport(library, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<CloseDisplay>(NativeLibrary.GetExport(library, "XCloseDisplay"));
            var connection = open(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"cannot open the X display '{display}'";
            _ = close(connection);
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return $"the X11 library {X11} has no XOpenDisplay";
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CloseDisplay(IntPtr display);
}
