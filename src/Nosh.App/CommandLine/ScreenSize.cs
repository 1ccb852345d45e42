/*
 * Parses and prints a WxH size, holding both parsed sides to 1 through LargestSide.
 */
using System.Globalization;

namespace Nosh.App.CommandLine;

/// <summary>A screen size in pixels, written WxH on the command line.</summary>
internal readonly record struct ScreenSize(int Width, int Height)
{
    /// <summary>The largest side a screen may have, in pixels.</summary>
    public const int LargestSide = Engine.Rendering.Screen.LargestSide;

    public static readonly ScreenSize Reference = new(Engine.Rendering.Screen.ReferenceWidth, Engine.Rendering.Screen.ReferenceHeight);

    public static bool TryParse(string text, out ScreenSize size)
    {
        size = default;
        // Either case of x separates; "800" or "1x2x3" fails the count of two.
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return false;
        if (!TryParseSide(parts[0], out var width) || !TryParseSide(parts[1], out var height)) return false;
        size = new ScreenSize(width, height);
        return true;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces and an empty side fail, as does 0 by
    /// the range test.
    /// </summary>
    private static bool TryParseSide(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value is > 0 and <= LargestSide;

    /// <summary>
    /// Writes the form TryParse reads, such as 800x600.
    /// </summary>
    public override string ToString() => $"{Width}x{Height}";
}
