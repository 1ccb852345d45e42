using System.Reflection;
using Nosh.Engine.Content;

namespace Nosh.Tidy;

/// <summary>
/// dotnet run --project tools/Nosh.Tidy [-- SCENES_FOLDER | --compare OLD NEW]: rewrites every scene of the folder
/// (content/scenes by default) with the templates: the shared pieces listed below are taken
/// from the levels into templates/, then each object that a template writes shorter is placed
/// as that template with its overrides, in the stable form. Each scene is then read back and
/// must build exactly the objects it built before; otherwise nothing is kept and it says which.
/// Running it again on its own output changes nothing.
/// </summary>
internal static class Program
{
    /// <summary>Pieces that several scenes share, made templates from the first scene that has them: template, scene, object.</summary>
    private static readonly (string Template, string Scene, string Path)[] Shared =
    [
        ("chair", "Level1", "/Tables/Table 1/Place Left Chair"),
        ("long-table", "Level1", "/Tables/Table 3"),
        ("plant-front-left", "Level1", "/Props/Plant 1"),
        ("plant-front-right", "Level1", "/Props/Plant 2"),
        ("floor", "Level1", "/Floor"),
        ("walls", "Level1", "/Walls"),
        ("counter", "Level3", "/Props/Pass"),
        ("floor-tile", "Level2", "/Floor Decor/Tile 0-0"),
        ("kitchen-tile", "Level3", "/Floor Decor/Kitchen Tile 0-0"),
        ("road-line", "Level2", "/Outside/Line 0"),
        ("street-lamp", "Level2", "/Outside/Lamp 0"),
        ("tree", "Level1", "/Outside/Tree 1"),
        ("crate", "Level3", "/Outside/Crate 0"),
        ("tiled-floor", "Level2", "/Floor Decor"),
        ("kitchen-floor", "Level3", "/Floor Decor"),
        ("snack-stand", "Level1", "/Props/Snack Stand"),
        ("cash-register", "Level1", "/Cash Register"),
        ("customer", "Level1", "/Props/Customer"),
        ("staff-guard", "Level1", "/Staff/Guard"),
        ("staff-waiter", "Level2", "/Staff/Waiter"),
        ("staff-cook", "Level3", "/Staff/Cook"),
        ("consent-dialog", "Level1", "/Canvas/Consent"),
        ("options-panel", "Level1", "/Canvas/Options"),
        ("privacy-panel", "Level1", "/Canvas/Privacy"),
        ("level-hud", "Level1", "/Canvas"),
        ("level-camera", "Level1", "/Main Camera"),
        ("game-controller", "Level1", "/GameController"),
        ("level-buttons", "Level1", "/Buttons"),
        ("upgrade-display", "MainMenu", "/Canvas/Shop/Upgrade 3"),
        ("win-screen", "Win", "/Canvas"),
        ("lose-screen", "Lose", "/Canvas"),
        ("result-camera", "Win", "/Main Camera"),
    ];

    private static int Main(string[] args)
    {
        if (args is ["--compare", var oldFolder, var newFolder]) return Compare(oldFolder, newFolder);
        var folder = args.Length > 0 ? args[0] : Path.Combine("content", "scenes");
        if (!Directory.Exists(Path.Combine(folder, SceneLibrary.TemplateFolder)))
        {
            Console.Error.WriteLine($"tidy: '{folder}' is not a scene folder (it has no {SceneLibrary.TemplateFolder}/ folder)");
            return 2;
        }
        var registry = new ComponentRegistry(Assembly.Load("Nosh.Game"));
        try
        {
            return Run(folder, registry);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"tidy: {e.Message}");
            return 1;
        }
    }

    /// <summary>--compare OLD NEW: whether every scene of OLD builds the same objects from NEW.</summary>
    private static int Compare(string oldFolder, string newFolder)
    {
        var registry = new ComponentRegistry(Assembly.Load("Nosh.Game"));
        var old = new SceneLibrary().AddFolder(oldFolder);
        var before = old.SceneNames.ToDictionary(n => n, n => SceneExpansion.Scene(old, registry, n));
        var wrong = Differing(newFolder, registry, before);
        foreach (var line in wrong) Console.WriteLine(line);
        Console.WriteLine($"{before.Count - wrong.Count} of {before.Count} scenes build the same objects");
        return wrong.Count == 0 ? 0 : 1;
    }

    private static int Run(string folder, ComponentRegistry registry)
    {
        var library = new SceneLibrary().AddFolder(folder);
        var names = library.SceneNames.ToList();
        var before = names.ToDictionary(n => n, n => SceneExpansion.Scene(library, registry, n));
        var sizes = names.ToDictionary(n => n, n => Size(File.ReadAllText(FileOf(folder, n))));
        var templateFolder = Path.Combine(folder, SceneLibrary.TemplateFolder);
        var oldFiles = Directory.GetFiles(folder, "*.json").Concat(Directory.GetFiles(templateFolder, "*.json")).ToDictionary(f => f, File.ReadAllText);

        var written = new Dictionary<string, string>();
        var templates = library.TemplateNames.ToDictionary(t => t, t => SceneExpansion.Template(library, registry, t));
        foreach (var (template, scene, path) in Shared)
        {
            var piece = before.TryGetValue(scene, out var doc) ? doc.Find(path) : null;
            if (piece == null)
            {
                Console.WriteLine($"{template}: {scene} has no {path}; the template is left as it is");
                continue;
            }
            // A shared piece may itself hold templates (a HUD's panels); it is never written as itself.
            var root = new TemplateFactoring(templates).Factor(OutsideMadeAbsolute(piece, path), except: template);
            // The template's root goes by the plain name ("Plant", not "Plant 3"; "Tile", not "Tile 0-2"); each placed one names itself.
            root.Name = System.Text.RegularExpressions.Regex.Replace(root.Name, " [0-9-]+$", "");
            var text = SceneWriter.WriteObject(root);
            written[Path.Combine(folder, SceneLibrary.TemplateFolder, template + ".json")] = text;
            library.AddTemplate(template, text);
            templates[template] = SceneExpansion.Template(library, registry, template);
        }

        var factoring = new TemplateFactoring(templates);
        foreach (var name in names) written[FileOf(folder, name)] = factoring.Factor(before[name]).Write();
        foreach (var (file, text) in written) Save(file, text);

        var wrong = Differing(folder, registry, before);
        if (wrong.Count > 0)
        {
            foreach (var file in written.Keys.Where(f => !oldFiles.ContainsKey(f))) File.Delete(file);
            foreach (var (file, text) in oldFiles) Save(file, text);
            Console.Error.WriteLine($"tidy: {string.Join("; ", wrong)}; the files are left as they were");
            return 1;
        }
        foreach (var name in names)
        {
            var (bytes, lines) = sizes[name];
            var (newBytes, newLines) = Size(File.ReadAllText(FileOf(folder, name)));
            Console.WriteLine($"{name}: {bytes} bytes, {lines} lines -> {newBytes} bytes, {newLines} lines");
        }
        return 0;
    }

    /// <summary>
    /// The piece with its root's references to its siblings ("../Guard Checkpoints") written
    /// from the scene's roots ("/Staff/Guard Checkpoints"): a template checked on its own has
    /// no siblings, and a placed one names its own anyway.
    /// </summary>
    private static DocumentObject OutsideMadeAbsolute(DocumentObject piece, string path)
    {
        var copy = piece.Clone();
        var parent = path[..path.LastIndexOf('/')];
        foreach (var component in copy.Components)
        {
            foreach (var key in component.Fields.Select(f => f.Key).ToList())
            {
                if (component.Fields[key] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var text)
                    && text.StartsWith("../", StringComparison.Ordinal) && !text.StartsWith("../../", StringComparison.Ordinal))
                {
                    component.Fields[key] = parent + "/" + text[3..];
                }
            }
        }
        return copy;
    }

    /// <summary>The scenes of the folder that do not build what they built before, each with why.</summary>
    private static List<string> Differing(string folder, ComponentRegistry registry, Dictionary<string, SceneDocument> before)
    {
        var after = new SceneLibrary().AddFolder(folder);
        var wrong = new List<string>();
        foreach (var (name, expanded) in before)
        {
            try
            {
                if (SceneExpansion.Canonical(SceneExpansion.Scene(after, registry, name)) != SceneExpansion.Canonical(expanded)) wrong.Add($"{name} would build different objects");
            }
            catch (FormatException e)
            {
                wrong.Add($"{name} would not read: {e.Message}");
            }
        }
        return wrong;
    }

    private static string FileOf(string folder, string scene) => Path.Combine(folder, scene + ".json");

    private static (int Bytes, int Lines) Size(string text) => (System.Text.Encoding.UTF8.GetByteCount(text), text.Count(c => c == '\n'));

    /// <summary>Writes beside the file and renames over it, so a stop at any moment leaves the old or the new file whole.</summary>
    private static void Save(string file, string text)
    {
        var temporary = file + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, file, overwrite: true);
    }
}
