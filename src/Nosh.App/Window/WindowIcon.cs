using Nosh.App.Running;
using Raylib_cs;

namespace Nosh.App.Window;

/// <summary>
/// The game's icon on its window, from content/icon/nosh.png. The desktops that take a
/// window's icon from the program (Windows, X11 and Wayland) show it; macOS shows the
/// icon of the application bundle instead.
/// </summary>
internal static class WindowIcon
{
    public static void Apply(Action<string> warn)
    {
        var file = BuiltInContent.FindRoot() is { } root ? Path.Combine(root, "icon", "nosh.png") : null;
        if (file == null || !File.Exists(file))
        {
            warn("the game's icon (content/icon/nosh.png) is missing; the window has the desktop's default icon");
            return;
        }
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image))
        {
            warn($"{file}: the game's icon could not be read; the window has the desktop's default icon");
            return;
        }
        // A window icon must be 32-bit RGBA.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
