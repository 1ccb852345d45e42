namespace Nosh.Engine.Content;

/// <summary>
/// Where each scene's file is, by scene name, and where templates are. Built-in scenes
/// come from the content folder; a folder given later replaces or adds scenes by name.
/// Tests may add scenes as JSON text.
/// </summary>
public sealed class SceneLibrary
{
    public const string TemplateFolder = "templates";

    private readonly Dictionary<string, SceneSource> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneSource> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneSource> _documents = new(StringComparer.Ordinal);

    public IEnumerable<string> SceneNames => _scenes.Keys.OrderBy(n => n, StringComparer.Ordinal);
    public IEnumerable<SceneSource> Scenes => _scenes.Values;
    public IEnumerable<SceneSource> Templates => _templates.Values;

    /// <summary>
    /// Adds every scene file of a folder (NAME.json is the scene NAME) and every template
    /// of its templates/ folder (templates/NAME.json is the template NAME), replacing any
    /// of the same name.
    /// </summary>
    public SceneLibrary AddFolder(string folder)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"scene folder '{folder}' does not exist");
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            _scenes[name] = SceneSource.FromFile(name, file);
        }
        var templates = Path.Combine(folder, TemplateFolder);
        if (Directory.Exists(templates))
        {
            foreach (var file in Directory.GetFiles(templates, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                _templates[name] = SceneSource.FromFile(name, file);
            }
        }
        return this;
    }

    public SceneLibrary AddScene(string name, string json) { _scenes[name] = SceneSource.FromText(name, json); return this; }

    public SceneLibrary AddTemplate(string name, string json) { _templates[name] = SceneSource.FromText(name, json); return this; }

    /// <summary>Adds a scene file under a name no scene has yet; false (and nothing added) when the name is taken.</summary>
    public bool TryAddSceneFile(string name, string path) => _scenes.TryAdd(name, SceneSource.FromFile(name, path));

    /// <summary>Adds a template file under a name no template has yet; false (and nothing added) when the name is taken.</summary>
    public bool TryAddTemplateFile(string name, string path) => _templates.TryAdd(name, SceneSource.FromFile(name, path));

    /// <summary>
    /// A content file that is neither a scene nor a template (the order of the levels, say),
    /// by name; read by the game, never built.
    /// </summary>
    public SceneLibrary AddDocument(string name, SceneSource source) { _documents[name] = source; return this; }

    public SceneLibrary AddDocument(string name, string json) => AddDocument(name, SceneSource.FromText(name, json));

    public bool TryGetDocument(string name, out SceneSource source) => _documents.TryGetValue(name, out source!);

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    public bool TryGetScene(string name, out SceneSource source) => _scenes.TryGetValue(name, out source!);

    public bool TryGetTemplate(string name, out SceneSource source) => _templates.TryGetValue(name, out source!);

    public IEnumerable<string> TemplateNames => _templates.Keys.OrderBy(n => n, StringComparer.Ordinal);

    /// <summary>The name of a template's root object, which a placed copy keeps unless it names itself; null when unknown.</summary>
    public string? TemplateRootName(string template)
    {
        if (!TryGetTemplate(template, out var source)) return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(source.ReadText(), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && doc.RootElement.TryGetProperty("name", out var name)
                && name.ValueKind == System.Text.Json.JsonValueKind.String ? name.GetString() : null;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException)
        {
            return null;
        }
    }
}

/// <summary>One scene or template: its name, where it came from, and its JSON text.</summary>
public sealed class SceneSource
{
    private readonly string? _text;

    private SceneSource(string name, string location, string? path, string? text)
    {
        Name = name;
        Location = location;
        FilePath = path;
        _text = text;
    }

    public string Name { get; }
    /// <summary>The file path, or a name for text that came from code; faults name it.</summary>
    public string Location { get; }
    public string? FilePath { get; }

    public static SceneSource FromFile(string name, string path) => new(name, path, path, null);

    public static SceneSource FromText(string name, string text) => new(name, $"<{name}>", null, text);

    public string ReadText() => _text ?? File.ReadAllText(FilePath!);
}
