using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;
using Nosh.Engine.Ui;
using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>
/// Draws every active UI element in scene order, parents before children, so that later
/// elements lie on top: images (plain, rounded or an icon), then the text of labels. A
/// button that is held down draws a little darker.
/// </summary>
internal sealed class UiPainter
{
    private const float PressedShade = 0.8f;
    private const int CornerSegments = 8;

    private readonly UiFont _font;

    public UiPainter(UiFont font) => _font = font;

    public void Draw(GameScene scene, Screen screen)
    {
        foreach (var root in scene.Roots) Visit(root, screen);
    }

    private void Visit(SceneObject obj, Screen screen)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.GetComponent<UiRect>() is { } rect) DrawElement(obj, rect, screen);
        foreach (var child in obj.Children) Visit(child, screen);
    }

    private void DrawElement(SceneObject obj, UiRect rect, Screen screen)
    {
        var area = RaylibSpace.Rect(rect.ScreenRect, screen.Height);
        var pressed = obj.GetComponent<UiButton>() is { IsPressed: true };
        foreach (var component in obj.Components)
        {
            if (component is UiImage { Enabled: true, IsDestroyed: false } image)
                DrawImage(image, area, Shade(image.Color, pressed), screen.UiScale);
        }
        foreach (var component in obj.Components)
        {
            if (component is TextLabel { Enabled: true, IsDestroyed: false } label && label.Text.Length > 0)
                _font.Draw(label.Text, area, label.FontSize * screen.UiScale, label.Align, RaylibSpace.Color(Shade(label.Color, pressed)));
        }
    }

    private static void DrawImage(UiImage image, Rectangle area, Nosh.Engine.Rendering.Color color, float uiScale)
    {
        if (image.Icon.Length > 0 && IconPainter.TryDraw(image.Icon, area, color)) return;
        var radius = image.CornerRadius * uiScale;
        var shortSide = MathF.Min(area.Width, area.Height);
        if (radius <= 0 || shortSide <= 0)
        {
            Raylib.DrawRectangleRec(area, RaylibSpace.Color(color));
            return;
        }
        // raylib's roundness is the corner radius as a share of half the short side.
        var roundness = MathF.Min(1f, radius * 2 / shortSide);
        Raylib.DrawRectangleRounded(area, roundness, CornerSegments, RaylibSpace.Color(color));
    }

    private static Nosh.Engine.Rendering.Color Shade(Nosh.Engine.Rendering.Color c, bool pressed) =>
        pressed ? new((byte)(c.R * PressedShade), (byte)(c.G * PressedShade), (byte)(c.B * PressedShade), c.A) : c;
}
