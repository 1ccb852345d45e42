namespace Nosh.Game.Services;

/// <summary>
/// The two settings of the build that identify the game to its services. They live here,
/// in code, rather than in a scene file, so that no saved or shipped data file carries
/// them; the clients only ever write them masked.
/// </summary>
public static class SdkSettings
{
    /// <summary>The ad-mediation SDK key: 86 letters, digits and hyphens.</summary>
    public const string AdMediationSdkKey =
        "QJGQeJUYgghk-JPrGbT-vcPtGce2F87H3GIcOsvWeTUlqRBt9GbgPV3FeODabD-nKwPAZsVOqgVdb4L9Utf3HW";

    /// <summary>The attribution app token: 12 lower-case letters and digits.</summary>
    public const string AttributionAppToken = "hi2z49pyyzks";
}
