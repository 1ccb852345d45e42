using System.Runtime.InteropServices;
using Nosh.Engine.Input;

namespace Nosh.App.Input;

/// <summary>
/// Every press and release of the mouse's left button on Windows, as the window's messages
/// bring them. The window's own message handler (the windowing layer inside raylib) is kept:
/// this one stands in its place, looks at each message and hands every one on unchanged, so
/// that raylib sees everything as before. A touchpad's tap, a touch screen's tap and a pen's
/// come as the same left-button messages (the system makes them from its own touch and pen
/// messages when the window does not take those).
/// </summary>
internal static unsafe partial class WindowMessageHook
{
    /// <summary>The index of a window's message handler for GetWindowLongPtr and SetWindowLongPtr.</summary>
    private const int MessageHandlerIndex = -4;
    private const uint LeftButtonDown = 0x0201;
    private const uint LeftButtonUp = 0x0202;
    /// <summary>The second press of a double click, sent instead of a press where the window asks for double clicks.</summary>
    private const uint LeftButtonDoubleClick = 0x0203;

    private static nint s_window;
    private static nint s_previous;
    private static PressQueue? s_queue;

    /// <summary>Sends the left button's presses and releases in <paramref name="window"/> to <paramref name="queue"/> from now on; false where that cannot be done.</summary>
    public static bool TryInstall(nint window, PressQueue queue)
    {
        // The handler's functions by these names are the 64-bit system's, the only Windows build there is.
        if (!OperatingSystem.IsWindows() || !Environment.Is64BitProcess) return false;
        if (window == s_window)
        {
            s_queue = queue;
            return true;
        }
        var previous = GetWindowLongPtrW(window, MessageHandlerIndex);
        if (previous == 0) return false;
        // Set before the handler goes in: the window's next message may come at once.
        s_previous = previous;
        s_queue = queue;
        var replaced = SetWindowLongPtrW(window, MessageHandlerIndex, (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&OnMessage);
        if (replaced == 0)
        {
            s_queue = null;
            return false;
        }
        s_previous = replaced;
        s_window = window;
        return true;
    }

    [UnmanagedCallersOnly]
    private static nint OnMessage(nint window, uint message, nint wParam, nint lParam)
    {
        if (s_queue != null)
        {
            if (message is LeftButtonDown or LeftButtonDoubleClick) s_queue.Press();
            else if (message == LeftButtonUp) s_queue.Release();
        }
        return CallWindowProcW(s_previous, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll")]
    private static partial nint GetWindowLongPtrW(nint window, int index);

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);
}
