using Nosh.App.CommandLine;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Scene;
using Nosh.Game.Hosting;

namespace Nosh.App.Running;

/// <summary>
/// nosh validate [PATH]: checks scene files as the loader would and prints each fault on
/// its own line. With no PATH every built-in scene and template is checked; a folder is
/// checked as --scenes would add it over the built-in ones; a scene file is checked as the
/// scene it names; a template file (in a templates/ folder) for the faults in that file.
/// </summary>
internal static class SceneValidation
{
    public static int Run(string? path)
    {
        var assemblies = GameHosts.ComponentAssemblies();
        var library = BuiltInContent.Library(null);
        var check = Target(path, library);

        // The loader needs the engine's services to build scenes; a host with nothing saved provides them.
        using var host = new GameHost(GameHosts.Options(library));
        var loader = new SceneLoader(library, new ComponentRegistry(assemblies));
        var faults = check.Run(loader, host.Services);

        foreach (var fault in faults) Console.WriteLine(fault);
        if (faults.Count > 0) return ExitCodes.Failed;
        Console.WriteLine($"{check.Description}, no faults");
        return ExitCodes.Ok;
    }

    private static Check Target(string? path, SceneLibrary library)
    {
        if (path == null)
        {
            if (BuiltInContent.FindScenesFolder() == null) throw new UsageException("validate: no built-in content folder was found; give a PATH");
            return Everything(library);
        }
        if (Directory.Exists(path))
        {
            BuiltInContent.AddFolder(library, path, "validate");
            return Everything(library);
        }
        if (!File.Exists(path)) throw new UsageException($"validate: '{path}' is neither a scene folder nor a file");
        if (!path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"validate: '{path}' is not a .json scene file");

        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var name = Path.GetFileNameWithoutExtension(full);
        if (Path.GetFileName(folder) == SceneLibrary.TemplateFolder)
        {
            // A template is checked with the scene folder it belongs to, so that the templates it names are found.
            BuiltInContent.AddFolder(library, Path.GetDirectoryName(folder)!, "validate");
            return new Check($"template '{name}' checked", (loader, services) =>
                loader.CheckAll(services, play: true).Where(f => SameFile(f.File, full)).ToList());
        }
        BuiltInContent.AddFolder(library, folder, "validate");
        return new Check($"scene '{name}' checked", (loader, services) =>
        {
            try
            {
                loader.Check(name, services, play: true);
                return [];
            }
            catch (SceneLoadException e)
            {
                return e.Faults;
            }
        });
    }

    private static Check Everything(SceneLibrary library)
    {
        var scenes = library.Scenes.Count();
        var templates = library.Templates.Count();
        return new Check($"{Count(scenes, "scene")} and {Count(templates, "template")} checked", (loader, services) => loader.CheckAll(services, play: true));
    }

    private static string Count(int n, string noun) => n == 1 ? $"1 {noun}" : $"{n} {noun}s";

    private static bool SameFile(string location, string fullPath)
    {
        try
        {
            return Path.GetFullPath(location) == fullPath;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private sealed record Check(string Description, Func<SceneLoader, EngineServices, IReadOnlyList<SceneFault>> Run);
}
