using System.Globalization;
using System.Text.Json;

namespace Nosh.Engine.Input;

/// <summary>
/// What a recorded session started from, written as comment lines at the top of its input
/// script: <c># seed N</c>, <c># scene NAME</c>, <c># screen WxH</c> and one
/// <c># pref KEY=VALUE</c> a preference saved when the session began, then one
/// <c># set-pref KEY=VALUE</c> a preference the command line stored before the first scene
/// (in its order; the trace shows these). A VALUE is a JSON value: a quoted string is text,
/// a whole number an integer, a number with a point or an exponent a float.
/// </summary>
public sealed record RecordingHeader(
    ulong Seed, string Scene, int ScreenWidth, int ScreenHeight,
    IReadOnlyList<KeyValuePair<string, object>> Preferences, IReadOnlyList<KeyValuePair<string, object>> Settings)
{
    public const string FirstLine = "# Nosh session recording: an input script with its start in comments; replay it with --replay FILE";

    public void Write(TextWriter output)
    {
        output.WriteLine(FirstLine);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# seed {Seed}"));
        output.WriteLine($"# scene {Scene}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# screen {ScreenWidth}x{ScreenHeight}"));
        foreach (var (key, value) in Preferences) output.WriteLine($"# pref {key}={FormatValue(value)}");
        foreach (var (key, value) in Settings) output.WriteLine($"# set-pref {key}={FormatValue(value)}");
    }

    private static string FormatValue(object value) => value switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => FloatText(f),
        string s => "\"" + JsonEncodedText.Encode(s).ToString() + "\"",
        _ => throw new ArgumentException($"a preference holds an int, a float or a string, not {value.GetType().Name}", nameof(value)),
    };

    /// <summary>Round-trip text that always reads back as a float: it has a point or an exponent.</summary>
    private static string FloatText(float f)
    {
        var text = f.ToString("R", CultureInfo.InvariantCulture);
        return text.Contains('.') || text.Contains('E') ? text : text + ".0";
    }

    /// <summary>The value of a <c># pref</c> line, or null when it is none of the three kinds.</summary>
    internal static object? ParseValue(string text)
    {
        if (text.StartsWith('"'))
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                return doc.RootElement.ValueKind == JsonValueKind.String ? doc.RootElement.GetString() : null;
            }
            catch (JsonException)
            {
                return null;
            }
        }
        if (text.Contains('.') || text.Contains('E') || text.Contains('e'))
        {
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : null;
        }
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : null;
    }
}
