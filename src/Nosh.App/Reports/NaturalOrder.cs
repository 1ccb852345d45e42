/*
 * Orders level names for the report by cutting off the trailing digits and comparing prefix, then
 * number, then the whole name ordinally.
 */
namespace Nosh.App.Reports;

/// <summary>Names in the order a person reads them: "Level2" before "Level10".</summary>
internal sealed class NaturalOrder : IComparer<string>
{
    public static readonly NaturalOrder Instance = new();

    public int Compare(string? a, string? b)
    {
        var (pa, na) = Split(a ?? "");
        var (pb, nb) = Split(b ?? "");
        var byPrefix = string.CompareOrdinal(pa, pb);
        return byPrefix != 0 ? byPrefix : na != nb ? na.CompareTo(nb) : string.CompareOrdinal(a, b);
    }

    private static (string, long) Split(string s)
    {
        var end = s.Length;
        while (end > 0 && char.IsAsciiDigit(s[end - 1])) end--;
        // -1 marks no digits, or too many (18 up) to parse without risk of overflow, so "Level"
        // sorts before "Level0".
        return (s[..end], end < s.Length && s.Length - end < 18 ? long.Parse(s[end..], System.Globalization.CultureInfo.InvariantCulture) : -1);
    }
}
