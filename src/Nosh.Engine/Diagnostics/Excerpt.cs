using System.Globalization;
using System.Text;

namespace Nosh.Engine.Diagnostics;

/// <summary>
/// Text that the user wrote, made fit for an error line: control characters escaped (a
/// newline reads \n) and long text cut short, so that every error stays one readable line.
/// </summary>
public static class Excerpt
{
    /// <summary>The longest part of a value an error quotes.</summary>
    public const int ValueLength = 40;
    /// <summary>The longest error line the program prints.</summary>
    public const int LineLength = 300;

    /// <summary>At most <paramref name="max"/> characters of <paramref name="text"/>, escaped, ending "..." when cut.</summary>
    public static string Of(string? text, int max = ValueLength)
    {
        if (text == null) return "";
        var b = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (var c in text)
        {
            var piece = Escape(c);
            if (b.Length + piece.Length > max)
            {
                // Keep room for the mark that says the text goes on.
                while (b.Length > 0 && (b.Length + 3 > max || char.IsHighSurrogate(b[^1]))) b.Length--;
                return b.Append("...").ToString();
            }
            b.Append(piece);
        }
        return b.ToString();
    }

    /// <summary>A whole error line: escaped and at most <see cref="LineLength"/> characters.</summary>
    public static string Line(string text) => Of(text, LineLength);

    private static string Escape(char c) => c switch
    {
        '\n' => "\\n",
        '\r' => "\\r",
        '\t' => "\\t",
        _ when char.IsControl(c) || c is '\u2028' or '\u2029' => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
        _ => c.ToString(),
    };
}
