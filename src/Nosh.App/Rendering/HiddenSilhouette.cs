using System.Numerics;
using Nosh.Engine.Rendering;
using Raylib_cs;
using GameColor = Nosh.Engine.Rendering.Color;

namespace Nosh.App.Rendering;

/// <summary>
/// The sign that the character is hidden: its figure drawn in one pale colour into a
/// picture of its own, laid see-through over the finished world. The part of the character
/// that the plant covers shows through the leaves as a ghost; the rest looks dimmed. A
/// picture of its own keeps the ghost even: the figure's parts cover one another there as
/// they do in the world, and the whole is blended once.
/// </summary>
internal sealed class HiddenSilhouette : IDisposable
{
    private static readonly GameColor Ghost = new(196, 228, 255);
    private static readonly Raylib_cs.Color Blend = new(255, 255, 255, 150);

    private RenderTexture2D _picture;
    private bool _loaded;

    /// <summary>Draws the figures' silhouettes over the screen; call after EndMode3D of the world.</summary>
    public void Draw(IReadOnlyList<CharacterFigure> hidden, FigurePainter figures, Camera3D view, Nosh.Engine.Rendering.Camera camera, Screen screen)
    {
        if (hidden.Count == 0) return;
        Prepare(screen);
        Raylib.BeginTextureMode(_picture);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
        Raylib.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        foreach (var figure in hidden) figures.Draw(figure, Ghost);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        // A render texture is stored bottom row first: drawn with a negative height, it stands upright.
        var size = new Rectangle(0, 0, _picture.Texture.Width, -_picture.Texture.Height);
        Raylib.DrawTextureRec(_picture.Texture, size, Vector2.Zero, Blend);
    }

    /// <summary>A picture the size of the screen, made again when the window's size changes.</summary>
    private void Prepare(Screen screen)
    {
        if (_loaded && _picture.Texture.Width == screen.Width && _picture.Texture.Height == screen.Height) return;
        if (_loaded) Raylib.UnloadRenderTexture(_picture);
        _picture = Raylib.LoadRenderTexture(screen.Width, screen.Height);
        _loaded = true;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_picture);
        _loaded = false;
    }
}
