using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>Saves what has been drawn of the current frame as a PNG.</summary>
internal static class Screenshot
{
    /// <summary>Call after drawing and before EndDrawing, while the frame is still in the back buffer.</summary>
    public static bool Save(string path)
    {
        // Draws still waiting in raylib's batch must reach the framebuffer before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
