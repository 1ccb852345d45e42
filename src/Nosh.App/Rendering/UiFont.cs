using System.Numerics;
using Nosh.Engine.Ui;
using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>
/// The font labels are drawn in: a font file of the content folder, loaded large so that it
/// scales down cleanly, or raylib's built-in font when there is none.
/// </summary>
internal sealed class UiFont : IDisposable
{
    private const int LoadSize = 96;
    private const float LineAdvance = 1.2f;
    private const int MaxKeptTexts = 256;

    private readonly Font _font;
    private readonly bool _loaded;
    private readonly Dictionary<string, byte[][]> _lines = new(StringComparer.Ordinal);

    private UiFont(Font font, bool loaded)
    {
        _font = font;
        _loaded = loaded;
    }

    /// <param name="file">A .ttf or .otf file, or null for the built-in font.</param>
    public static UiFont Load(string? file, Action<string> warn)
    {
        if (file == null) return new UiFont(Raylib.GetFontDefault(), false);
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(file, LoadSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            warn($"warning: font {file} could not be loaded; using the built-in font");
            return new UiFont(Raylib.GetFontDefault(), false);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new UiFont(font, true);
    }

    /// <summary>
    /// Draws text inside an area (raylib's top-left pixels): lines aligned across it, the
    /// block centred down it. Text too wide or too tall for the area is drawn smaller, so
    /// that it always stays inside.
    /// </summary>
    public void Draw(string text, Rectangle area, float size, TextAlign align, Raylib_cs.Color color)
    {
        if (size <= 0) return;
        var lines = Lines(text);
        size = FittingSize(lines, area, size);
        var spacing = Spacing(size);
        var advance = size * LineAdvance;
        var top = area.Y + area.Height / 2 - advance * lines.Length / 2 + (advance - size) / 2;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var width = MeasureTextEx(line, size, spacing).X;
            var x = align switch
            {
                TextAlign.Left => area.X,
                TextAlign.Right => area.X + area.Width - width,
                _ => area.X + (area.Width - width) / 2,
            };
            // Whole pixels keep the built-in bitmap font sharp.
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * advance));
            DrawTextEx(line, at, size, spacing, color);
        }
    }

    /// <summary>The largest size up to <paramref name="size"/> at which every line fits across the area and the lines fit down it.</summary>
    private float FittingSize(byte[][] lines, Rectangle area, float size)
    {
        var widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, MeasureTextEx(line, size, Spacing(size)).X);
        var fit = 1f;
        if (widest > area.Width && widest > 0) fit = area.Width / widest;
        var tall = size * (LineAdvance * (lines.Length - 1) + 1);
        if (tall > area.Height && tall > 0) fit = MathF.Min(fit, area.Height / tall);
        return size * fit;
    }

    /// <summary>
    /// The text's lines as the zero-ended UTF-8 that raylib reads, made once for each text:
    /// the labels' texts change seldom, and a frame must not encode them again.
    /// </summary>
    private byte[][] Lines(string text)
    {
        if (_lines.TryGetValue(text, out var lines)) return lines;
        // A text shown once (a counting score) would otherwise be kept for good.
        if (_lines.Count >= MaxKeptTexts) _lines.Clear();
        var split = text.Split('\n');
        lines = new byte[split.Length][];
        for (var i = 0; i < split.Length; i++)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(split[i]);
            Array.Resize(ref bytes, bytes.Length + 1);
            lines[i] = bytes;
        }
        _lines[text] = lines;
        return lines;
    }

    private unsafe Vector2 MeasureTextEx(byte[] line, float size, float spacing)
    {
        fixed (byte* p = line) return Raylib.MeasureTextEx(_font, (sbyte*)p, size, spacing);
    }

    private unsafe void DrawTextEx(byte[] line, Vector2 at, float size, float spacing, Raylib_cs.Color color)
    {
        fixed (byte* p = line) Raylib.DrawTextEx(_font, (sbyte*)p, at, size, spacing, color);
    }

    /// <summary>The built-in font is spaced as raylib's own text drawing spaces it; a loaded font needs none.</summary>
    private float Spacing(float size) => _loaded ? 0 : size / 10;

    /// <summary>Latin-1 and the Turkish letters beyond it.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x011E, 0x011F, 0x0130, 0x0131, 0x015E, 0x015F]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(_font);
    }
}
