/*
 * Checks the starter level through the library, the loader, a test host, the autoplay bot and the
 * editor. The starter's JSON is read once and registered under the name "Diner" beside the
 * built-in scenes, so it is handled as a separate level. The first two tests play it straight from
 * that text. The last edits it in the editor, saves it to a temporary folder and loads the result
 * through a fresh library.
 */
using System.Numerics;
using Nosh.App.Bot;
using Nosh.App.Editor;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Game.Level;
using Nosh.Game.Staff;

namespace Nosh.Tests.Editor;

/// <summary>
/// The starter level, which a new level begins as: it validates, plays and is won as it
/// stands; a level made from it in the editor saves to its own file.
/// </summary>
public sealed class StarterLevelTests : IDisposable
{
    /// <summary>
    /// The game's own components live in this assembly; the loader, the hosts and the editor here
    /// all get the same list.
    /// </summary>
    private static readonly System.Reflection.Assembly[] Assemblies = { typeof(GameController).Assembly };
    private static readonly string BuiltIn = Path.Combine(AppContext.BaseDirectory, "content", "scenes");
    /// <summary>
    /// Read when the class is initialised, so a missing starter file fails all the tests here and
    /// not just one.
    /// </summary>
    private static readonly string Starter = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "starter", "Starter.json"));
    private readonly string _folder = Directory.CreateTempSubdirectory("nosh-starter-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The built-in scenes with the starter as a level of its own, outside the round, as a new level is.</summary>
    private static SceneLibrary WithStarterAs(string level) => new SceneLibrary().AddFolder(BuiltIn).AddScene(level, Starter);

    [Fact]
    public void The_starter_validates_and_plays_with_no_register_bar_on_screen()
    {
        var library = WithStarterAs("Diner");
        using var host = TestHost.New(TestHost.Options(library) with { ComponentAssemblies = Assemblies, StrictErrors = true, RecordLog = true });
        new SceneLoader(library, new ComponentRegistry(Assemblies)).Check("Diner", host.Services, play: true);

        // Consent is answered before the scene starts, so the run does not depend on a question
        // left open.
        Nosh.Tests.Services.ConsentGiven.Answer(host, allow: false);
        host.Start("Diner");
        host.Step();
        var scene = host.Scene!;
        var guard = scene.FindAll<GuardAI>().Single().Owner;
        // Taken after the first step and compared after 600 more, so the guard must have moved
        // during play and not merely been placed while loading.
        var start = guard.Position;
        host.Step(600);

        Assert.Equal("Diner", host.ActiveSceneName);
        Assert.NotEqual(start, guard.Position);
        Assert.Single(scene.FindAll<Nosh.Game.Props.Masa>());
        Assert.False(scene.Find("/Canvas/Register Bar")!.ActiveInHierarchy);
        Assert.DoesNotContain(host.Services.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal) || l.StartsWith("warning", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    public void The_bot_wins_the_starter(ulong seed)
    {
        var result = AutoplayRun.Play(WithStarterAs("Diner"), "Diner", seed, 60 * 120);

        // The run's description is the failure message, so a lost run says what happened.
        Assert.True(result.Won, result.Describe());
    }

    [Fact]
    public void A_new_level_from_the_starter_has_everything_to_save_and_saves_to_its_file()
    {
        var file = Path.Combine(_folder, "Diner.json");
        // The temporary folder holds no file yet; the level comes from the text given to AddScene.
        var library = new SceneLibrary().AddFolder(BuiltIn).AddFolder(_folder).AddScene("Diner", Starter);
        using (var editor = new SceneEditor(library, new ComponentRegistry(Assemblies), Assemblies, "Diner", file, isNew: true))
        {
            // With isNew set, the document counts as unsaved before any edit, since its file has
            // not been written.
            Assert.True(editor.HasUnsavedEdits);
            // Faults are turned into text so that a failure lists them readably.
            Assert.Empty(editor.Faults.Select(f => f.ToString()));
            editor.Place("table", "/Tables", new Vector3(2.5f, 0, 4));
            editor.Rename("/Tables/Table 1", "Window Table");
            editor.TurnTo("/Main Camera", 15);
            Assert.Empty(editor.Faults.Select(f => f.ToString()));
            editor.Save();
            Assert.False(editor.HasUnsavedEdits);
        }

        // The starter text is not added this time, so the check below loads the level from the
        // file the editor saved.
        var saved = new SceneLibrary().AddFolder(BuiltIn).AddFolder(_folder);
        using var host = TestHost.New(TestHost.Options(saved) with { ComponentAssemblies = Assemblies });
        new SceneLoader(saved, new ComponentRegistry(Assemblies)).Check("Diner", host.Services, play: true);
        // Turning the camera to 15 sets the middle number, the yaw, and the saved rotation still
        // has its pitch of 68.
        Assert.Contains("\"rotation\": [68, 15, 0]", File.ReadAllText(file));
    }
}
