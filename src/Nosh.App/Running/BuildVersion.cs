using System.Reflection;

namespace Nosh.App.Running;

/// <summary>
/// The game's version as the build took it from the repository ("git describe": a tag, the
/// commits since it and the commit, or the commit alone), shown by --version and in the
/// main menu's corner.
/// </summary>
internal static class BuildVersion
{
    public static string Text { get; } =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { Length: > 0 } v
            ? v
            : "unknown";

    /// <summary>What --version prints: the program's name and its version.</summary>
    public static string Line => $"nosh {Text}";
}
