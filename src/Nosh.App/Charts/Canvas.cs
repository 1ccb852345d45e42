namespace Nosh.App.Charts;

/// <summary>An RGB picture to draw charts on: filled rectangles, discs, lines, text; saved as a PNG.</summary>
internal sealed class Canvas
{
    private readonly byte[] _rgb;

    public Canvas(int width, int height, Rgb background)
    {
        Width = width;
        Height = height;
        _rgb = new byte[width * height * 3];
        Fill(0, 0, width, height, background);
    }

    public int Width { get; }
    public int Height { get; }

    public Rgb this[int x, int y] => new(_rgb[(y * Width + x) * 3], _rgb[(y * Width + x) * 3 + 1], _rgb[(y * Width + x) * 3 + 2]);

    /// <summary>Blends a colour into one pixel; <paramref name="alpha"/> from 0 (nothing) to 1 (the colour alone).</summary>
    public void Blend(int x, int y, Rgb colour, float alpha = 1)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        var i = (y * Width + x) * 3;
        _rgb[i] = Mix(_rgb[i], colour.R, alpha);
        _rgb[i + 1] = Mix(_rgb[i + 1], colour.G, alpha);
        _rgb[i + 2] = Mix(_rgb[i + 2], colour.B, alpha);
    }

    private static byte Mix(byte from, byte to, float alpha) => (byte)Math.Clamp(MathF.Round(from + (to - from) * alpha), 0, 255);

    public void Fill(int x, int y, int width, int height, Rgb colour, float alpha = 1)
    {
        for (var py = Math.Max(0, y); py < Math.Min(Height, y + height); py++)
            for (var px = Math.Max(0, x); px < Math.Min(Width, x + width); px++)
                Blend(px, py, colour, alpha);
    }

    /// <summary>A rectangle's outline, <paramref name="thickness"/> pixels wide inside it.</summary>
    public void Frame(int x, int y, int width, int height, Rgb colour, int thickness = 1)
    {
        Fill(x, y, width, thickness, colour);
        Fill(x, y + height - thickness, width, thickness, colour);
        Fill(x, y, thickness, height, colour);
        Fill(x + width - thickness, y, thickness, height, colour);
    }

    public void Disc(float cx, float cy, float radius, Rgb colour, float alpha = 1)
    {
        for (var py = (int)MathF.Floor(cy - radius); py <= (int)MathF.Ceiling(cy + radius); py++)
            for (var px = (int)MathF.Floor(cx - radius); px <= (int)MathF.Ceiling(cx + radius); px++)
            {
                var dx = px + 0.5f - cx;
                var dy = py + 0.5f - cy;
                if (dx * dx + dy * dy <= radius * radius) Blend(px, py, colour, alpha);
            }
    }

    /// <summary>A diagonal cross, for a mark that must read apart from the discs.</summary>
    public void Cross(float cx, float cy, float half, Rgb colour)
    {
        for (var d = -half; d <= half; d += 0.5f)
        {
            Fill((int)(cx + d) - 1, (int)(cy + d) - 1, 2, 2, colour);
            Fill((int)(cx + d) - 1, (int)(cy - d) - 1, 2, 2, colour);
        }
    }

    /// <summary>Text with its top-left corner at x, y, each font pixel <paramref name="scale"/> pixels square.</summary>
    public void Text(int x, int y, string text, Rgb colour, int scale = 2)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var left = x + i * PixelFont.Advance * scale;
            for (var gy = 0; gy < PixelFont.Height; gy++)
                for (var gx = 0; gx < PixelFont.Width; gx++)
                {
                    if (PixelFont.IsSet(text[i], gx, gy)) Fill(left + gx * scale, y + gy * scale, scale, scale, colour);
                }
        }
    }

    /// <summary>Text whose right edge is at x.</summary>
    public void TextRight(int x, int y, string text, Rgb colour, int scale = 2) => Text(x - PixelFont.Measure(text, scale), y, text, colour, scale);

    public byte[] ToPng() => PngFile.Encode(Width, Height, _rgb);
}
