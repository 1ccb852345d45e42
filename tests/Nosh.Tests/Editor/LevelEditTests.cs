/*
 * Edits a copy of Level1 through SceneEditor, then checks the result in the editor's view, in the
 * saved file and in a headless host that plays the level. OpenLevel1 puts the copy in a temporary
 * folder, which belongs to one test instance and is deleted by Dispose, so saving leaves the
 * built-in file as it was.
 */
using System.Numerics;
using Nosh.App.Editor;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Game.Level;
using Nosh.Game.Staff;

namespace Nosh.Tests.Editor;

/// <summary>A built-in level changed with the editor's commands, saved, validated and played headless.</summary>
public sealed class LevelEditTests : IDisposable
{
    private static readonly System.Reflection.Assembly[] Assemblies = { typeof(GameController).Assembly };
    private readonly string _folder = Directory.CreateTempSubdirectory("nosh-level-edit-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The built-in scenes with a copy of Level1 in a folder of its own, the file the editor saves.</summary>
    private SceneEditor OpenLevel1()
    {
        // The copy does not overwrite, so a second call in the same test would throw.
        var builtIn = Path.Combine(AppContext.BaseDirectory, "content", "scenes");
        File.Copy(Path.Combine(builtIn, "Level1.json"), Path.Combine(_folder, "Level1.json"));
        // Both folders hold a Level1. The temporary one is added last, and the playing test finds
        // its new guard only if that copy is the one loaded.
        var library = new SceneLibrary().AddFolder(builtIn).AddFolder(_folder);
        return new SceneEditor(library, new ComponentRegistry(Assemblies), Assemblies, "Level1", Path.Combine(_folder, "Level1.json"));
    }

    [Fact]
    public void A_level_with_a_table_moved_and_a_guard_added_saves_validates_and_plays()
    {
        // The editor is closed before the level is played; what follows depends on the saved file
        // alone.
        using (var editor = OpenLevel1())
        {
            editor.MoveTo("/Tables/Table 1", new Vector3(-2.5f, 0, 4));
            var guard = editor.Place("guard", "/Staff", new Vector3(2, 0, 9.5f));
            // The object takes its name from the template's root, not from the template's key:
            // "guard" becomes "Guard Post", and the walking Guard is a child of it.
            Assert.Equal("/Staff/Guard Post", guard);
            Assert.Empty(editor.Faults.Select(f => f.ToString()));
            editor.Save();
        }

        // A new library over the same folders, so nothing held in the editor's library reaches the
        // check or the run.
        var library = new SceneLibrary().AddFolder(Path.Combine(AppContext.BaseDirectory, "content", "scenes")).AddFolder(_folder);
        using var host = TestHost.New(TestHost.Options(library) with { ComponentAssemblies = Assemblies, StrictErrors = true, RecordLog = true });
        new SceneLoader(library, new ComponentRegistry(Assemblies)).Check("Level1", host.Services, play: true);
        Assert.Contains("\"template\": \"guard\"", File.ReadAllText(Path.Combine(_folder, "Level1.json")));

        // Consent and the current level are both set before Start, so the level finds them in
        // place from its first step.
        Nosh.Tests.Services.ConsentGiven.Answer(host, allow: false);
        host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, "Level1");
        host.Start("Level1");
        host.Step();
        Assert.Equal("Level1", host.ActiveSceneName);
        var added = host.Scene!.Find("/Staff/Guard Post/Guard")!;
        // Read after the first step, so the later comparison covers only the 600 steps that
        // follow.
        var start = added.Position;
        Assert.Equal(new Vector3(-2.5f, 0, 4), host.Scene.Find("/Tables/Table 1")!.Position);
        // The level's own guard and the added one.
        Assert.Equal(2, host.Scene.FindAll<GuardAI>().Count);
        host.Step(600);

        Assert.NotEqual(start, added.Position);
        Assert.DoesNotContain(host.Services.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal) || l.StartsWith("warning", StringComparison.Ordinal));
    }

    /// <summary>An open spot of Level1 (x from 0.5 to 3.5, z from 8 to 11 is clear floor), where a staff post's round fits.</summary>
    public static TheoryData<string> PaletteTemplates => new() { "table", "plant", "guard", "waiter", "cook", "standing-spot", "register", "door" };

    [Theory]
    [MemberData(nameof(PaletteTemplates))]
    public void Each_template_of_the_palette_placed_in_a_level_leaves_it_free_of_faults(string template)
    {
        using var editor = OpenLevel1();

        // The returned path is kept because the new object's name can differ from the template's
        // key.
        var path = editor.Place(template, null, new Vector3(2, 0, 9.5f));

        // The joined list is the failure message, so a failing template names its faults.
        Assert.True(editor.Faults.Count == 0, string.Join("\n", editor.Faults));
        var placed = editor.View.Find(path)!.Position;
        Assert.Equal((2f, 9.5f), (placed.X, placed.Z));
        // Placed at height 0 like the others, a standing-spot still ends up at 1.
        Assert.Equal(template == "standing-spot" ? 1f : 0f, placed.Y);
        // One undo must remove the whole placement.
        Assert.True(editor.Undo());
        Assert.Null(editor.View.Find(path));
    }

    [Fact]
    public void Renaming_the_player_of_a_level_carries_the_game_controllers_reference_to_it()
    {
        using var editor = OpenLevel1();

        editor.Rename("/Player", "Hero");

        Assert.Empty(editor.Faults.Select(f => f.ToString()));
        var controller = editor.View.FindWithTag("GameController")!.GetComponent<GameController>()!;
        // The field holds a component, so the path is read from its owner.
        Assert.Equal("/Hero", controller.PlayerController!.Owner.Path);
    }
}
