using System.Reflection;
using System.Text.RegularExpressions;

namespace Nosh.Game.Services;

/// <summary>
/// The settings of the build that identify the game to its services, and the address of
/// the analytics collector. They are build properties (NoshAdMediationSdkKey,
/// NoshAttributionAppToken, NoshAnalyticsCollector in Nosh.Game.csproj, which a release
/// build overrides with -p:NAME=VALUE), compiled into the assembly's metadata, so that no
/// scene or saved file carries them; the clients only ever write the two keys masked.
/// </summary>
public static partial class SdkSettings
{
    /// <summary>The ad-mediation SDK key: 86 letters, digits and hyphens.</summary>
    public static string AdMediationSdkKey { get; } = Read("AdMediationSdkKey", SdkKeyForm(), "86 letters, digits and hyphens");

    /// <summary>The attribution app token: 12 lower-case letters and digits.</summary>
    public static string AttributionAppToken { get; } = Read("AttributionAppToken", AppTokenForm(), "12 lower-case letters and digits");

    /// <summary>
    /// Where the analytics clients post their events; empty (the default) for nowhere, and
    /// the events then wait in their outboxes. The program checks its form when it starts.
    /// </summary>
    public static string AnalyticsCollector { get; } = Metadata("AnalyticsCollector") ?? "";

    private static string? Metadata(string name) =>
        typeof(SdkSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == name)?.Value;

    private static string Read(string name, Regex form, string expected)
    {
        var value = Metadata(name);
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
