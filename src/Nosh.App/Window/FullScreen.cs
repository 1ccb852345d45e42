using Nosh.App.Input;
using Raylib_cs;

namespace Nosh.App.Window;

/// <summary>
/// Full screen as a borderless window over the whole monitor, so that switching is quick and
/// the monitor's mode never changes. F11 or Alt+Enter switches; the window's own size is
/// kept for when it comes back.
/// </summary>
internal sealed class FullScreen
{
    private int _windowedWidth;
    private int _windowedHeight;

    public FullScreen(int width, int height)
    {
        _windowedWidth = width;
        _windowedHeight = height;
    }

    public static bool IsOn => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>A window remembered from a larger monitor is brought within this one.</summary>
    public static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (width, height) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (width <= 0 || height <= 0) return;
        if (Raylib.GetScreenWidth() <= width && Raylib.GetScreenHeight() <= height) return;
        Raylib.SetWindowSize(Math.Min(Raylib.GetScreenWidth(), width), Math.Min(Raylib.GetScreenHeight(), height));
    }

    /// <summary>F11, or Enter with Alt held, went down in this window frame.</summary>
    public static bool ToggleAsked(KeyPresses keys) =>
        keys.WentDown(KeyboardKey.F11)
        || ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
            && (keys.WentDown(KeyboardKey.Enter) || keys.WentDown(KeyboardKey.KpEnter)));

    /// <summary>
    /// Switches, and says the size the window takes: the monitor's, or the window's own
    /// again. raylib learns the new size only when it next reads the window's events, and the
    /// game's frames before that must already be laid out for it.
    /// </summary>
    public (int Width, int Height) Toggle()
    {
        if (IsOn)
        {
            Raylib.ToggleBorderlessWindowed();
            return (_windowedWidth, _windowedHeight);
        }
        _windowedWidth = Raylib.GetScreenWidth();
        _windowedHeight = Raylib.GetScreenHeight();
        var monitor = Raylib.GetCurrentMonitor();
        Raylib.ToggleBorderlessWindowed();
        return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>Where the window is now, to remember: its own size, and whether it is full screen.</summary>
    public WindowPlacement Placement()
    {
        if (!IsOn && Raylib.GetScreenWidth() > 0 && Raylib.GetScreenHeight() > 0)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }
        return new WindowPlacement(_windowedWidth, _windowedHeight, IsOn).WithinBounds();
    }
}
