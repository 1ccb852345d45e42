/*
 * Tries a level out in memory before any of it reaches the player's folder, and judges the levels
 * already there by the same test. Add registers the candidate level and the templates
 * TemplatesNeeded finds in a scene library, has FirstFault inspect the result in a game host, and
 * only then copies files. List shelves the folder's levels into such a library, runs FirstFault on
 * them through one shared host, and joins the outcome with the saved records. Bad arguments and
 * failed reads or writes of level files surface as UsageException.
 */
using System.Text.RegularExpressions;
using Nosh.App.CommandLine;
using Nosh.Engine.Content;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Hosting;
using Nosh.Engine.Preferences;
using Nosh.Engine.Scene;
using Nosh.Game.Hosting;
using Nosh.Game.Level;

namespace Nosh.App.Running;

/// <summary>
/// nosh levels add FILE puts a level file that loads, with the templates it names that the
/// game lacks (from the templates/ folder beside it), into the player's levels folder;
/// nosh levels list prints the folder's levels with their best times, and each one that
/// cannot be played with its first fault.
/// </summary>
internal static partial class LevelsCommand
{
    /// <summary>
    /// The name checks and the trial load come before the first write, so a level that is refused
    /// there leaves the folder as it was.
    /// </summary>
    public static int Add(string file, string dataDirectory, TextWriter output)
    {
        if (!file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"levels add: '{Excerpt.Of(file)}' is not a .json level file");
        if (!File.Exists(file)) throw new UsageException($"levels add: level file '{Excerpt.Of(file)}' does not exist");
        var full = Path.GetFullPath(file);
        var name = Path.GetFileNameWithoutExtension(full);
        var folder = PlayerLevels.FolderOf(dataDirectory)!;
        var library = BuiltInContent.Library(null);
        // Case is ignored, so a file 'cave.json' is refused when the game has a scene 'Cave'.
        if (library.SceneNames.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) is { } taken)
            throw new UsageException($"levels add: the game has a scene named '{taken}' already: rename '{Path.GetFileName(full)}'");
        // An exact match passes, because adding the same name again replaces the level. With
        // 'Cave.json' in the folder, adding 'Cave.json' goes on, while 'cave.json' is refused.
        if (Directory.Exists(folder) && Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension)
                .FirstOrDefault(n => n != name && string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) is { } other)
            throw new UsageException($"levels add: the levels folder has '{other}.json', the same name but for case: rename one of them");

        // The templates have to be in the library before FirstFault builds the level, or the ones
        // the game lacks would count as missing. They are registered from where they lie beside
        // the level; nothing is copied yet.
        var templates = TemplatesNeeded(full, library);
        foreach (var (template, path) in templates) library.TryAddTemplateFile(template, path);
        library.TryAddSceneFile(name, full);
        if (FirstFault(library, name) is { } fault) throw new UsageException($"levels add: '{Path.GetFileName(full)}' is not a level that plays: {fault}");

        // Templates first, so that a level in the folder never names one that is not there yet.
        var copied = new List<string>();
        foreach (var (template, path) in templates)
        {
            var target = Path.Combine(folder, SceneLibrary.TemplateFolder, template + ".json");
            var bytes = ReadBytes(path);
            // A template may be shared by several levels, so an existing one is never overwritten.
            // Identical bytes are skipped and left out of the printed list; any difference, even
            // in white space, stops the command before the level itself is written.
            if (File.Exists(target))
            {
                if (ReadBytes(target).AsSpan().SequenceEqual(bytes)) continue;
                throw new UsageException($"levels add: the levels folder's template '{template}' differs from '{Excerpt.Of(path)}': another level uses it; rename one");
            }
            Write(target, bytes);
            copied.Add(template);
        }
        var level = Path.Combine(folder, name + ".json");
        // Has to be asked before the write, after which the file exists in either case.
        var replaced = File.Exists(level);
        Write(level, ReadBytes(full));
        output.WriteLine($"{(replaced ? "replaced" : "added")} level '{name}' in {folder}" + (copied.Count > 0 ? $", with the templates {string.Join(", ", copied)}" : ""));
        return ExitCodes.Ok;
    }

    public static int List(string dataDirectory, TextWriter output)
    {
        var folder = PlayerLevels.FolderOf(dataDirectory)!;
        var library = BuiltInContent.Library(null);
        IReadOnlyList<PlayerLevel> levels;
        try
        {
            levels = PlayerLevels.Shelve(library, folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"levels list: cannot read the levels folder '{folder}': {e.Message}");
        }
        if (levels.Count == 0)
        {
            output.WriteLine($"no levels in {folder}; 'nosh levels add FILE' puts one there");
            return ExitCodes.Ok;
        }
        // One host serves the whole listing. FirstFault does not dispose a host it is handed, so
        // it lives until this method returns.
        using var host = new GameHost(GameHosts.Options(library));
        var book = ReadRecords(dataDirectory);
        output.WriteLine($"levels in {folder}:");
        foreach (var level in levels)
        {
            // A fault found while shelving is final: the level is then not inspected.
            var fault = level.Fault ?? FirstFault(library, level.Name, host);
            // The first case that fits wins: a fault hides any record, then a best time means won.
            // A won field with no best time reads "not won yet"; no field, or no record book at
            // all, reads "not played yet".
            var state = fault != null ? $"cannot be played: {fault}"
                : book?.Get(level.Name, LevelBest.BestField) is { } best ? $"won, best {LevelBest.Show(best)}"
                : book?.Get(level.Name, LevelBest.WonField) != null ? "not won yet" : "not played yet";
            output.WriteLine(Excerpt.Line($"  {level.Name}: {state}"));
        }
        return ExitCodes.Ok;
    }

    /// <summary>
    /// The records as saved, read from a copy: a listing never writes them, nor sets a
    /// damaged file aside. Null when there are none or they cannot be read.
    /// </summary>
    private static RecordBook? ReadRecords(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, RecordBook.FileName);
        if (!File.Exists(path)) return null;
        var copy = Path.Combine(Directory.CreateTempSubdirectory("nosh-records-").FullName, RecordBook.FileName);
        try
        {
            File.Copy(path, copy);
            return new RecordBook(copy, new DebugLog(TraceWriter.None, null));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The listing goes on without records, so the levels without a fault show as not
            // played yet.
            return null;
        }
        finally
        {
            // Runs on the return paths too. A temporary folder that cannot be deleted for an I/O
            // error is left behind rather than failing the listing.
            try { Directory.Delete(Path.GetDirectoryName(copy)!, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The first fault of a level as one line, or null when it loads and is a level.</summary>
    private static string? FirstFault(SceneLibrary library, string name, GameHost? host = null)
    {
        // Noted before the next line fills in the host, since afterwards it is never null and a
        // borrowed one would be disposed here.
        var own = host == null;
        host ??= new GameHost(GameHosts.Options(library));
        try
        {
            var isLevel = false;
            // The callback records whether the scene has the controller; the flag stays false
            // unless it finds one. Faults are reported ahead of that answer, so a scene that loads
            // cleanly but is no level gets its own message.
            var faults = host.Inspect(name, scene => isLevel = scene.FindWithTag("GameController")?.GetComponent<Nosh.Game.Level.GameController>() != null);
            if (faults.Count > 0) return faults.Count == 1 ? faults[0].ToString() : $"{faults[0]} ({faults.Count - 1} more faults; 'nosh validate FILE' lists them all)";
            return isLevel ? null : "no level: it needs an object tagged \"GameController\" with a GameController (the game-controller template)";
        }
        finally
        {
            if (own) host.Dispose();
        }
    }

    /// <summary>
    /// The templates beside the level file (in templates/ next to it) that the game lacks and
    /// that the level names, directly or through another of them.
    /// </summary>
    private static List<(string Name, string Path)> TemplatesNeeded(string levelFile, SceneLibrary library)
    {
        var beside = Path.Combine(Path.GetDirectoryName(levelFile)!, SceneLibrary.TemplateFolder);
        var available = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(beside))
        {
            foreach (var path in Directory.GetFiles(beside, "*.json"))
            {
                var name = Path.GetFileNameWithoutExtension(path);
                // Leaving out the templates the library already has keeps the game's own from
                // being copied into the folder.
                if (!library.TryGetTemplate(name, out _)) available[name] = path;
            }
        }
        var needed = new List<(string, string)>();
        // A walk that starts at the level and goes on through each template found, so that
        // templates named by templates are collected as well.
        var queue = new Queue<string>([levelFile]);
        while (queue.TryDequeue(out var file))
        {
            // Every quoted string in the file is tried as a template name, whatever property it
            // belongs to.
            foreach (Match m in QuotedText().Matches(ReadText(file)))
            {
                var text = m.Groups[1].Value;
                // Removing the name both looks it up and marks it as taken, so each template is
                // queued once and circular names end. If the level names a, a names b and b names
                // a, the result is a, b. Case has to match.
                if (!available.Remove(text, out var path)) continue;
                needed.Add((text, path));
                queue.Enqueue(path);
            }
        }
        return needed;
    }

    /// <summary>
    /// Group 1 is the text between the quotes. A backslash takes the next character with it, so an
    /// escaped quote does not end the string.
    /// </summary>
    [GeneratedRegex("\"((?:[^\"\\\\]|\\\\.)*)\"")]
    private static partial Regex QuotedText();

    /// <summary>
    /// Only I/O and access errors become a usage error with the path in it; other exceptions pass
    /// through unchanged.
    /// </summary>
    private static string ReadText(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new UsageException($"levels add: cannot read '{path}': {e.Message}"); }
    }

    private static byte[] ReadBytes(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new UsageException($"levels add: cannot read '{path}': {e.Message}"); }
    }

    private static void Write(string path, byte[] bytes)
    {
        try { AtomicFile.Write(path, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new UsageException($"levels add: cannot write '{path}': {e.Message}"); }
    }
}
