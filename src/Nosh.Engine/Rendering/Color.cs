/*
 * Holds a colour as a value and converts it to and from hex text, so that TryParse reads back what
 * ToString writes.
 */
using System.Globalization;

namespace Nosh.Engine.Rendering;

/// <summary>An RGBA colour, 0 to 255 a channel. Scene files write it "#RRGGBB" or "#RRGGBBAA".</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static bool TryParse(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Each byte cast keeps the low eight bits: "#282C34" shifted right by 16 gives R 0x28, or
        // 40, and alpha defaults to 255.
        color = text.Length == 7
            ? new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public Color WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>
    /// Full alpha is left out, since six digits parse as opaque.
    /// </summary>
    public override string ToString() => A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
