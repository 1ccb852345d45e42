using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Hosting;
using Nosh.Engine.Maths;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Content;

/// <summary>
/// Builds scenes from their files. A file is read and checked whole (its JSON, its
/// objects, every component field against the field's type, every reference, and what
/// each component's own check asks) before the scene is handed over: a scene with any
/// fault is never half-built, and every fault names the file, the object and the field.
/// </summary>
public sealed class SceneLoader
{
    private readonly SceneLibrary _library;
    private readonly ComponentRegistry _registry;

    public SceneLoader(SceneLibrary library, ComponentRegistry registry)
    {
        _library = library;
        _registry = registry;
    }

    /// <summary>
    /// Builds the named scene with every field set and no handler run yet; the host then
    /// runs creation and start. Throws <see cref="SceneLoadException"/> listing every fault.
    /// </summary>
    public GameScene Build(string sceneName, EngineServices services) => Build(sceneName, services, play: false);

    private GameScene Build(string sceneName, EngineServices services, bool play)
    {
        if (!_library.TryGetScene(sceneName, out var source)) throw new SceneNotFoundException(sceneName);
        var faults = new SceneFaults();
        var scene = new Session(this, services, faults).BuildScene(sceneName, source);
        if (play) CheckPlay(scene, faults, source.Location);
        if (faults.Any)
        {
            scene.Unload();
            throw new SceneLoadException(faults.All);
        }
        return scene;
    }

    /// <summary>
    /// Checks that the named scene builds; throws as <see cref="Build"/> does. With
    /// <paramref name="play"/>, a scene that builds also gets the checks of play (<see cref="Component.ValidatePlay"/>).
    /// </summary>
    public void Check(string sceneName, EngineServices services, bool play = false) => Build(sceneName, services, play).Unload();

    /// <summary>
    /// Builds the named scene as far as its faults allow, for an editor that shows the scene
    /// and its faults side by side: fields that could not be set keep their defaults, and a
    /// file that cannot be read builds an empty scene. A scene with no fault also gets the
    /// checks of play, as validate gives them. The scene is never started; <see cref="Discard"/> releases it.
    /// </summary>
    public GameScene BuildWithFaults(string sceneName, EngineServices services, out IReadOnlyList<SceneFault> faults)
    {
        if (!_library.TryGetScene(sceneName, out var source)) throw new SceneNotFoundException(sceneName);
        var found = new SceneFaults();
        var scene = new Session(this, services, found).BuildScene(sceneName, source);
        CheckPlay(scene, found, source.Location);
        faults = found.All.Distinct().ToList();
        return scene;
    }

    /// <summary>Releases a scene built for an editor's view.</summary>
    public static void Discard(GameScene scene) => scene.Unload();

    /// <summary>Every fault of every scene and template of the library; with <paramref name="play"/>, the checks of play too.</summary>
    public IReadOnlyList<SceneFault> CheckAll(EngineServices services, bool play = false)
    {
        var all = new List<SceneFault>();
        foreach (var source in _library.Scenes.OrderBy(s => s.Name, StringComparer.Ordinal))
        {
            var faults = new SceneFaults();
            var scene = new Session(this, services, faults).BuildScene(source.Name, source);
            if (play) CheckPlay(scene, faults, source.Location);
            scene.Unload();
            all.AddRange(faults.All);
        }
        foreach (var source in _library.Templates.OrderBy(s => s.Name, StringComparer.Ordinal))
        {
            var faults = new SceneFaults();
            new Session(this, services, faults).CheckTemplate(source.Name);
            all.AddRange(faults.All);
        }
        return all.Distinct().ToList();
    }

    /// <summary>The faults of one template checked on its own, as <see cref="CheckAll"/> lists them.</summary>
    public IReadOnlyList<SceneFault> CheckTemplate(string name, EngineServices services)
    {
        var faults = new SceneFaults();
        new Session(this, services, faults).CheckTemplate(name);
        return faults.All.Distinct().ToList();
    }

    /// <summary>The checks of play, for a scene that built with no fault.</summary>
    private static void CheckPlay(GameScene scene, SceneFaults faults, string file)
    {
        if (faults.Any) return;
        foreach (var component in scene.FindAll<Component>(includeInactive: true))
        {
            faults.CurrentFile = file;
            faults.CurrentObject = component.Owner.Path;
            faults.CurrentComponent = component.GetType().Name;
            component.ValidatePlay(faults);
        }
        faults.CurrentComponent = "";
    }

    /// <summary>One build: the faults found so far and the templates met on the way.</summary>
    private sealed class Session
    {
        private readonly SceneLoader _loader;
        private readonly EngineServices _services;
        private readonly SceneFaults _faults;
        private readonly SceneFileReader _reader;
        private readonly FieldConverter _converter;
        private readonly Dictionary<string, ObjectTemplate?> _templates;
        private readonly List<(Component Component, ComponentDefinition Definition)> _pending = new();

        public Session(SceneLoader loader, EngineServices services, SceneFaults faults, Dictionary<string, ObjectTemplate?>? templates = null)
        {
            _loader = loader;
            _services = services;
            _faults = faults;
            _templates = templates ?? new Dictionary<string, ObjectTemplate?>(StringComparer.Ordinal);
            _reader = new SceneFileReader(loader._library, loader._registry, faults);
            _converter = new FieldConverter(loader._registry, Template);
        }

        public GameScene BuildScene(string name, SceneSource source)
        {
            var scene = new GameScene(name, _services);
            scene.BeginBuilding();
            var roots = _reader.ReadScene(source);
            if (_faults.Any) return scene;
            foreach (var def in roots) CreateTree(def, scene, null);
            AssignFields(new PathResolver(scene.Roots), forbidAbsolute: false);
            return scene;
        }

        public void CheckTemplate(string name)
        {
            var def = _reader.ReadTemplate(name, "", "", "");
            if (def == null) return;
            var scratch = new GameScene("(template check)", _services) { ChecksTemplateAlone = true };
            scratch.BeginBuilding();
            CreateTree(def, scratch, null);
            AssignFields(new PathResolver(Array.Empty<SceneObject>()), forbidAbsolute: false, skipAbsolute: true);
            scratch.Unload();
        }

        /// <summary>The runtime template of a name: checked once in a scratch scene, then built on demand.</summary>
        private ObjectTemplate? Template(string name, string file, string objectPath, string field)
        {
            if (_templates.TryGetValue(name, out var known)) return known;
            var def = _reader.ReadTemplate(name, file, objectPath, field);
            if (def == null)
            {
                _templates[name] = null;
                return null;
            }
            // Registered before its check, so that a template may name itself (a particle that spawns particles).
            var loader = _loader;
            var template = new ObjectTemplate(name, (scene, parent) => loader.Instantiate(def, scene, parent));
            _templates[name] = template;
            var before = _faults.All.Count;
            var check = new Session(_loader, _services, _faults, _templates);
            var scratch = new GameScene("(template check)", _services) { ChecksTemplateAlone = true };
            scratch.BeginBuilding();
            check.CreateTree(def, scratch, null);
            check.AssignFields(new PathResolver(Array.Empty<SceneObject>()), forbidAbsolute: true);
            scratch.Unload();
            if (_faults.All.Count == before) return template;
            _templates[name] = null;
            return null;
        }

        [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = TrimmingNote.KeptWhole)]
        public SceneObject CreateTree(ObjectDefinition def, GameScene scene, SceneObject? parent)
        {
            var obj = scene.CreateObject(def.Name, parent);
            obj.Tag = def.Tag;
            obj.Layer = def.Layer;
            obj.LocalPosition = def.Position;
            obj.LocalRotation = Angles.FromEuler(def.Rotation);
            obj.LocalScale = def.Scale;
            if (!def.Active) obj.SetActive(false);
            foreach (var c in def.Components)
            {
                var component = (Component)Activator.CreateInstance(c.Type)!;
                obj.AddComponent(component);
                _pending.Add((component, c));
            }
            foreach (var child in def.Children) CreateTree(child, scene, obj);
            return obj;
        }

        /// <param name="forbidAbsolute">A template copied while playing: absolute paths are faults.</param>
        /// <param name="skipAbsolute">A template checked on its own: absolute paths are checked where a scene places it.</param>
        public void AssignFields(PathResolver resolver, bool forbidAbsolute, bool skipAbsolute = false)
        {
            // A component with a value its field refused keeps a default there that the file never
            // asked for: its own check would only add noise about that default.
            var refused = new HashSet<Component>();
            foreach (var (component, def) in _pending)
            {
                var fields = SceneFields.Of(def.Type);
                var holder = component.Owner;
                var before = _faults.All.Count;
                foreach (var (name, value) in def.Fields)
                {
                    // A value a placed template's "set" wrote is the fault of the file that placed it.
                    var file = def.FileOf(name);
                    if (!fields.TryGetValue(name, out var info))
                    {
                        _faults.Add(file, holder.Path, $"{def.Type.Name}.{Excerpt.Of(name)}",
                            $"{def.Type.Name} has no scene field '{Excerpt.Of(name)}'; it has: {Excerpt.Of(string.Join(", ", fields.Keys.OrderBy(k => k, StringComparer.Ordinal)), 100)}");
                        continue;
                    }
                    if ((forbidAbsolute || skipAbsolute) && IsReference(info.Field.FieldType) && MentionsAbsolutePath(value))
                    {
                        if (forbidAbsolute) _faults.Add(file, holder.Path, $"{def.Type.Name}.{name}", "a template copied while playing uses relative paths only");
                        continue;
                    }
                    var at = new FieldContext(_faults, resolver, holder, file, $"{def.Type.Name}.{name}", info.Attribute.Min, info.Attribute.Max);
                    if (_converter.TryConvert(value, info.Field.FieldType, at, out var converted))
                    {
                        if (converted == null && info.Required) at.Fault("is required and cannot be null");
                        else info.Field.SetValue(component, converted);
                    }
                }
                foreach (var (name, info) in fields)
                {
                    if (info.Required && !def.Fields.ContainsKey(name))
                        _faults.Add(def.File, holder.Path, $"{def.Type.Name}.{name}", "is required");
                }
                if (_faults.All.Count > before) refused.Add(component);
            }
            foreach (var (component, def) in _pending)
            {
                if (refused.Contains(component)) continue;
                _faults.CurrentFile = def.File;
                _faults.CurrentObject = component.Owner.Path;
                _faults.CurrentComponent = def.Type.Name;
                component.Validate(_faults);
            }
            _faults.CurrentComponent = "";
            _pending.Clear();
        }

        private static bool MentionsAbsolutePath(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.String => value.GetString()!.StartsWith('/'),
            JsonValueKind.Array => value.EnumerateArray().Any(MentionsAbsolutePath),
            JsonValueKind.Object => value.EnumerateObject().Any(p => MentionsAbsolutePath(p.Value)),
            _ => false,
        };

        private static bool IsReference(Type t) =>
            t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(Nosh.Engine.Ui.ButtonBinding)
            || (t.IsArray && IsReference(t.GetElementType()!))
            || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsReference(t.GetGenericArguments()[0]));
    }

    /// <summary>Builds a copy of a checked template while playing; its components are created at once when active.</summary>
    private SceneObject Instantiate(ObjectDefinition def, GameScene scene, SceneObject? parent)
    {
        var faults = new SceneFaults();
        var session = new Session(this, scene.Services, faults);
        scene.BeginBuilding();
        SceneObject root;
        try
        {
            root = session.CreateTree(def, scene, parent);
            session.AssignFields(new PathResolver(Array.Empty<SceneObject>()), forbidAbsolute: true);
        }
        finally
        {
            scene.EndBuilding();
        }
        if (faults.Any) throw new SceneLoadException(faults.All);
        scene.CreateNewTree(root);
        return root;
    }

    /// <summary>The fields of a component type that scene files may set, by name.</summary>
    private static class SceneFields
    {
        private static readonly Dictionary<Type, Dictionary<string, SceneFieldInfo>> Cache = new();
        private static readonly object CacheLock = new();

        [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmingNote.KeptWhole)]
        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = TrimmingNote.KeptWhole)]
        public static Dictionary<string, SceneFieldInfo> Of(Type type)
        {
            lock (CacheLock)
            {
                if (Cache.TryGetValue(type, out var known)) return known;
                var fields = new Dictionary<string, SceneFieldInfo>(StringComparer.Ordinal);
                for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                {
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        var attribute = f.GetCustomAttribute<SceneFieldAttribute>();
                        if (attribute != null) fields.TryAdd(f.Name, new SceneFieldInfo(f, attribute));
                    }
                }
                Cache[type] = fields;
                return fields;
            }
        }

        public static IEnumerable<(string Name, FieldInfo Field, bool Required)> All(Type type) =>
            Of(type).Select(p => (p.Key, p.Value.Field, p.Value.Required));
    }

    /// <summary>The scene fields of a component type, in the order its code declares them: for the editor's property panel.</summary>
    public static IReadOnlyList<(string Name, FieldInfo Field, bool Required)> SceneFieldsOf(Type componentType) => SceneFields.All(componentType).ToList();

    private sealed record SceneFieldInfo(FieldInfo Field, SceneFieldAttribute Attribute)
    {
        public bool Required => Attribute.Required;
    }

    /// <summary>The scene fields of a component type with their kinds, for documentation.</summary>
    public static IEnumerable<(string Name, string Kind, bool Required)> DescribeFields(Type componentType) =>
        SceneFields.All(componentType).Select(f => (f.Name, FieldConverter.Describe(f.Field.FieldType), f.Required));
}
