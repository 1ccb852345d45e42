using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Maths;
using Nosh.Engine.Preferences;
using Nosh.Engine.Scene;
using Nosh.Game.Hosting;

namespace Nosh.App.Editor;

/// <summary>
/// The editor's model, with no window: the scene document being edited, the selection, the
/// edits as commands with undo and redo, the scene built as it stands (for the view and the
/// property panel) and its faults, and saving. Every edit changes the document and rebuilds; the
/// built scene is a copy for looking at and is never started.
/// </summary>
internal sealed class SceneEditor : IDisposable
{
    private readonly SceneLibrary _library;
    private readonly SceneLoader _loader;
    private readonly ComponentRegistry _registry;
    private readonly GameHost _services;
    private readonly List<Edit> _undo = new();
    private readonly List<Edit> _redo = new();
    private string _savedText;
    /// <summary>The document's text as of the last edit: each edit writes the document once.</summary>
    private string _text;
    private bool _coalescing;

    /// <param name="library">Where the scene and its templates come from; the editor replaces the scene in it with each edit.</param>
    /// <param name="savePath">The file that Save writes; null for a scene that is only looked at.</param>
    /// <param name="isNew">The scene is not yet in its file (a new level made from the starter): it has edits to save from the start.</param>
    public SceneEditor(SceneLibrary library, ComponentRegistry registry, System.Reflection.Assembly[] assemblies, string sceneName, string? savePath, bool isNew = false)
        : this(library, registry, assemblies, sceneName, savePath, isNew, template: null)
    {
    }

    /// <summary>
    /// Edits a template file: its one object, shown as a scene of its own. Its faults are its
    /// own check's and those of every scene of the library that places it (directly or inside
    /// another template), as the template stands; Save writes the object alone, in the stable form.
    /// </summary>
    public static SceneEditor ForTemplate(SceneLibrary library, ComponentRegistry registry, System.Reflection.Assembly[] assemblies, string template, string? savePath)
    {
        if (!library.TryGetTemplate(template, out var source)) throw new EditorException($"there is no template named '{template}'");
        var name = $"{template} (template)";
        library.AddScene(name, $$"""{ "objects": [ {{source.ReadText()}} ] }""");
        return new SceneEditor(library, registry, assemblies, name, savePath, isNew: false, template);
    }

    private SceneEditor(SceneLibrary library, ComponentRegistry registry, System.Reflection.Assembly[] assemblies, string sceneName, string? savePath, bool isNew, string? template)
    {
        TemplateName = template;
        _library = library;
        _loader = new SceneLoader(library, registry);
        _registry = registry;
        _services = new GameHost(GameHosts.Options(library) with { ComponentAssemblies = assemblies });
        if (!library.TryGetScene(sceneName, out var source)) throw new SceneNotFoundException(sceneName);
        SceneName = sceneName;
        SavePath = savePath;
        Document = SceneDocument.Parse(source.ReadText(), library.TemplateRootName);
        if (template != null && Document.Objects.Count != 1) throw new EditorException($"template '{template}' holds {Document.Objects.Count} objects; a template file holds one");
        _text = Document.Write();
        _savedText = isNew ? "" : _text;
        Rebuild();
    }

    /// <summary>The template being edited; null for a scene.</summary>
    public string? TemplateName { get; }

    /// <summary>What Save writes: the scene's text, or a template's one object.</summary>
    public string FileText => TemplateName == null ? _text : SceneWriter.WriteObject(Document.Objects[0]);

    public string SceneName { get; private set; }
    public string? SavePath { get; private set; }
    public SceneDocument Document { get; private set; }
    public SceneLibrary Library => _library;
    public EngineServices Services => _services.Services;

    /// <summary>The scene as the document stands, built but not started.</summary>
    public GameScene View { get; private set; } = null!;

    /// <summary>The faults of the document as it stands, as validate lists them.</summary>
    public IReadOnlyList<SceneFault> Faults { get; private set; } = [];

    /// <summary>The path of the selected object in the built scene; null for none.</summary>
    public string? Selection { get; private set; }

    public SceneObject? SelectedObject => Selection == null ? null : View.Find(Selection);

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    public string? UndoLabel => _undo.Count > 0 ? _undo[^1].Label : null;
    public string? RedoLabel => _redo.Count > 0 ? _redo[^1].Label : null;

    /// <summary>Whether the document differs from the file as last saved or opened.</summary>
    public bool HasUnsavedEdits => _text != _savedText;

    /// <summary>The document's text in the stable form Save writes.</summary>
    public string Text => _text;

    /// <summary>Whether an object of the built scene is the document's own (false: part of a placed template's tree).</summary>
    public bool IsOwn(string path) => Located(path).Own != null;

    /// <summary>The template an object of the document places, if any.</summary>
    public string? TemplateOf(string path) => Located(path).Own?.Template;

    public void Select(string? path)
    {
        Selection = path != null && View.Find(path) != null ? path : null;
        _also.Clear();
    }

    /// <summary>The other objects selected with <see cref="Selection"/> (Shift and a click, or a box), in the order picked.</summary>
    private readonly List<string> _also = new();

    /// <summary>Every selected object's path, <see cref="Selection"/> (the one the property panel shows) first.</summary>
    public IReadOnlyList<string> Selected => Selection == null ? [] : [Selection, .. _also];

    /// <summary>Adds an object to the selection, as the one shown; one already selected leaves it.</summary>
    public void ToggleSelect(string path)
    {
        if (View.Find(path) == null) return;
        if (Selected.Contains(path))
        {
            var rest = Selected.Where(p => p != path).ToList();
            Select(rest.FirstOrDefault());
            _also.AddRange(rest.Skip(1));
            return;
        }
        if (Selection != null) _also.Insert(0, Selection);
        Selection = path;
    }

    /// <summary>Selects these objects (a box drawn in the view), the first as the one shown.</summary>
    public void SelectAll(IEnumerable<string> paths)
    {
        var found = paths.Where(p => View.Find(p) != null).Distinct().ToList();
        Select(found.FirstOrDefault());
        _also.AddRange(found.Skip(1));
    }

    /// <summary>The selected paths without those under another selected object, which go with it.</summary>
    private List<string> Topmost(IEnumerable<string> paths)
    {
        var list = paths.Distinct().ToList();
        return list.Where(p => !list.Any(q => q != p && p.StartsWith(q + "/", StringComparison.Ordinal))).ToList();
    }

    /// <summary>
    /// Moves objects of the document by one offset in the world, as one step (a drag of several
    /// selected). Each moves from where the document has it, whatever the view's drag showed.
    /// </summary>
    public void MoveBy(IEnumerable<string> paths, Vector3 offset)
    {
        var moved = Topmost(paths);
        Change(moved.Count == 1 ? $"move {NameOf(moved[0])}" : $"move {moved.Count} objects", () =>
        {
            foreach (var path in moved)
            {
                var built = View.Find(path) ?? throw new ArgumentException($"no object at '{path}'");
                var step = offset;
                if (built.Parent != null)
                {
                    Matrix4x4.Invert(built.Parent.WorldMatrix, out var toLocal);
                    step = Vector3.TransformNormal(offset, toLocal);
                }
                SetOwnPose(path, o => o.Position = Round(o.PositionOrOrigin + step), (_, _) => { });
            }
        });
    }

    /// <summary>Deletes objects as one step (Delete with several selected).</summary>
    public void DeleteAll(IEnumerable<string> paths)
    {
        var gone = Topmost(paths);
        Change(gone.Count == 1 ? $"delete {NameOf(gone[0])}" : $"delete {gone.Count} objects", () =>
        {
            foreach (var path in gone) DeleteOne(path);
        });
    }

    /// <summary>Moves an object to a point of the world (the gizmo's drag on the floor).</summary>
    public void MoveTo(string path, Vector3 world) => Change($"move {NameOf(path)}", () =>
    {
        var built = View.Find(path) ?? throw new ArgumentException($"no object at '{path}'");
        var local = world;
        if (built.Parent != null)
        {
            Matrix4x4.Invert(built.Parent.WorldMatrix, out var toLocal);
            local = Vector3.Transform(world, toLocal);
        }
        SetOwnPose(path, o => o.Position = Round(local), (inner, v) => v["position"] = Vector(Round(local)));
    });

    /// <summary>
    /// Turns an object about the vertical to a compass angle of its own frame, in degrees. Its
    /// other two angles stay as they are: a camera keeps looking down as it turns.
    /// </summary>
    public void TurnTo(string path, float yawDegrees, bool coalesce = false) => Change($"turn {NameOf(path)}", () =>
    {
        var euler = RotationOf(path);
        var yaw = MathF.Round(Normalize(yawDegrees) * 10) / 10;
        SetOwnPose(path, o => o.Rotation = euler with { Y = yaw }, (_, _) => { });
    }, coalesce ? $"{path}.turn" : null);

    /// <summary>
    /// An object's rotation as its Euler angles in degrees: as its file writes them, or, for a
    /// placed template that writes none, as the template's root has them; the angles of an
    /// object inside a placed template are worked out from its built rotation.
    /// </summary>
    public Vector3 RotationOf(string path)
    {
        var own = Located(path).Own;
        if (own == null) return View.Find(path) is { } built ? EulerOf(built.LocalRotation) : Vector3.Zero;
        for (var (o, depth) = (own, 0); depth < 64; depth++)
        {
            if (o.Rotation is { } written) return written;
            if (o.Template == null || TemplateRoot(o.Template) is not { } root) return Vector3.Zero;
            o = root;
        }
        return Vector3.Zero;
    }

    /// <summary>Renames an object of the document. Every reference to it, or to an object under it, follows it; a name a sibling has is refused.</summary>
    public void Rename(string path, string name) => Change($"rename {NameOf(path)}", () =>
    {
        var own = Located(path).Own ?? throw new EditorException($"'{NameOf(path)}' is part of a template; rename the placed template");
        var built = View.Find(path) ?? throw new ArgumentException($"no object at '{path}'");
        if (name.Length == 0 || name.Contains('/')) throw new EditorException("a name is a non-empty text without '/'");
        if (name == built.Name) return;
        var siblings = built.Parent != null ? built.Parent.Children : View.Roots;
        if (siblings.Any(o => o != built && o.Name == name))
            throw new EditorException($"'{name}' is taken: another object beside it has that name, and paths could not tell them apart");
        var newPath = ParentPath(path) + "/" + name;
        // Paths the document writes are spelled anew; a template's own paths may still hold (those inside it do), which a trial build tells.
        var fromTemplates = new List<(string Holder, int Index, string Type, string Field, JsonNode? Expected)>();
        foreach (var (holder, index, field, value) in ReferencesInto(built))
        {
            var type = holder.Components[index].GetType().Name;
            var written = Written(holder, index, type, field);
            if (written != null) written[field] = Renamed(written[field]!, holder, built, name);
            else fromTemplates.Add((Moved(JsonValue.Create(holder.Path), path, newPath)!.GetValue<string>(), index, type, field, Moved(FieldJson.Of(value), path, newPath)));
        }
        own.Name = name;
        if (fromTemplates.Count == 0) return;
        _library.AddScene(SceneName, Document.Write());
        var trial = _loader.BuildWithFaults(SceneName, Services, out _);
        try
        {
            foreach (var (holderPath, index, type, field, expected) in fromTemplates)
            {
                if (trial.Find(holderPath) is not { } holder || holder.Components.Count <= index) continue;
                var now = SceneLoader.SceneFieldsOf(holder.Components[index].GetType()).First(f => f.Name == field).Field.GetValue(holder.Components[index]);
                if (JsonNode.DeepEquals(FieldJson.Of(now), expected)) continue;
                FieldsOf(holderPath, holder, index, type)[field] = expected?.DeepClone();
            }
        }
        finally
        {
            SceneLoader.Discard(trial);
            _library.AddScene(SceneName, _text);
        }
        string Follow(string p) => p == path ? newPath : p.StartsWith(path + "/", StringComparison.Ordinal) ? newPath + p[path.Length..] : p;
        if (Selection != null) Selection = Follow(Selection);
        for (var i = 0; i < _also.Count; i++) _also[i] = Follow(_also[i]);
    });

    /// <summary>Replaces the whole document with another text of the scene (edits kept from an unsaved close), as one step that undoes.</summary>
    public void ReplaceText(string text, string label) => Change(label, () =>
    {
        try
        {
            // A template's file holds its object alone.
            var scene = TemplateName == null ? text : $$"""{ "objects": [ {{text}} ] }""";
            Document = SceneDocument.Parse(scene, _library.TemplateRootName);
        }
        catch (FormatException e)
        {
            throw new EditorException($"cannot read it: {e.Message}");
        }
    });

    /// <summary>Builds the view again from the document: what a refused drag of the view left moved goes back.</summary>
    public void Refresh() => Rebuild();

    /// <summary>Sets a scene field of the nth component of an object (counted as the built object has them) to a JSON value.</summary>
    public void SetField(string path, int componentIndex, string field, JsonNode? value, bool coalesce = false) =>
        Change($"set {field}", () =>
        {
            var built = View.Find(path) ?? throw new ArgumentException($"no object at '{path}'");
            var component = built.Components[componentIndex];
            var fields = FieldsOf(path, built, componentIndex, component.GetType().Name);
            fields[field] = value?.DeepClone();
        }, coalesce ? $"{path}#{componentIndex}.{field}" : null);

    /// <summary>Sets one of an object's own keys: name, tag, layer, active, position, rotation or scale (null: not written).</summary>
    public void SetProperty(string path, string key, JsonNode? value, bool coalesce = false) => Change($"set {key}", () =>
    {
        var own = Located(path).Own ?? throw new EditorException($"'{NameOf(path)}' is part of a template; change the placed template");
        switch (key)
        {
            case "name":
                throw new ArgumentException("a name is changed by Rename, which carries the references to it");
            case "tag": own.Tag = value?.GetValue<string>(); break;
            case "layer": own.Layer = value == null ? null : Math.Clamp(value.GetValue<int>(), 0, 31); break;
            case "active": own.Active = value?.GetValue<bool>(); break;
            case "scale": own.Scale = value == null ? null : ReadVector(value); break;
            case "position": own.Position = value == null ? null : Round(ReadVector(value)); break;
            case "rotation": own.Rotation = value == null ? null : ReadVector(value); break;
            default: throw new ArgumentException($"'{key}' is not a key the editor sets");
        }
    }, coalesce ? $"{path}.{key}" : null);

    /// <summary>How many of an object's components its document object writes (on a placed template, those after the template's).</summary>
    public int OwnComponentCount(string path) => Located(path).Own?.Components.Count ?? 0;

    /// <summary>The component types an object may be given, by name.</summary>
    public IEnumerable<string> ComponentTypes => _registry.Types.Select(t => t.Name);

    /// <summary>Gives an object of the document a component of a type, with its fields at their defaults (the faults say which it needs).</summary>
    public void AddComponent(string path, string typeName) => Change($"add {typeName} to {NameOf(path)}", () =>
    {
        var own = Located(path).Own ?? throw new EditorException($"'{NameOf(path)}' is part of a template; a component goes on an object of the scene");
        if (!_registry.TryGet(typeName, out _)) throw new EditorException($"there is no component type named '{typeName}'");
        own.Components.Add(new DocumentComponent { Type = typeName });
    });

    /// <summary>Takes away the nth component of an object (counted as the built object has them): one the document wrote, not a template's.</summary>
    public void RemoveComponent(string path, int componentIndex) => Change($"remove component from {NameOf(path)}", () =>
    {
        var built = View.Find(path) ?? throw new ArgumentException($"no object at '{path}'");
        var own = Located(path).Own;
        var fromTemplate = built.Components.Count - (own?.Components.Count ?? 0);
        var index = own == null ? -1 : componentIndex - (own.Template == null ? 0 : fromTemplate);
        if (own == null || index < 0 || index >= own.Components.Count)
            throw new EditorException($"{built.Components[componentIndex].GetType().Name} comes with the template; remove the object from the placed template instead");
        own.Components.RemoveAt(index);
    });

    /// <summary>An object of the document as the text that <see cref="Paste"/> takes, in this scene or another.</summary>
    public string Copy(string path) => Copy([path]);

    /// <summary>Several objects as one text for <see cref="Paste"/>, each with what is under it.</summary>
    public string Copy(IEnumerable<string> paths)
    {
        var holder = new SceneDocument();
        foreach (var path in Topmost(paths))
        {
            var own = Located(path).Own ?? throw new EditorException($"'{NameOf(path)}' is part of a template; copy the placed template");
            holder.Objects.Add(own.Clone());
        }
        return holder.Write();
    }

    /// <summary>
    /// Puts copied objects under a parent (null: among the roots), after its children, each
    /// with a name of its own there; selects the first and returns its path. Text that is
    /// not copied objects is refused.
    /// </summary>
    public string Paste(string text, string? parentPath)
    {
        List<DocumentObject> objects;
        try
        {
            objects = SceneDocument.Parse(text, _library.TemplateRootName).Objects;
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            throw new EditorException("what was copied is not objects of a scene");
        }
        if (objects.Count == 0) throw new EditorException("nothing was copied");
        var pasted = objects.Select(obj => Insert(parentPath, obj, $"paste {obj.Name}")).ToList();
        SelectAll(pasted);
        return pasted[0];
    }

    /// <summary>Adds an empty object under a parent (null: a root) and selects it.</summary>
    public string AddObject(string? parentPath, string name = "Object") =>
        Insert(parentPath, new DocumentObject { Name = name }, $"add {name}");

    /// <summary>
    /// Places a template under a parent (null: a root) at a point of the world, and selects
    /// it. The template's own height is kept above that point: a standing spot stays on its stand's top.
    /// </summary>
    public string Place(string template, string? parentPath, Vector3 world)
    {
        if (!_library.TryGetTemplate(template, out var source)) throw new EditorException($"there is no template named '{template}'");
        try
        {
            var root = SceneDocument.Parse($$"""{ "objects": [ {{source.ReadText()}} ] }""").Objects[0];
            world.Y += root.PositionOrOrigin.Y;
        }
        catch (FormatException)
        {
            // A template that does not read is placed all the same, and its faults are listed.
        }
        var local = world;
        if (parentPath != null && View.Find(parentPath) is { } parent)
        {
            Matrix4x4.Invert(parent.WorldMatrix, out var toLocal);
            local = Vector3.Transform(world, toLocal);
        }
        var name = _library.TemplateRootName(template) ?? template;
        return Insert(parentPath, new DocumentObject { Name = name, Template = template, Position = Round(local) }, $"place {template}");
    }

    /// <summary>Copies an object of the document beside it, a step to the side, and selects the copy.</summary>
    public string Duplicate(string path)
    {
        var own = Located(path).Own ?? throw new EditorException($"'{NameOf(path)}' is part of a template; duplicate the placed template");
        var copy = own.Clone();
        copy.Position = Round(own.PositionOrOrigin + new Vector3(1, 0, 0));
        var parent = ParentPath(path);
        return Insert(parent.Length == 0 ? null : parent, copy, $"duplicate {own.Name}", after: own);
    }

    /// <summary>Deletes an object: from the document, or, inside a placed template, by the template's "remove".</summary>
    public void Delete(string path) => Change($"delete {NameOf(path)}", () => DeleteOne(path));

    private void DeleteOne(string path)
    {
        var at = Located(path);
        if (TemplateName != null && at.Siblings == Document.Objects) throw new EditorException("a template holds one object; delete the template's file instead");
        if (at.Own != null)
        {
            at.Siblings!.Remove(at.Own);
        }
        else if (at.Instance != null)
        {
            at.Instance.Remove.Add(at.Inner);
        }
        else throw new ArgumentException($"no object at '{path}'");
        bool Gone(string p) => p == path || p.StartsWith(path + "/", StringComparison.Ordinal);
        _also.RemoveAll(Gone);
        if (Selection != null && Gone(Selection)) Selection = null;
        if (Selection == null && _also.Count > 0)
        {
            Selection = _also[0];
            _also.RemoveAt(0);
        }
    }

    public bool Undo()
    {
        if (_undo.Count == 0) return false;
        var edit = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        _redo.Add(edit);
        Restore(edit.Before);
        return true;
    }

    public bool Redo()
    {
        if (_redo.Count == 0) return false;
        var edit = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        _undo.Add(edit);
        Restore(edit.After);
        return true;
    }

    /// <summary>Ends a run of edits that make one undo step (a drag of a number).</summary>
    public void EndEdit()
    {
        var wasDragging = _coalescing;
        _coalescing = false;
        // A template's users are checked again once a drag of a number ends.
        if (wasDragging && TemplateName != null) Faults = TemplateFaults(checkUsers: true);
    }

    /// <summary>Writes the document to its file in the stable form; a crash while writing leaves the old file whole.</summary>
    public void Save()
    {
        if (SavePath == null) throw new EditorException("this scene has no file to save to");
        AtomicFile.Write(SavePath, Encoding.UTF8.GetBytes(FileText));
        _savedText = _text;
    }

    /// <summary>
    /// Writes the document to another file and edits that one from now on: the scene takes the
    /// file's name, and the old file stays as it was last saved. The undo history is kept.
    /// </summary>
    public void SaveAs(string file)
    {
        if (TemplateName != null) throw new EditorException("a template is saved under its own name; copy its file to make another");
        if (!file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) throw new EditorException($"'{file}' is not a .json scene file");
        var full = Path.GetFullPath(file);
        var name = Path.GetFileNameWithoutExtension(full);
        if (name != SceneName && _library.HasScene(name) && _library.TryGetScene(name, out var other) && other.FilePath != full)
            throw new EditorException($"a scene named '{name}' is already open here; choose another file name");
        AtomicFile.Write(full, Encoding.UTF8.GetBytes(_text));
        SavePath = full;
        _savedText = _text;
        if (name != SceneName)
        {
            SceneName = name;
            Rebuild();
        }
    }

    /// <summary>The scene's text as a library for playing: the templates as they are, the scene as it stands.</summary>
    public SceneLibrary LibraryForPlay() => _library;

    public void Dispose()
    {
        SceneLoader.Discard(View);
        _services.Dispose();
    }

    private string Insert(string? parentPath, DocumentObject obj, string label, DocumentObject? after = null)
    {
        var path = "";
        if (TemplateName != null && parentPath == null) throw new EditorException("a template holds one object: put this inside it");
        Change(label, () =>
        {
            List<DocumentObject> siblings;
            if (parentPath == null) siblings = Document.Objects;
            else
            {
                var at = Located(parentPath);
                if (at.Own != null) siblings = at.Own.Children;
                else if (at.Instance != null)
                {
                    var entry = at.Instance.Add.FirstOrDefault(a => a.Path == at.Inner);
                    if (entry.Children == null)
                    {
                        entry = (at.Inner, new List<DocumentObject>());
                        at.Instance.Add.Add(entry);
                    }
                    siblings = entry.Children;
                }
                else throw new ArgumentException($"no object at '{parentPath}'");
            }
            var builtParent = parentPath == null ? null : View.Find(parentPath);
            var taken = new HashSet<string>(siblings.Select(s => s.Name), StringComparer.Ordinal);
            if (builtParent != null) for (var i = 0; i < builtParent.ChildCount; i++) taken.Add(builtParent.GetChild(i).Name);
            else foreach (var root in View.Roots) taken.Add(root.Name);
            if (obj.NameWritten || taken.Contains(obj.Name)) obj.Name = UniqueName(obj.Name, taken);
            var index = after == null ? siblings.Count : siblings.IndexOf(after) + 1;
            siblings.Insert(index, obj);
            path = (parentPath ?? "") + "/" + obj.Name;
        });
        Select(path);
        return path;
    }

    private static string UniqueName(string name, HashSet<string> taken)
    {
        if (!taken.Contains(name)) return name;
        var stem = name;
        var space = name.LastIndexOf(' ');
        if (space > 0 && int.TryParse(name[(space + 1)..], out _)) stem = name[..space];
        for (var n = 2; ; n++)
        {
            var candidate = $"{stem} {n}";
            if (!taken.Contains(candidate)) return candidate;
        }
    }

    /// <summary>Runs an edit of the document as one undo step; an edit that changes nothing is no step.</summary>
    private void Change(string label, Action edit, string? coalesceKey = null)
    {
        var before = _text;
        var selection = Selection;
        var also = _also.ToList();
        try
        {
            edit();
        }
        catch
        {
            Document = SceneDocument.Parse(before, Document.RootNames);
            Selection = selection;
            _also.Clear();
            _also.AddRange(also);
            throw;
        }
        DropEmptyOverrides();
        var after = Document.Write();
        if (after == before) return;
        _text = after;
        if (coalesceKey != null && _coalescing && _undo.Count > 0 && _undo[^1].Key == coalesceKey)
        {
            _undo[^1] = _undo[^1] with { After = after };
        }
        else
        {
            _undo.Add(new Edit(label, before, after, coalesceKey));
        }
        _coalescing = coalesceKey != null;
        _redo.Clear();
        Rebuild();
    }

    /// <summary>An override emptied by an edit (the last added child deleted) leaves no trace in the file.</summary>
    private void DropEmptyOverrides()
    {
        foreach (var (obj, _) in Document.All().ToList())
        {
            foreach (var o in obj.Subtree())
            {
                o.Add.RemoveAll(a => a.Children.Count == 0);
                foreach (var (path, types) in o.Set.ToList())
                {
                    if (types is JsonObject byType)
                    {
                        foreach (var (type, fields) in byType.ToList()) if (fields is JsonObject { Count: 0 }) byType.Remove(type);
                        if (byType.Count == 0) o.Set.Remove(path);
                    }
                }
            }
        }
    }

    private void Restore(string text)
    {
        Document = SceneDocument.Parse(text, Document.RootNames);
        _text = text;
        _coalescing = false;
        Rebuild();
        _also.RemoveAll(p => View.Find(p) == null);
        if (Selection != null && View.Find(Selection) == null) Selection = null;
    }

    private void Rebuild()
    {
        if (View != null) SceneLoader.Discard(View);
        if (TemplateName != null) _library.AddTemplate(TemplateName, FileText);
        _library.AddScene(SceneName, _text);
        View = _loader.BuildWithFaults(SceneName, Services, out var faults);
        // A template's absolute paths name the scene it is placed in: its faults are its own check's and its users'.
        Faults = TemplateName == null ? faults : TemplateFaults(checkUsers: !_coalescing);
    }

    private IReadOnlyList<SceneFault> _userFaults = [];

    /// <summary>The template's own faults, then those of each scene that places it; during a drag of a number, the users' as they were.</summary>
    private IReadOnlyList<SceneFault> TemplateFaults(bool checkUsers)
    {
        if (checkUsers)
        {
            var found = new List<SceneFault>();
            foreach (var scene in Users())
            {
                var built = _loader.BuildWithFaults(scene, Services, out var faults);
                SceneLoader.Discard(built);
                found.AddRange(faults);
            }
            _userFaults = found;
        }
        return _loader.CheckTemplate(TemplateName!, Services).Concat(_userFaults).Distinct().ToList();
    }

    /// <summary>The scenes of the library that name the template, or a template that does, by name.</summary>
    private List<string> Users()
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { TemplateName! };
        var texts = _library.Templates.Where(t => t.Name != TemplateName).Select(t => (t.Name, Text: t.ReadText())).ToList();
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var (name, text) in texts)
            {
                if (!names.Contains(name) && names.Any(n => text.Contains($"\"{n}\"", StringComparison.Ordinal))) grew |= names.Add(name);
            }
        }
        return _library.Scenes.Where(s => s.Name != SceneName && names.Any(n => s.ReadText().Contains($"\"{n}\"", StringComparison.Ordinal)))
            .Select(s => s.Name).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The fields that a component's edit writes to: its own, or a placed template's "set" for it.</summary>
    private JsonObject FieldsOf(string path, SceneObject built, int componentIndex, string typeName)
    {
        var at = Located(path);
        var ownComponents = at.Own?.Components ?? [];
        // A placed template's own components come after the template's.
        var fromTemplate = built.Components.Count - ownComponents.Count;
        if (at.Own != null && (at.Own.Template == null || componentIndex >= fromTemplate))
            return ownComponents[componentIndex - (at.Own.Template == null ? 0 : fromTemplate)].Fields;

        var (instance, inner) = at.Own is { Template: not null } ? (at.Own, ".") : (at.Instance!, at.Inner);
        if (built.Components.Take(componentIndex).Any(c => c.GetType().Name == typeName))
            throw new EditorException($"only the first {typeName} of an object in a template can be set from the scene");
        if (instance.Set[inner] is not JsonObject byType) instance.Set[inner] = byType = new JsonObject();
        if (byType[typeName] is not JsonObject fields) byType[typeName] = fields = new JsonObject();
        return fields;
    }

    /// <summary>The fields of the document that write a component's field, when they do; null when the value is a template's own.</summary>
    private JsonObject? Written(SceneObject holder, int componentIndex, string typeName, string field)
    {
        var at = Located(holder.Path);
        var ownComponents = at.Own?.Components ?? [];
        var fromTemplate = holder.Components.Count - ownComponents.Count;
        JsonObject? fields;
        if (at.Own != null && (at.Own.Template == null || componentIndex >= fromTemplate))
            fields = ownComponents[componentIndex - (at.Own.Template == null ? 0 : fromTemplate)].Fields;
        else
        {
            var (instance, inner) = at.Own is { Template: not null } ? (at.Own, ".") : (at.Instance, at.Inner);
            if (instance == null || holder.Components.Take(componentIndex).Any(c => c.GetType().Name == typeName)) return null;
            fields = instance.Set[inner] is JsonObject byType ? byType[typeName] as JsonObject : null;
        }
        return fields != null && fields.ContainsKey(field) ? fields : null;
    }

    private void SetOwnPose(string path, Action<DocumentObject> own, Action<string, JsonObject> inTemplate)
    {
        var at = Located(path);
        if (at.Own != null) own(at.Own);
        else throw new EditorException($"'{NameOf(path)}' is part of template '{at.Instance?.Template}'; move the placed template");
    }

    /// <summary>Where an object of the built scene is written: its own document object, or a path inside a placed template.</summary>
    private Location Located(string path)
    {
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        List<DocumentObject> level = Document.Objects;
        DocumentObject? instance = null;
        var inner = new List<string>();
        for (var i = 0; i < names.Length; i++)
        {
            var own = level.FirstOrDefault(o => o.Name == names[i]);
            if (own != null)
            {
                if (i == names.Length - 1) return new Location(own, level, null, "");
                level = own.Children;
                if (own.Template != null) { instance = own; inner.Clear(); }
                continue;
            }
            if (instance == null) return new Location(null, null, null, "");
            // Inside a placed template: a child it adds, or one of the template's own.
            var innerPath = inner.Count == 0 ? "." : string.Join("/", inner);
            var added = instance.Add.Where(a => a.Path.Trim('/') == innerPath || (innerPath == "." && a.Path.Trim('/') is "" or ".")).SelectMany(a => a.Children).ToList();
            var addedOwn = added.FirstOrDefault(o => o.Name == names[i]);
            if (addedOwn != null)
            {
                var list = instance.Add.First(a => a.Children.Contains(addedOwn)).Children;
                if (i == names.Length - 1) return new Location(addedOwn, list, null, "");
                level = addedOwn.Children;
                if (addedOwn.Template != null) { instance = addedOwn; inner.Clear(); }
                continue;
            }
            inner.Add(names[i]);
            level = [];
        }
        return new Location(null, null, instance, string.Join("/", inner));
    }

    /// <summary>The root of a template's file as the document model reads it; null when it does not read.</summary>
    private DocumentObject? TemplateRoot(string template)
    {
        if (!_library.TryGetTemplate(template, out var source)) return null;
        try
        {
            return SceneDocument.Parse($$"""{ "objects": [ {{source.ReadText()}} ] }""").Objects[0];
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Euler angles (z, then x, then y, in degrees) of a rotation, the inverse of <see cref="Angles.FromEuler(Vector3)"/>.</summary>
    internal static Vector3 EulerOf(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Rows of m are the rotated axes; with z, x, y order the forward axis gives pitch and yaw, the right and up axes the roll.
        var x = MathF.Asin(Math.Clamp(-m.M32, -1, 1));
        float y, z;
        if (MathF.Abs(m.M32) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        static float Deg(float r) => MathF.Round(r * Angles.RadToDeg * 100) / 100;
        return new Vector3(Deg(x), Deg(y), Deg(z));
    }

    /// <summary>Every field of the built scene that refers to an object (or a component on one) at or under <paramref name="target"/>.</summary>
    private List<(SceneObject Holder, int Index, string Field, object? Value)> ReferencesInto(SceneObject target)
    {
        bool Under(SceneObject? o)
        {
            for (var p = o; p != null; p = p.Parent) if (p == target) return true;
            return false;
        }
        bool Refers(object? value) => value switch
        {
            SceneObject o => Under(o),
            Component c => Under(c.Owner),
            Nosh.Engine.Ui.ButtonBinding b => Under(b.Target.Owner),
            string => false,
            System.Collections.IEnumerable list => list.Cast<object?>().Any(Refers),
            _ => false,
        };
        var found = new List<(SceneObject, int, string, object?)>();
        var stack = new Stack<SceneObject>(View.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            for (var i = 0; i < o.ChildCount; i++) stack.Push(o.GetChild(i));
            for (var i = 0; i < o.Components.Count; i++)
            {
                foreach (var (name, field, _) in SceneLoader.SceneFieldsOf(o.Components[i].GetType()))
                {
                    var value = field.GetValue(o.Components[i]);
                    if (Refers(value)) found.Add((o, i, name, value));
                }
            }
        }
        return found;
    }

    /// <summary>A field's JSON as written, its paths through the renamed object spelled with the new name (relative paths stay relative).</summary>
    private JsonNode Renamed(JsonNode written, SceneObject holder, SceneObject renamed, string name) => written switch
    {
        JsonValue v when v.TryGetValue<string>(out var text) => JsonValue.Create(RenamedPath(text, holder, renamed, name)),
        JsonArray a => new JsonArray(a.Select(e => e == null ? null : Renamed(e, holder, renamed, name)).ToArray()),
        JsonObject o => new JsonObject(o.Select(p => KeyValuePair.Create(p.Key, p.Key == "target" && p.Value != null ? Renamed(p.Value, holder, renamed, name) : p.Value?.DeepClone()))),
        _ => written.DeepClone(),
    };

    /// <summary>A path walked from its holder as the loader walks it; the step that lands on the renamed object takes its new name.</summary>
    private string RenamedPath(string path, SceneObject holder, SceneObject renamed, string name)
    {
        var steps = path.Split('/');
        // Null stands for the level of the roots.
        SceneObject? at = holder;
        var atRoots = false;
        for (var i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            if (i == 0 && step.Length == 0) { (at, atRoots) = (null, true); continue; }
            if (step is "" or ".") continue;
            if (step == "..")
            {
                if (atRoots || at == null) return path;
                at = at.Parent;
                atRoots = at == null;
                continue;
            }
            var children = atRoots ? View.Roots : at!.Children;
            var next = children.FirstOrDefault(c => c.Name == step);
            if (next == null) return path;
            if (next == renamed) steps[i] = name;
            (at, atRoots) = (next, false);
        }
        return string.Join("/", steps);
    }

    /// <summary>A value from a template's file, written as an override: its absolute paths under the old path moved to the new.</summary>
    private static JsonNode? Moved(JsonNode? value, string oldPath, string newPath) => value switch
    {
        JsonValue v when v.TryGetValue<string>(out var text) && (text == oldPath || text.StartsWith(oldPath + "/", StringComparison.Ordinal)) =>
            JsonValue.Create(newPath + text[oldPath.Length..]),
        JsonArray a => new JsonArray(a.Select(e => Moved(e, oldPath, newPath)).ToArray()),
        JsonObject o => new JsonObject(o.Select(p => KeyValuePair.Create(p.Key, Moved(p.Value, oldPath, newPath)))),
        _ => value?.DeepClone(),
    };

    private static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static string ParentPath(string path) => path[..path.LastIndexOf('/')];

    private static float Normalize(float degrees)
    {
        var d = degrees % 360;
        if (d > 180) d -= 360;
        if (d <= -180) d += 360;
        return d;
    }

    /// <summary>Positions are kept to the millimetre, so that files stay short and readable.</summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    private static JsonArray Vector(Vector3 v) => new(v.X, v.Y, v.Z);

    private static Vector3 ReadVector(JsonNode node) =>
        node is JsonArray { Count: 3 } a ? new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>()) : new Vector3(node.GetValue<float>());

    private sealed record Edit(string Label, string Before, string After, string? Key);

    private sealed record Location(DocumentObject? Own, List<DocumentObject>? Siblings, DocumentObject? Instance, string Inner);
}

/// <summary>An edit the editor refuses, with the one line that says why.</summary>
internal sealed class EditorException(string message) : Exception(message);
