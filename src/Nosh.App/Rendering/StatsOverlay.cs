using System.Text;
using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>
/// The frame-time overlay (F3, or --stats): frames drawn a second, the time of a drawn
/// frame split into the game's frames and the drawing, the draw calls and triangles of the
/// last frame, and the quality the world is drawn at. The figures are averaged over a quarter of a second and the text is made
/// again only then, into buffers kept between frames, so showing it allocates nothing.
/// </summary>
internal sealed class StatsOverlay
{
    private const double RefreshSeconds = 0.25;
    private const int FontSize = 16;
    private const int Margin = 6;
    private static readonly Color Panel = new(0, 0, 0, 160);
    private static readonly Color Ink = new(235, 235, 235, 255);

    private readonly char[] _chars = new char[160];
    private readonly byte[] _text = new byte[4 * 160 + 1];
    private double _since;
    private int _frames;
    private double _gameSeconds;
    private double _drawSeconds;
    private bool _hasText;

    public bool Visible { get; set; }

    /// <summary>The step the world is drawn at, shown on the last line.</summary>
    public ViewStep Step { get; set; } = ViewStep.Finest;

    /// <summary>Counts one drawn frame: the real time since the last, and the time its game frames and its drawing took.</summary>
    public void Count(double frameSeconds, double gameSeconds, double drawSeconds, DrawStats draw)
    {
        _since += frameSeconds;
        _frames++;
        _gameSeconds += gameSeconds;
        _drawSeconds += drawSeconds;
        if (_since < RefreshSeconds && _hasText) return;
        var fps = _frames / Math.Max(_since, 1e-6);
        var game = _gameSeconds * 1000 / _frames;
        var drawing = _drawSeconds * 1000 / _frames;
        if (_chars.AsSpan().TryWrite(System.Globalization.CultureInfo.InvariantCulture,
                $"{fps:0} fps\ngame {game:0.00} ms  drawing {drawing:0.00} ms\n{draw.Calls} draw calls  {draw.Triangles} triangles\nworld {(Step.Multisampled ? "smoothed, " : "")}at {Step.Scale * 100:0} %", out var written))
        {
            var bytes = Encoding.UTF8.GetBytes(_chars.AsSpan(0, written), _text);
            _text[bytes] = 0;
            _hasText = true;
        }
        _since = 0;
        _frames = 0;
        _gameSeconds = 0;
        _drawSeconds = 0;
    }

    /// <summary>
    /// Draws the overlay in the bottom-left corner, over everything; between BeginDrawing and
    /// EndDrawing. The top of the screen is the HUD's (the dishes to eat, the points, the
    /// options), and nothing of it sits at the bottom on any screen shape.
    /// </summary>
    public unsafe void Draw()
    {
        if (!Visible || !_hasText) return;
        fixed (byte* text = _text)
        {
            var font = Raylib.GetFontDefault();
            var size = Raylib.MeasureTextEx(font, (sbyte*)text, FontSize, FontSize / 10f);
            var top = Raylib.GetScreenHeight() - (int)size.Y - 2 * Margin;
            Raylib.DrawRectangle(0, top, (int)size.X + 2 * Margin, (int)size.Y + 2 * Margin, Panel);
            Raylib.DrawTextEx(font, (sbyte*)text, new System.Numerics.Vector2(Margin, top + Margin), FontSize, FontSize / 10f, Ink);
        }
    }
}
