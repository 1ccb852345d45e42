using Nosh.Engine.Content;

namespace Nosh.Game.Level;

/// <summary>
/// The player's levels folder, levels/ in the data folder: level files made by hand or in
/// the editor, or put there by `nosh levels add`, with the templates they need that the game
/// lacks in its templates/ folder. Each file is the level named after it. A file whose name
/// the game already has (a built-in scene, or another file of the folder but for case) is
/// never played in its place: it is listed with that fault.
/// </summary>
public static class PlayerLevels
{
    public const string FolderName = "levels";

    /// <summary>The levels folder of a data folder; null when nothing is saved.</summary>
    public static string? FolderOf(string? dataDirectory) => dataDirectory == null ? null : Path.Combine(dataDirectory, FolderName);

    /// <summary>
    /// Lists the folder's level files in name order and adds each whose name is free to the
    /// library, with the folder's templates whose names are free. A folder that does not
    /// exist holds none; one that cannot be read is one fault line.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be read.</exception>
    public static IReadOnlyList<PlayerLevel> Shelve(SceneLibrary library, string? folder)
    {
        if (folder == null || !Directory.Exists(folder)) return [];
        var files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToList();
        var templates = Path.Combine(folder, SceneLibrary.TemplateFolder);
        if (Directory.Exists(templates))
        {
            foreach (var file in Directory.GetFiles(templates, "*.json").Order(StringComparer.Ordinal))
                library.TryAddTemplateFile(Path.GetFileNameWithoutExtension(file), file);
        }

        var levels = new List<PlayerLevel>();
        var seen = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var full = Path.GetFullPath(file);
            string? fault = null;
            if (seen.TryGetValue(name, out var first))
                fault = $"has the same name as {first} but for case: rename one of them";
            else if (library.TryGetScene(name, out var source) && !SameFile(source.FilePath, full))
                fault = $"the game has a scene named '{name}' already: rename the file";
            else if (library.SceneNames.FirstOrDefault(n => n != name && string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) is { } other)
                fault = $"the game has a scene named '{other}' already: rename the file";
            else
                library.TryAddSceneFile(name, full);
            seen.TryAdd(name, Path.GetFileName(file));
            levels.Add(new PlayerLevel(name, full, fault));
        }
        return levels;
    }

    private static bool SameFile(string? path, string full) => path != null && Path.GetFullPath(path) == full;
}

/// <summary>One file of the player's levels folder: its level's name, its path, and why it cannot be played (null when it can be tried).</summary>
public sealed record PlayerLevel(string Name, string FilePath, string? Fault);
