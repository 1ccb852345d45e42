using System.Numerics;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;
using Nosh.Engine.Ui;
using Raylib_cs;
using GameColor = Nosh.Engine.Rendering.Color;

namespace Nosh.App.Rendering;

/// <summary>
/// Draws every active UI element in scene order, parents before children, so that later
/// elements lie on top: images (plain, rounded or an icon, perhaps filled only in part),
/// a toggle's switch, then the text of labels. A button that is held down draws a little
/// darker. An open panel is an element like any other: its own image dims the game.
/// </summary>
internal sealed class UiPainter
{
    private const float PressedShade = 0.8f;
    private const int CornerSegments = 8;
    private const float UnknownIconRounding = 0.2f;
    private const float KnobShare = 0.8f;

    private static readonly GameColor ToggleOn = new(59, 178, 115);
    private static readonly GameColor ToggleOff = new(168, 168, 176);
    private static readonly GameColor Knob = new(255, 255, 255);
    private static readonly GameColor KnobShadow = new(0, 0, 0, 60);

    private readonly UiFont _font;
    /// <summary>The elements to draw, in drawing order, kept until the scene's make-up changes.</summary>
    private readonly List<(SceneObject Obj, UiRect Rect)> _elements = new();
    private GameScene? _listed;
    private long _listedLayout = -1;

    public UiPainter(UiFont font) => _font = font;

    public void Draw(GameScene scene, Screen screen)
    {
        if (scene != _listed || scene.LayoutVersion != _listedLayout)
        {
            _listed = scene;
            _listedLayout = scene.LayoutVersion;
            _elements.Clear();
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++) List(roots[i]);
        }
        for (var i = 0; i < _elements.Count; i++) DrawElement(_elements[i].Obj, _elements[i].Rect, screen);
    }

    private void List(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.GetComponent<UiRect>() is { } rect) _elements.Add((obj, rect));
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) List(children[i]);
    }

    private void DrawElement(SceneObject obj, UiRect rect, Screen screen)
    {
        var area = RaylibSpace.Rect(rect.ScreenRect, screen.Height);
        var pressed = obj.GetComponent<UiButton>() is { IsPressed: true };
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiImage { Enabled: true, IsDestroyed: false } image)
                DrawImage(image, area, Shade(image.Color, pressed), screen.UiScale);
        }
        if (obj.GetComponent<UiToggle>() is { Enabled: true, IsDestroyed: false } toggle) DrawToggle(toggle, area);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is TextLabel { Enabled: true, IsDestroyed: false } label && label.Text.Length > 0)
                _font.Draw(label.Text, area, label.FontSize * screen.UiScale, label.Align, RaylibSpace.Color(Shade(label.Color, pressed)));
        }
    }

    /// <summary>
    /// An image: its icon, or a rectangle with its corners rounded. A fill below 1 draws
    /// only the left part: a bar keeps its rounded end, an icon is cut off.
    /// </summary>
    private void DrawImage(UiImage image, Rectangle area, GameColor color, float uiScale)
    {
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0) return;
        if (image.Icon.Length > 0)
        {
            DrawIcon(image.Icon, area, color, fill);
            return;
        }
        var filled = area with { Width = area.Width * fill };
        DrawRounded(filled, image.CornerRadius * uiScale, color);
    }

    /// <summary>Where the screen's corner is in the window, in pixels: the scissor of a part-filled icon is in window pixels.</summary>
    public System.Numerics.Vector2 Corner { get; set; }

    private void DrawIcon(string icon, Rectangle area, GameColor color, float fill)
    {
        var clipped = fill < 1;
        if (clipped) Raylib.BeginScissorMode((int)MathF.Floor(area.X + Corner.X), (int)MathF.Floor(area.Y + Corner.Y), (int)MathF.Ceiling(area.Width * fill), (int)MathF.Ceiling(area.Height) + 1);
        // A name the game has no drawing for still shows where the image is.
        if (!IconPainter.TryDraw(icon, area, color)) DrawRounded(area, MathF.Min(area.Width, area.Height) * UnknownIconRounding, color);
        if (clipped) Raylib.EndScissorMode();
    }

    /// <summary>A switch: a pill, green with the knob at the right when on, grey with the knob at the left when off.</summary>
    private static void DrawToggle(UiToggle toggle, Rectangle area)
    {
        var height = MathF.Min(area.Height, area.Width);
        var track = new Rectangle(area.X, area.Y + (area.Height - height) / 2, area.Width, height);
        Raylib.DrawRectangleRounded(track, 1f, CornerSegments, RaylibSpace.Color(toggle.IsOn ? ToggleOn : ToggleOff));
        var knobRadius = height / 2 * KnobShare;
        var knobX = toggle.IsOn ? track.X + track.Width - height / 2 : track.X + height / 2;
        var knob = new Vector2(knobX, track.Y + height / 2);
        Raylib.DrawCircleV(knob + new Vector2(0, knobRadius * 0.08f), knobRadius * 1.04f, RaylibSpace.Color(KnobShadow));
        Raylib.DrawCircleV(knob, knobRadius, RaylibSpace.Color(Knob));
    }

    private static void DrawRounded(Rectangle area, float radius, GameColor color)
    {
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

    private static GameColor Shade(GameColor c, bool pressed) =>
        pressed ? new((byte)(c.R * PressedShade), (byte)(c.G * PressedShade), (byte)(c.B * PressedShade), c.A) : c;
}
