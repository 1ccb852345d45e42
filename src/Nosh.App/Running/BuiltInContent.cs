using Nosh.App.CommandLine;
using Nosh.Engine.Content;
using Nosh.Game.Level;

namespace Nosh.App.Running;

/// <summary>
/// The content folder that ships with the game: copied beside the program, or, when the
/// program runs from the source tree, the nearest content/ with scenes above the current
/// directory.
/// </summary>
internal static class BuiltInContent
{
    public static string? FindRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (HasScenes(beside)) return beside;
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (HasScenes(candidate)) return candidate;
        }
        return null;
    }

    public static string? FindScenesFolder() => FindRoot() is { } root ? Path.Combine(root, "scenes") : null;

    /// <summary>The level a new level starts from (content/starter/Starter.json): it validates and plays as it stands.</summary>
    public static string? StarterFile() =>
        FindRoot() is { } root && Path.Combine(root, "starter", "Starter.json") is var file && File.Exists(file) ? file : null;

    /// <summary>Whether a file lies in the content folder beside the program, which the next install replaces.</summary>
    public static bool IsProgramContent(string file)
    {
        var beside = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "content")) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(file).StartsWith(beside, StringComparison.Ordinal);
    }

    /// <summary>
    /// The built-in scenes and the order of the levels, with the scenes of
    /// <paramref name="overrides"/> (if any) replacing or adding by name.
    /// </summary>
    public static SceneLibrary Library(string? overrides)
    {
        var library = new SceneLibrary();
        var root = FindRoot();
        if (root != null) AddFolder(library, Path.Combine(root, "scenes"), "built-in scenes");
        if (overrides != null) AddFolder(library, overrides, "--scenes");
        if (root != null) AddRound(library, Path.Combine(root, LevelRound.FileName));
        return library;
    }

    /// <summary>The round file of the content folder, checked whole: a fault is one line naming the file.</summary>
    private static void AddRound(SceneLibrary library, string path)
    {
        if (!File.Exists(path)) throw new UsageException($"the content folder has no {LevelRound.FileName}: '{path}' does not exist");
        var source = SceneSource.FromFile(LevelRound.DocumentName, path);
        LevelRound round;
        try
        {
            round = LevelRound.Parse(source.ReadText(), path);
        }
        catch (FormatException e)
        {
            throw new UsageException(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read '{path}': {e.Message}");
        }
        if (round.Missing(library, path).FirstOrDefault() is { } missing) throw new UsageException(missing);
        library.AddDocument(LevelRound.DocumentName, source);
    }

    public static void AddFolder(SceneLibrary library, string folder, string what)
    {
        if (!Directory.Exists(folder)) throw new UsageException($"{what}: scene folder '{folder}' does not exist");
        try
        {
            library.AddFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{what}: cannot read scene folder '{folder}': {e.Message}");
        }
    }

    private static bool HasScenes(string contentRoot) => Directory.Exists(Path.Combine(contentRoot, "scenes"));
}
