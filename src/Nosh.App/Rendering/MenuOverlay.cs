using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;
using Nosh.Engine.Ui;
using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>
/// What the window draws over the scene's own UI: a ring round the button or toggle that
/// has the gamepad's or the keyboard's focus, and in the main menu the game's version in
/// the bottom-right corner.
/// </summary>
internal sealed class MenuOverlay
{
    public const string VersionScene = "MainMenu";

    private const float RingGap = 6f;
    private const float RingWidth = 5f;
    private const float RingRounding = 26f;
    private const float VersionFontSize = 18f;
    private const float VersionMargin = 10f;
    private static readonly Raylib_cs.Color Ring = new(255, 214, 64, 255);
    private static readonly Raylib_cs.Color RingShadow = new(40, 24, 20, 210);
    private static readonly Raylib_cs.Color VersionInk = new(61, 44, 46, 170);

    private readonly UiFont _font;
    private readonly string _version;

    public MenuOverlay(UiFont font, string version)
    {
        _font = font;
        _version = version;
    }

    public void Draw(GameScene? scene, Screen screen, Component? focused)
    {
        if (scene == null) return;
        if (focused?.Owner.GetComponent<UiRect>() is { } rect) DrawRing(rect.ScreenRect, screen);
        if (scene.Name == VersionScene) DrawVersion(screen);
    }

    /// <summary>A yellow ring just outside the element, with a dark edge so that it shows on light and dark panels alike.</summary>
    private static void DrawRing(ScreenRect rect, Screen screen)
    {
        var scale = screen.UiScale;
        var gap = RingGap * scale;
        var area = RaylibSpace.Rect(rect, screen.Height);
        var ring = new Rectangle(area.X - gap, area.Y - gap, area.Width + 2 * gap, area.Height + 2 * gap);
        var outer = new Rectangle(ring.X - 2 * scale, ring.Y - 2 * scale, ring.Width + 4 * scale, ring.Height + 4 * scale);
        Raylib.DrawRectangleRoundedLinesEx(outer, Roundness(outer, (RingRounding + 2) * scale), 8, (RingWidth + 4) * scale, RingShadow);
        Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, RingRounding * scale), 8, RingWidth * scale, Ring);
    }

    private void DrawVersion(Screen screen)
    {
        var scale = screen.UiScale;
        var margin = VersionMargin * scale;
        var height = VersionFontSize * 1.6f * scale;
        var area = new Rectangle(margin, screen.Height - margin - height, screen.Width - 2 * margin, height);
        _font.Draw(_version, area, VersionFontSize * scale, TextAlign.Right, VersionInk);
    }

    private static float Roundness(Rectangle r, float radius) => MathF.Min(1f, radius * 2 / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
}
