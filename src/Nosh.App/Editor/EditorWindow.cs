using System.Numerics;
using ImGuiNET;
using Nosh.App.Audio;
using Nosh.App.CommandLine;
using Nosh.App.Input;
using Nosh.App.Rendering;
using Nosh.App.Running;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Scene;
using Nosh.Game.Hosting;
using Nosh.Game.Ui;
using Raylib_cs;

namespace Nosh.App.Editor;

/// <summary>
/// nosh edit SCENE: the editor in the game's window. The scene's tree on the left with the
/// palette of templates under it, the property panel on the right, the faults of validate below
/// the 3D view. F5 plays the scene as it stands; F6 comes back to the editor with the edits
/// as they were. Ctrl+S saves, Ctrl+Z and Ctrl+Y undo and redo, Ctrl+D duplicates, Ctrl+C and Ctrl+V
/// copy and paste (within a scene and between scenes), Delete deletes, G toggles snapping.
/// </summary>
internal sealed class EditorWindow
{
    private const float TreeWidth = 300;
    private const float PropertiesWidth = 440;
    private const float FaultsHeight = 170;
    /// <summary>The palette's share of the left side, under the tree.</summary>
    private const float PaletteShare = 0.5f;

    /// <summary>The palette: every template, in groups a designer looks in, each under a name that says what it places.</summary>
    private static readonly (string Group, (string Label, string Template)[] Items)[] Palette =
    {
        ("Room", [("Floor", "floor"), ("Walls", "walls"), ("Door", "door"), ("Tiled floor", "tiled-floor"), ("Kitchen floor", "kitchen-floor"),
            ("Floor tile", "floor-tile"), ("Kitchen tile", "kitchen-tile")]),
        ("Level", [("Player", "player"), ("Camera", "level-camera"), ("HUD", "level-hud"), ("Game controller", "game-controller"),
            ("Level buttons", "level-buttons"), ("Sound manager", "sound-manager")]),
        ("Tables and food", [("Table", "table"), ("Long table", "long-table"), ("Chair", "chair"), ("Standing spot", "standing-spot"),
            ("Snack stand", "snack-stand"), ("Counter", "counter"), ("Hamburger", "dish-hamburger"), ("Cake", "dish-cake"), ("Beef", "dish-beef"),
            ("Register", "register"), ("Register + bar", "cash-register"), ("Customer", "customer")]),
        ("Staff", [("Guard", "guard"), ("Waiter", "waiter"), ("Cook", "cook"), ("Guard alone", "staff-guard"), ("Waiter alone", "staff-waiter"),
            ("Cook alone", "staff-cook"), ("Mood bubbles", "emoji")]),
        ("Hiding and outside", [("Plant", "plant"), ("Plant, door left", "plant-front-left"), ("Plant, door right", "plant-front-right"),
            ("Tree", "tree"), ("Crate", "crate"), ("Street lamp", "street-lamp"), ("Road line", "road-line")]),
        ("Screens", [("Consent dialog", "consent-dialog"), ("Options panel", "options-panel"), ("Privacy panel", "privacy-panel"),
            ("Win screen", "win-screen"), ("Lose screen", "lose-screen"), ("Result camera", "result-camera"), ("Shop display", "upgrade-display"),
            ("Point particle", "point-particle"), ("Levels panel", "levels-panel"), ("Levels row", "levels-row")]),
    };

    private readonly EditorSettings _settings;
    private SceneEditor _editor;
    private PathPrompt? _prompt;
    private string? _copied;
    private string? _restorable;
    private readonly EditorView _view = new();
    private readonly PropertyPanel _properties = new();
    private readonly KeyPresses _keys = new();
    private readonly RaylibPointer _mouse;
    private readonly RaylibGamepad _gamepad;
    private string _status = "";
    private bool _statusIsError;
    private Play? _play;
    /// <summary>Whether a play of this session has shown the first-run tutorial, which the game shows only once.</summary>
    private bool _tutorialShown;
    private long _frame;
    private volatile bool _closeAsked;
    private string? _pressedRow;

    private EditorWindow(EditorSettings settings, SceneEditor editor)
    {
        _settings = settings;
        _editor = editor;
        _mouse = new RaylibPointer(_keys);
        _gamepad = new RaylibGamepad(_keys);
    }

    public static int Run(EditorSettings settings)
    {
        var editor = Open(settings);
        // Before anything opens: with no display the graphics library would crash.
        if (DisplayCheck.Missing() is { } why)
        {
            Console.Error.WriteLine($"nosh: no display: {why}; the editor needs a window");
            return ExitCodes.Failed;
        }
        if (EditorLibrary.Missing() is { } missing)
        {
            Console.Error.WriteLine($"nosh: {missing}");
            return ExitCodes.Failed;
        }
        if (settings.Select != null)
        {
            editor.Select(settings.Select);
            if (editor.Selection == null) throw new UsageException($"edit: --select '{settings.Select}' names no object of scene '{editor.SceneName}'");
        }
        var window = new EditorWindow(settings, editor);
        try
        {
            return window.Loop();
        }
        finally
        {
            window._editor.Dispose();
        }
    }

    /// <summary>The scene to edit and the file its edits are saved to.</summary>
    private static SceneEditor Open(EditorSettings settings)
    {
        var library = BuiltInContent.Library(null);
        string name;
        string? file;
        if (settings.Scene.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            file = Path.GetFullPath(settings.Scene);
            name = Path.GetFileNameWithoutExtension(file);
            if (Path.GetFileName(Path.GetDirectoryName(file)) == SceneLibrary.TemplateFolder) return OpenTemplate(library, file, settings.ScenesDirectory);
            if (!File.Exists(file)) return NewLevel(library, file, settings.ScenesDirectory);
            library.AddFolder(Path.GetDirectoryName(file)!);
        }
        else
        {
            name = settings.Scene;
            if (settings.ScenesDirectory != null) BuiltInContent.AddFolder(library, settings.ScenesDirectory, "--scenes");
            if (!library.TryGetScene(name, out var source)) throw new UsageException($"edit: there is no scene named '{name}'");
            file = source.FilePath;
            // Run from the source tree, a built-in scene is edited in its source, not in the copy beside the program that the next build replaces.
            if (settings.ScenesDirectory == null && SourceScenesFolder() is { } sources && File.Exists(Path.Combine(sources, name + ".json")))
            {
                library.AddFolder(sources);
                file = Path.Combine(sources, name + ".json");
            }
        }
        var assemblies = GameHosts.ComponentAssemblies();
        try
        {
            return new SceneEditor(library, new ComponentRegistry(assemblies), assemblies, name, file);
        }
        catch (FormatException e)
        {
            throw new UsageException($"edit: scene '{name}' cannot be read: {e.Message}");
        }
    }

    /// <summary>A template file, with the scene folder it belongs to (whose scenes the fault panel checks with it).</summary>
    private static SceneEditor OpenTemplate(SceneLibrary library, string file, string? scenes)
    {
        if (!File.Exists(file)) throw new UsageException($"edit: template file '{file}' does not exist");
        if (scenes != null) BuiltInContent.AddFolder(library, scenes, "--scenes");
        BuiltInContent.AddFolder(library, Path.GetDirectoryName(Path.GetDirectoryName(file))!, "edit");
        var assemblies = GameHosts.ComponentAssemblies();
        try
        {
            return SceneEditor.ForTemplate(library, new ComponentRegistry(assemblies), assemblies, Path.GetFileNameWithoutExtension(file), file);
        }
        catch (Exception e) when (e is FormatException or EditorException)
        {
            throw new UsageException($"edit: template '{Path.GetFileNameWithoutExtension(file)}' cannot be read: {e.Message}");
        }
    }

    /// <summary>A level that is not yet a file: the starter level, saved to <paramref name="file"/> by the first Save.</summary>
    private static SceneEditor NewLevel(SceneLibrary library, string file, string? scenes)
    {
        var folder = Path.GetDirectoryName(file)!;
        if (!Directory.Exists(folder)) throw new UsageException($"edit: folder '{folder}' for the new level does not exist");
        if (scenes != null) BuiltInContent.AddFolder(library, scenes, "--scenes");
        library.AddFolder(folder);
        var starter = BuiltInContent.StarterFile() ?? throw new UsageException("edit: the starter level (content/starter/Starter.json) was not found");
        var name = Path.GetFileNameWithoutExtension(file);
        library.AddScene(name, File.ReadAllText(starter));
        var assemblies = GameHosts.ComponentAssemblies();
        return new SceneEditor(library, new ComponentRegistry(assemblies), assemblies, name, file, isNew: true);
    }

    private int Loop()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(_settings.Width, _settings.Height, $"Nosh editor: {_editor.SceneName}");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("nosh: could not open a window (is there a display?); the editor needs one");
            return ExitCodes.Failed;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        // Everything drawn with the window is released before it closes.
        var exitCode = Frames();
        Raylib.CloseWindow();
        return exitCode;
    }

    private int Frames()
    {
        var fontFile = WindowLoop.FontFile();
        using var font = UiFont.Load(fontFile, _editor.Services.Log.Write);
        using var renderer = new Renderer(font);
        using var imgui = new ImGuiRenderer(fontFile, 17);
        var audioWarnings = new List<string>();
        using var sound = new RaylibSoundOutput(audioWarnings.Add);
        _view.Frame(_editor.View);
        Opened();
        var exitCode = ExitCodes.Ok;
        // Ctrl+C or a terminate signal closes the editor as its close button does.
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, AskToClose);
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, AskToClose);

        // Whatever ends the loop, even a fault of the editor's own, the edits not saved are kept.
        try
        {
            while (!_closeAsked && !Raylib.WindowShouldClose())
            {
                _keys.Poll();
                _mouse.Poll();
                if (_play != null)
                {
                    if (Raylib.IsKeyPressed(KeyboardKey.F6)) StopPlaying();
                    else
                    {
                        _gamepad.Poll();
                        _play.Frame(renderer);
                        continue;
                    }
                }

                var left = _mouse.NextButtonChange();
                imgui.NewFrame(Raylib.GetFrameTime(), left);
                var width = Raylib.GetScreenWidth();
                var height = Raylib.GetScreenHeight();
                var menuHeight = ImGui.GetFrameHeight();
                _view.Area = new Rectangle(TreeWidth, menuHeight, Math.Max(1, width - TreeWidth - PropertiesWidth), Math.Max(1, height - menuHeight - FaultsHeight));
                _editor.Services.Screen.Resize((int)_view.Area.Width, (int)_view.Area.Height);

                Keys(imgui.WantsKeyboard, sound);
                Menu(sound);
                Panels(width, height, menuHeight);
                Prompts();
                _view.Steer(imgui.WantsMouse);
                var selected = _editor.Selection;
                var others = _editor.Selected.Skip(1).Select(p => _editor.View.Find(p)).OfType<SceneObject>().ToList();
                var action = _view.Interact(_editor.View, _editor.SelectedObject, left, imgui.WantsMouse, selected != null && _editor.IsOwn(selected),
                    o => _editor.IsOwn(o.Path) && (o.Components.Count > 0 || _editor.TemplateOf(o.Path) != null), others);
                Apply(action);

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(30, 31, 36, 255));
                renderer.Follow(_editor.View, _editor.Services.Pointer, joystick: false);
                // An edit just made rebuilt the view: its objects now.
                others = _editor.Selected.Skip(1).Select(p => _editor.View.Find(p)).OfType<SceneObject>().ToList();
                _view.Draw(_editor.View, renderer, _editor.Services.Screen, _editor.SelectedObject, others);
                imgui.Render();
                if (_settings.ScreenshotFile is { } shot && _frame == _settings.ScreenshotFrame)
                {
                    if (!Screenshot.Save(shot))
                    {
                        Console.Error.WriteLine($"nosh: --screenshot: could not write '{shot}'");
                        exitCode = ExitCodes.Failed;
                    }
                    Raylib.EndDrawing();
                    break;
                }
                Raylib.EndDrawing();
                _frame++;
            }
        }
        finally
        {
            if (_play != null) StopPlaying();
            KeepUnsavedEdits();
        }
        return exitCode;
    }

    private void AskToClose(System.Runtime.InteropServices.PosixSignalContext context)
    {
        context.Cancel = true;
        _closeAsked = true;
    }

    private void Keys(bool typing, RaylibSoundOutput sound)
    {
        if (typing) return;
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.S)) Save();
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Z)) Run(() => { if (shift) _editor.Redo(); else _editor.Undo(); });
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Y)) Run(() => _editor.Redo());
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.D) && _editor.Selection is { } d) Run(() => _editor.Duplicate(d));
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.C) && _editor.Selection is { } c) Run(() => CopySelection(c));
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V)) Run(Paste);
        if (Raylib.IsKeyPressed(KeyboardKey.Delete) && _editor.Selection != null) Run(() => _editor.DeleteAll(_editor.Selected));
        if (Raylib.IsKeyPressed(KeyboardKey.F5)) StartPlaying(sound);
        if (Raylib.IsKeyPressed(KeyboardKey.F) && _editor.SelectedObject is { } f) _view.Target = f.Position;
        if (!ctrl && Raylib.IsKeyPressed(KeyboardKey.G)) _view.Snapping = !_view.Snapping;
    }

    private void Menu(RaylibSoundOutput sound)
    {
        if (!ImGui.BeginMainMenuBar()) return;
        if (ImGui.BeginMenu("File"))
        {
            if (ImGui.MenuItem("New level...")) _prompt = new PathPrompt(PromptKind.New, Path.Combine(Folder(), "NewLevel.json"));
            if (ImGui.MenuItem("Open...")) _prompt = new PathPrompt(PromptKind.Open, _editor.SavePath ?? Path.Combine(Folder(), ""));
            if (ImGui.MenuItem("Save", "Ctrl+S", false, _editor.SavePath != null)) Save();
            if (ImGui.MenuItem("Save as...")) _prompt = new PathPrompt(PromptKind.SaveAs, _editor.SavePath ?? Path.Combine(Folder(), _editor.SceneName + ".json"));
            if (_restorable != null && ImGui.MenuItem("Restore unsaved edits")) RestoreUnsaved();
            ImGui.EndMenu();
        }
        if (ImGui.BeginMenu("Edit"))
        {
            if (ImGui.MenuItem($"Undo {_editor.UndoLabel}", "Ctrl+Z", false, _editor.CanUndo)) Run(() => _editor.Undo());
            if (ImGui.MenuItem($"Redo {_editor.RedoLabel}", "Ctrl+Y", false, _editor.CanRedo)) Run(() => _editor.Redo());
            ImGui.Separator();
            if (ImGui.MenuItem("Add object")) Run(() => _editor.AddObject(_editor.Selection));
            var selected = _editor.Selection;
            if (ImGui.MenuItem("Duplicate", "Ctrl+D", false, selected != null)) Run(() => _editor.Duplicate(selected!));
            if (ImGui.MenuItem("Copy", "Ctrl+C", false, selected != null)) Run(() => CopySelection(selected!));
            if (ImGui.MenuItem("Paste", "Ctrl+V", false, _copied != null)) Run(Paste);
            if (ImGui.MenuItem("Delete", "Delete", false, selected != null)) Run(() => _editor.DeleteAll(_editor.Selected));
            ImGui.EndMenu();
        }
        if (ImGui.BeginMenu("View"))
        {
            ImGui.MenuItem("Walkable floor", "", ref _view.ShowWalkable);
            ImGui.MenuItem("View cones", "", ref _view.ShowCones);
            ImGui.MenuItem("Checkpoints and look points", "", ref _view.ShowCheckpoints);
            ImGui.MenuItem("Trigger zones", "", ref _view.ShowTriggers);
            ImGui.MenuItem("Screen UI", "", ref _view.ShowScreenUi);
            ImGui.Separator();
            ImGui.MenuItem("Snap to grid and 15-degree turns", "G", ref _view.Snapping);
            foreach (var grid in EditorView.Grids)
            {
                if (ImGui.MenuItem($"Grid {grid:0.##}", "", _view.Grid == grid)) _view.Grid = grid;
            }
            ImGui.EndMenu();
        }
        if (ImGui.MenuItem("Play (F5)")) StartPlaying(sound);
        var unsaved = _editor.HasUnsavedEdits ? "  (unsaved edits)" : "";
        ImGui.TextDisabled($"   {_editor.SceneName}{unsaved}");
        if (_status.Length > 0)
        {
            ImGui.SameLine();
            ImGui.TextColored(_statusIsError ? new Vector4(1, 0.45f, 0.4f, 1) : new Vector4(0.5f, 0.9f, 0.5f, 1), "   " + _status);
        }
        ImGui.EndMainMenuBar();
    }

    private void Panels(int width, int height, float top)
    {
        const ImGuiWindowFlags fixedPanel = ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse;

        var paletteHeight = MathF.Round((height - top) * PaletteShare);
        ImGui.SetNextWindowPos(new Vector2(0, top));
        ImGui.SetNextWindowSize(new Vector2(TreeWidth, height - top - paletteHeight));
        if (ImGui.Begin("Scene", fixedPanel))
        {
            foreach (var root in _editor.View.Roots) Tree(root);
        }
        ImGui.End();

        ImGui.SetNextWindowPos(new Vector2(0, height - paletteHeight));
        ImGui.SetNextWindowSize(new Vector2(TreeWidth, paletteHeight));
        if (ImGui.Begin("Palette", fixedPanel))
        {
            var listed = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (group, items) in Palette.Append(("Other", OtherTemplates())))
            {
                if (items.Length == 0 || !ImGui.CollapsingHeader(group, group is "Tables and food" or "Staff" ? ImGuiTreeNodeFlags.DefaultOpen : ImGuiTreeNodeFlags.None)) continue;
                var n = 0;
                foreach (var (label, template) in items)
                {
                    if (!_editor.Library.TryGetTemplate(template, out _)) continue;
                    if (n++ % 2 != 0) ImGui.SameLine();
                    if (ImGui.Button(label, new Vector2(132, 0))) Run(() => _editor.Place(template, PlaceUnder(), PlacePoint()));
                    if (ImGui.IsItemHovered()) ImGui.SetTooltip($"template '{template}'");
                }
            }
        }
        ImGui.End();

        ImGui.SetNextWindowPos(new Vector2(width - PropertiesWidth, top));
        ImGui.SetNextWindowSize(new Vector2(PropertiesWidth, height - top));
        if (ImGui.Begin("PropertyPanel", fixedPanel))
        {
            // Room for the fields' names beside their values.
            ImGui.PushItemWidth(-190);
            _properties.Draw(_editor, Run);
            ImGui.PopItemWidth();
        }
        ImGui.End();

        ImGui.SetNextWindowPos(new Vector2(TreeWidth, height - FaultsHeight));
        ImGui.SetNextWindowSize(new Vector2(width - TreeWidth - PropertiesWidth, FaultsHeight));
        var faults = _editor.Faults;
        if (ImGui.Begin(faults.Count == 0 ? "Faults: none###Faults" : $"Faults: {faults.Count}###Faults", fixedPanel))
        {
            if (faults.Count == 0)
                ImGui.TextColored(new Vector4(0.5f, 0.9f, 0.5f, 1), _editor.TemplateName == null ? "validate finds no fault in this scene" : "validate finds no fault in this template or in the scenes that place it");
            for (var i = 0; i < faults.Count; i++)
            {
                var fault = faults[i];
                var where = string.IsNullOrEmpty(fault.Field) ? fault.ObjectPath : $"{fault.ObjectPath} {fault.Field}";
                // The whole line, wrapped to the panel, is the fault's button.
                var text = $"{where}: {fault.Message}";
                var lines = ImGui.CalcTextSize(text, ImGui.GetContentRegionAvail().X).Y;
                var start = ImGui.GetCursorPos();
                ImGui.PushID(i);
                if (ImGui.Selectable("##fault", _editor.Selection == fault.ObjectPath, ImGuiSelectableFlags.None, new Vector2(0, lines))) SelectNearest(fault.ObjectPath);
                ImGui.PopID();
                var after = ImGui.GetCursorPos();
                ImGui.SetCursorPos(start);
                ImGui.PushTextWrapPos(0);
                ImGui.TextColored(new Vector4(1, 0.62f, 0.55f, 1), text);
                ImGui.PopTextWrapPos();
                ImGui.SetCursorPos(after);
            }
        }
        ImGui.End();
    }

    private void Tree(SceneObject obj)
    {
        var path = obj.Path;
        var flags = ImGuiTreeNodeFlags.OpenOnArrow | ImGuiTreeNodeFlags.SpanAvailWidth;
        if (obj.ChildCount == 0) flags |= ImGuiTreeNodeFlags.Leaf;
        if (_editor.Selected.Contains(path)) flags |= ImGuiTreeNodeFlags.Selected;
        var selection = _editor.Selection;
        if (selection != null && selection.StartsWith(path + "/", StringComparison.Ordinal)) ImGui.SetNextItemOpen(true, ImGuiCond.Once);
        var own = _editor.IsOwn(path);
        var template = own ? _editor.TemplateOf(path) : null;
        if (!own) ImGui.PushStyleColor(ImGuiCol.Text, new Vector4(0.65f, 0.65f, 0.7f, 1));
        else if (template != null) ImGui.PushStyleColor(ImGuiCol.Text, new Vector4(0.55f, 0.8f, 1, 1));
        var label = template != null ? $"{obj.Name}  [{template}]" : obj.Name;
        var open = ImGui.TreeNodeEx(path, flags, label);
        if (!own || template != null) ImGui.PopStyleColor();
        // Selected when the press that began on it ends on it: a press may instead drag it onto the property panel.
        if (ImGui.IsItemClicked() && !ImGui.IsItemToggledOpen()) _pressedRow = path;
        if (_pressedRow == path && ImGui.IsMouseReleased(ImGuiMouseButton.Left))
        {
            if (ImGui.IsItemHovered())
            {
                if (ImGui.GetIO().KeyShift) _editor.ToggleSelect(path);
                else _editor.Select(path);
            }
            _pressedRow = null;
        }
        // An object dragged from the tree onto a reference field of the property panel sets it.
        if (ImGui.BeginDragDropSource())
        {
            PropertyPanel.Dragged = path;
            ImGui.SetDragDropPayload(PropertyPanel.DragKind, IntPtr.Zero, 0);
            ImGui.Text(path);
            ImGui.EndDragDropSource();
        }
        if (!open) return;
        for (var i = 0; i < obj.ChildCount; i++) Tree(obj.GetChild(i));
        ImGui.TreePop();
    }

    /// <summary>Templates of the library that no group of the palette names (a scene folder's own).</summary>
    private (string Label, string Template)[] OtherTemplates()
    {
        var named = Palette.SelectMany(g => g.Items).Select(i => i.Template).ToHashSet(StringComparer.Ordinal);
        return _editor.Library.TemplateNames.Where(t => !named.Contains(t)).Select(t => (t, t)).ToArray();
    }

    /// <summary>Where the palette places: the view's centre on the floor, on the grid when snapping.</summary>
    private Vector3 PlacePoint()
    {
        var at = _view.Target with { Y = 0 };
        if (!_view.Snapping) return at;
        static float Snap(float v, float grid) => MathF.Round(MathF.Round(v / grid) * grid, 3);
        return new Vector3(Snap(at.X, _view.Grid), 0, Snap(at.Z, _view.Grid));
    }

    /// <summary>A template from the palette goes into the selected group (an object with no components of its own), or else among the roots.</summary>
    private string? PlaceUnder()
    {
        var selected = _editor.SelectedObject;
        if (selected == null) return null;
        if (selected.Components.Count == 0 && _editor.IsOwn(selected.Path) && _editor.TemplateOf(selected.Path) == null) return selected.Path;
        return selected.Parent is { } parent && _editor.IsOwn(parent.Path) ? parent.Path : null;
    }

    /// <summary>Copies the selected object, for this scene or another opened later (or another editor, through the clipboard).</summary>
    private void CopySelection(string path)
    {
        var all = _editor.Selected;
        _copied = _editor.Copy(all);
        Raylib.SetClipboardText(_copied);
        (_status, _statusIsError) = (all.Count == 1 ? $"copied {path}" : $"copied {all.Count} objects", false);
    }

    /// <summary>Pastes what was copied into the selected group, or beside the selection.</summary>
    private void Paste()
    {
        var text = Raylib.GetClipboardText_();
        if (string.IsNullOrWhiteSpace(text) || !text.TrimStart().StartsWith('{')) text = _copied;
        if (text == null) throw new EditorException("nothing was copied");
        _editor.Paste(text, PlaceUnder());
    }

    private void SelectNearest(string path)
    {
        for (var p = path; p.Length > 0; p = p[..Math.Max(0, p.LastIndexOf('/'))])
        {
            if (_editor.View.Find(p) == null) continue;
            _editor.Select(p);
            if (_editor.SelectedObject is { } o) _view.Target = o.Position;
            return;
        }
    }

    private void Apply(ViewAction action)
    {
        switch (action.Kind)
        {
            case ViewAction.Selecting:
                _editor.Select(action.Picked?.Path);
                break;
            case ViewAction.Toggling:
                _editor.ToggleSelect(action.Picked!.Path);
                break;
            case ViewAction.Boxing:
                _editor.SelectAll(action.Boxed!.Select(o => o.Path));
                break;
            case ViewAction.Moving when _editor.Selected.Count > 1:
                // The others go with the one dragged, by as much.
                Run(() => _editor.MoveBy(_editor.Selected, action.Point - action.From));
                break;
            case ViewAction.Moving when _editor.Selection is { } path:
                Run(() => _editor.MoveTo(path, action.Point));
                break;
            case ViewAction.Turning when _editor.Selection is { } path:
                Run(() => _editor.TurnTo(path, action.Yaw));
                break;
        }
    }

    /// <summary>Runs an edit; one the editor refuses shows its reason and changes nothing.</summary>
    private void Run(Action edit)
    {
        try
        {
            edit();
            _status = "";
        }
        catch (EditorException e)
        {
            (_status, _statusIsError) = (e.Message, true);
            // The view's drag may have moved the built object, a field may show what was typed: the document is the truth.
            _editor.Refresh();
        }
    }

    private void Save()
    {
        try
        {
            _editor.Save();
            (_status, _statusIsError) = ($"saved {_editor.SavePath}", false);
        }
        catch (Exception e) when (e is EditorException or IOException or UnauthorizedAccessException)
        {
            (_status, _statusIsError) = ($"not saved: {e.Message}", true);
        }
    }

    private void StartPlaying(RaylibSoundOutput sound)
    {
        if (_editor.TemplateName != null)
        {
            (_status, _statusIsError) = ("a template plays in a level: save it, then open a level that places it", true);
            return;
        }
        try
        {
            _play = Play.Start(_editor, _mouse, _gamepad, sound, firstRun: !_tutorialShown);
            (_status, _statusIsError) = ("", false);
        }
        catch (Exception e) when (e is SceneLoadException or SceneNotFoundException)
        {
            var why = e is SceneLoadException load ? load.Summary(_editor.SceneName) : e.Message;
            (_status, _statusIsError) = ($"cannot play: {why}", true);
        }
    }

    private void StopPlaying()
    {
        _tutorialShown |= _play!.ShowedTutorial;
        _play.Dispose();
        _play = null;
        _mouse.KeysSteer = () => false;
    }

    /// <summary>What a designer should know as a scene opens: edits kept from a close without saving, a file the next install replaces.</summary>
    private void Opened()
    {
        _restorable = null;
        var file = _editor.SavePath;
        if (file == null) return;
        if (File.Exists(file + ".unsaved"))
        {
            _restorable = file + ".unsaved";
            (_status, _statusIsError) = ($"edits not saved last time are kept in {Path.GetFileName(_restorable)}: File > Restore unsaved edits", true);
        }
        else if (BuiltInContent.IsProgramContent(file))
        {
            (_status, _statusIsError) = ("this is the program's own copy, which the next install replaces: File > Save as... keeps your level elsewhere", true);
        }
    }

    /// <summary>Takes in the edits kept from the last close without saving (one step that undoes), and lets their file go.</summary>
    private void RestoreUnsaved()
    {
        var kept = _restorable!;
        try
        {
            _editor.ReplaceText(File.ReadAllText(kept), "restore unsaved edits");
            File.Delete(kept);
            _restorable = null;
            (_status, _statusIsError) = ("unsaved edits restored: Ctrl+S saves them, Ctrl+Z takes them back", false);
        }
        catch (Exception e) when (e is EditorException or IOException or UnauthorizedAccessException)
        {
            (_status, _statusIsError) = ($"cannot restore {kept}: {e.Message}", true);
        }
    }

    /// <summary>The folder a new file is offered in: the scene's own, or the working folder.</summary>
    private string Folder() => _editor.SavePath is { } file && !BuiltInContent.IsProgramContent(file) ? Path.GetDirectoryName(file)! : Environment.CurrentDirectory;

    private enum PromptKind { New, Open, SaveAs }

    /// <summary>The file asked for by File > New, Open or Save as, as it is typed.</summary>
    private sealed class PathPrompt(PromptKind kind, string path)
    {
        public PromptKind Kind { get; } = kind;
        public string Path = path;
        public string Error = "";
        public bool Opened;
    }

    private void Prompts()
    {
        if (_prompt is not { } prompt) return;
        var title = prompt.Kind switch { PromptKind.New => "New level", PromptKind.Open => "Open scene", _ => "Save as" } + "###path";
        if (!prompt.Opened)
        {
            ImGui.OpenPopup(title);
            prompt.Opened = true;
        }
        var open = true;
        ImGui.SetNextWindowSize(new Vector2(640, 0));
        if (!ImGui.BeginPopupModal(title, ref open, ImGuiWindowFlags.AlwaysAutoResize))
        {
            _prompt = null;
            return;
        }
        ImGui.TextWrapped(prompt.Kind switch
        {
            PromptKind.New => "A new level starts from the starter level (a room, a table, a guard, the door), saved to this file:",
            PromptKind.Open => "The scene file to open:",
            _ => "Save the scene to this file, and edit it from now on:",
        });
        ImGui.SetNextItemWidth(-1);
        if (ImGui.IsWindowAppearing()) ImGui.SetKeyboardFocusHere();
        var enter = ImGui.InputText("##file", ref prompt.Path, 1024, ImGuiInputTextFlags.EnterReturnsTrue);
        if (prompt.Error.Length > 0) ImGui.TextColored(new Vector4(1, 0.45f, 0.4f, 1), prompt.Error);
        if (ImGui.Button("OK", new Vector2(120, 0)) || enter)
        {
            prompt.Error = Answer(prompt) ?? "";
            if (prompt.Error.Length == 0)
            {
                _prompt = null;
                ImGui.CloseCurrentPopup();
            }
        }
        ImGui.SameLine();
        if (ImGui.Button("Cancel", new Vector2(120, 0)) || ImGui.IsKeyPressed(ImGuiKey.Escape))
        {
            _prompt = null;
            ImGui.CloseCurrentPopup();
        }
        ImGui.EndPopup();
    }

    /// <summary>Does what a prompt asks; the line that says why not, or null when done.</summary>
    private string? Answer(PathPrompt prompt)
    {
        var file = prompt.Path.Trim();
        if (!file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return "a scene file's name ends in .json";
        try
        {
            switch (prompt.Kind)
            {
                case PromptKind.SaveAs:
                    _editor.SaveAs(file);
                    (_status, _statusIsError) = ($"saved {_editor.SavePath}", false);
                    return null;
                case PromptKind.New when File.Exists(file):
                    return $"'{file}' exists: open it instead, or choose another name";
                case PromptKind.Open when !File.Exists(file):
                    return $"there is no file '{file}'";
            }
            Switch(new EditorSettings { Scene = file, Width = _settings.Width, Height = _settings.Height });
            return null;
        }
        catch (Exception e) when (e is UsageException or EditorException or IOException or UnauthorizedAccessException or SceneNotFoundException)
        {
            return e.Message;
        }
    }

    /// <summary>Edits another scene in the same window; the edits not saved in this one are kept beside its file, as on closing.</summary>
    private void Switch(EditorSettings settings)
    {
        var next = Open(settings);
        KeepUnsavedEdits();
        _editor.Dispose();
        _editor = next;
        _view.Frame(_editor.View);
        Raylib.SetWindowTitle($"Nosh editor: {_editor.SceneName}");
        (_status, _statusIsError) = ("", false);
        Opened();
    }

    /// <summary>
    /// Closing the window with edits not saved keeps them beside the scene file, as
    /// FILE.unsaved (which no scene folder reads), and says where; the scene file stays as it was saved.
    /// </summary>
    private void KeepUnsavedEdits()
    {
        if (!_editor.HasUnsavedEdits || _editor.SavePath == null || _settings.ScreenshotFile != null) return;
        var kept = _editor.SavePath + ".unsaved";
        try
        {
            Nosh.Engine.Preferences.AtomicFile.Write(kept, System.Text.Encoding.UTF8.GetBytes(_editor.FileText));
            Console.Error.WriteLine($"nosh: edit: the edits not saved are kept in '{kept}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"nosh: edit: the edits not saved are lost: cannot write '{kept}': {e.Message}");
        }
    }

    /// <summary>The content/scenes folder of the source tree the program runs in, if it runs in one.</summary>
    private static string? SourceScenesFolder()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "scenes");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Nosh.slnx"))) return candidate;
        }
        return null;
    }

    /// <summary>The scene played from the editor as it stands, with a data folder of its own so that no saved game is touched.</summary>
    private sealed class Play : IDisposable
    {
        private readonly GameHost _host;
        private readonly string _data;

        private Play(GameHost host, string data)
        {
            _host = host;
            _data = data;
        }

        /// <param name="firstRun">Plays as the game's first run, which shows the first-run tutorial; otherwise as a returning player's.</param>
        public static Play Start(SceneEditor editor, RaylibPointer mouse, RaylibGamepad gamepad, RaylibSoundOutput sound, bool firstRun)
        {
            var data = Directory.CreateTempSubdirectory("nosh-play-").FullName;
            var host = new GameHost(GameHosts.Options(editor.Library) with
            {
                DataDirectory = data,
                Pointer = mouse,
                Gamepad = gamepad,
                Sound = sound,
                Console = Console.Error,
                ScreenWidth = Raylib.GetScreenWidth(),
                ScreenHeight = Raylib.GetScreenHeight(),
            });
            try
            {
                // A trial from the editor starts no ad or analytics service, and so asks nothing;
                // a level of the round plays only as the saved level, any other level as itself.
                ReturningPlayer.Store(host.Services.Prefs, editor.Library, editor.SceneName);
                if (firstRun) host.Services.Prefs.SetInt(UIController.FirstTimeKey, 0);
                host.Start(editor.SceneName);
            }
            catch
            {
                host.Dispose();
                Directory.Delete(data, recursive: true);
                throw;
            }
            // The keys drag where the host says a drag steers someone, as in the game: not through the tutorial.
            mouse.KeysSteer = () => host.Steers;
            return new Play(host, data);
        }

        /// <summary>Whether the first-run tutorial was shown (the game then saves that it was).</summary>
        public bool ShowedTutorial => _host.Services.Prefs.GetInt(UIController.FirstTimeKey, 0) != 0;

        public void Frame(Renderer renderer)
        {
            if (Raylib.IsWindowResized()) _host.Services.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _host.Step(() =>
            {
                renderer.Follow(_host.Scene, _host.Services.Pointer, joystick: _host.Steers);
                Raylib.BeginDrawing();
                renderer.Draw(_host.Scene, _host.Services.Screen);
                Raylib.DrawText("playing: F6 returns to the editor", 10, 10, 20, new Raylib_cs.Color(255, 255, 255, 200));
                Raylib.EndDrawing();
            });
        }

        public void Dispose()
        {
            _host.End();
            _host.Dispose();
            try
            {
                Directory.Delete(_data, recursive: true);
            }
            catch (IOException)
            {
                // A scratch folder left behind in the temporary folder harms nothing.
            }
        }
    }
}

/// <summary>What nosh edit was asked for.</summary>
internal sealed record EditorSettings
{
    public required string Scene { get; init; }
    public string? ScenesDirectory { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 800;
    public string? Select { get; init; }
    public string? ScreenshotFile { get; init; }
    public int ScreenshotFrame { get; init; }
    public IReadOnlyList<string> Hide { get; init; } = [];
}
