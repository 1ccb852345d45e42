/*
 * Turns a KEY=VALUE argument into a record and writes it to a preference store. TryParse settles
 * the type from the value's form alone, leaving Number null for text, and StoreIn follows that
 * choice.
 */
using System.Globalization;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Preferences;

namespace Nosh.App.CommandLine;

/// <summary>
/// One --set-pref KEY=VALUE: a VALUE of digits (with an optional leading '-') is stored
/// as an integer, anything else as text.
/// </summary>
internal sealed record PreferenceSetting(string Key, int? Number, string Text)
{
    /// <summary>Reads KEY=VALUE; the error names what is wrong with it.</summary>
    public static bool TryParse(string argument, out PreferenceSetting? setting, out string error)
    {
        setting = null;
        error = "";
        // The first '=' splits, so "a=b=c" gives key "a" and value "b=c".
        var equals = argument.IndexOf('=');
        if (equals < 0)
        {
            error = $"--set-pref '{Excerpt.Of(argument)}' has no '=': expected KEY=VALUE";
            return false;
        }
        var key = argument[..equals];
        var value = argument[(equals + 1)..];
        if (key.Length == 0)
        {
            error = $"--set-pref '{Excerpt.Of(argument)}' has an empty KEY: expected KEY=VALUE";
            return false;
        }
        // An empty value, "+5" and "1.5" all count as text here.
        if (!IsWholeNumber(value))
        {
            setting = new PreferenceSetting(key, null, value);
            return true;
        }
        // Only digits and a leading '-' get this far, so failure means overflow: 2147483648 is
        // refused, not stored as text.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            error = $"--set-pref '{Excerpt.Of(argument)}': {Excerpt.Of(value)} does not fit a 32-bit integer";
            return false;
        }
        setting = new PreferenceSetting(key, number, value);
        return true;
    }

    public void StoreIn(PreferenceStore prefs)
    {
        if (Number is { } n) prefs.SetInt(Key, n);
        else prefs.SetString(Key, Text);
    }

    private static bool IsWholeNumber(string value)
    {
        var digits = value.StartsWith('-') ? value.AsSpan(1) : value.AsSpan();
        // Without this, "" and "-" would pass the loop as numbers and be reported as too large.
        if (digits.IsEmpty) return false;
        foreach (var c in digits)
        {
            if (c is < '0' or > '9') return false;
        }
        return true;
    }
}
