namespace Nosh.App.CommandLine;

/// <summary>Where the game keeps its saved files when --data-dir is not given.</summary>
internal static class UserDataFolder
{
    /// <summary>The user's local data folder (on Linux $XDG_DATA_HOME or ~/.local/share), then Nosh.</summary>
    public static string Default()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) throw new UsageException("this user has no data folder; give one with --data-dir DIR");
        return Path.Combine(root, "Nosh");
    }
}
