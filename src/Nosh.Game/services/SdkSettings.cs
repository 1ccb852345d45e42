using System.Reflection;
using System.Text.RegularExpressions;

namespace Nosh.Game.Services;

/// <summary>
/// The two settings of the build that identify the game to its services. They are build
/// properties (NoshAdMediationSdkKey, NoshAttributionAppToken in Nosh.Game.csproj, which a
/// release build overrides with -p:NAME=VALUE), compiled into the assembly's metadata, so
/// that no scene or saved file carries them; the clients only ever write them masked.
/// </summary>
public static partial class SdkSettings
{
    /// <summary>The ad-mediation SDK key: 86 letters, digits and hyphens.</summary>
    public static string AdMediationSdkKey { get; } = Read("AdMediationSdkKey", SdkKeyForm(), "86 letters, digits and hyphens");

    /// <summary>The attribution app token: 12 lower-case letters and digits.</summary>
    public static string AttributionAppToken { get; } = Read("AttributionAppToken", AppTokenForm(), "12 lower-case letters and digits");

    private static string Read(string name, Regex form, string expected)
    {
        var value = typeof(SdkSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == name)?.Value;
        // The value itself stays out of the message: it is a setting, not something to print.
        if (value == null || !form.IsMatch(value))
            throw new InvalidOperationException($"the build setting Nosh{name} is missing or is not {expected}");
        return value;
    }

    [GeneratedRegex("^[A-Za-z0-9-]{86}$")]
    private static partial Regex SdkKeyForm();

    [GeneratedRegex("^[a-z0-9]{12}$")]
    private static partial Regex AppTokenForm();
}
