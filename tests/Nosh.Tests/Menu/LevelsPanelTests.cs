/*
 * Runs the main menu's level list against real files in a temporary folder. A test first writes
 * its levels, then builds a host with BuiltIn over the content shipped beside the test assembly,
 * starts a scene and steps it, and only then reads the panel or presses its rows. Scene changes
 * are checked after a further step, by the name of the active scene. The files have to be in place
 * before the panel is opened, and each host is disposed within its test, before Dispose deletes
 * the folder.
 */
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Ui;
using Nosh.Game.Level;
using Nosh.Game.Ui;
using Nosh.Tests.Services;

namespace Nosh.Tests.Menu;

/// <summary>
/// The main menu's Levels list over a player's levels folder: a good level, a broken one
/// and files whose names the game has already are all listed, only the good one playable;
/// the menu goes on working whatever the folder holds.
/// </summary>
public sealed class LevelsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("nosh-levels-").FullName;

    /// <summary>
    /// The delete is recursive because the tests leave subfolders and level files behind.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// This one level serves both as the good file and as the text from which the faulty ones are
    /// made, so a fault found in a copy comes from its change or its file name.
    /// </summary>
    internal static string Picnic => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "levels", "Picnic.json"));

    /// <summary>
    /// The host comes back with consent already answered but no scene started, so a caller can
    /// still add scenes or store preferences. The caller owns it and must dispose it. Null for data
    /// leaves the host without a data directory.
    /// </summary>
    internal static GameHost BuiltIn(string? data)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var host = TestHost.New(TestHost.Options(new SceneLibrary().AddFolder(Path.Combine(content, "scenes"))
                .AddDocument(LevelRound.DocumentName, SceneSource.FromFile(LevelRound.DocumentName, Path.Combine(content, LevelRound.FileName)))) with
        {
            DataDirectory = data,
            StrictErrors = true,
            RecordLog = true,
        });
        ConsentGiven.Answer(host, allow: false);
        return host;
    }

    [Fact]
    public void The_folder_is_listed_with_a_good_a_broken_and_duplicate_named_files_and_only_the_good_one_plays()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_data, PlayerLevels.FolderName)).FullName;
        File.WriteAllText(Path.Combine(folder, "Picnic.json"), Picnic);
        // If the replaced text were not in Picnic.json, Replace would change nothing and this file
        // would be a good level; the exact fault expected below would then fail the test.
        File.WriteAllText(Path.Combine(folder, "Broken.json"), Picnic.Replace("\"template\": \"plant\"", "\"template\": \"plnt\""));
        // The content is good, so the name alone, already taken by a scene of the game, makes this
        // entry faulty.
        File.WriteAllText(Path.Combine(folder, "Level1.json"), Picnic);
        // This needs a file system that tells case apart, so that Picnic.json and picnic.json are
        // two files and the folder holds six.
        File.WriteAllText(Path.Combine(folder, "picnic.json"), Picnic);
        File.WriteAllText(Path.Combine(folder, "Empty.json"), """{ "objects": [ { "name": "Nothing" } ] }""");
        File.WriteAllText(Path.Combine(folder, "Torn.json"), """{ "objects": [ """);
        using var host = BuiltIn(_data);
        host.Start("MainMenu");
        host.Step();

        var panel = host.Scene!.FindAll<LevelsPanel>().Single();
        panel.Open();
        // The keys compare by exact case, so "Picnic" and "picnic" stay apart, and ToDictionary
        // would throw if two entries had the same name.
        var faults = panel.Entries.ToDictionary(e => e.Name, e => e.Fault);
        // The game's own extra levels come first, each playable; then the folder's files.
        var builtIn = panel.Entries.TakeWhile(e => !e.Yours).ToList();
        Assert.All(builtIn, e => Assert.Null(e.Fault));
        // The order is ordinal, with capitals before small letters, which puts "picnic" after
        // "Torn".
        Assert.Equal(["Broken", "Empty", "Level1", "Picnic", "Torn", "picnic"], panel.Entries.Skip(builtIn.Count).Select(e => e.Name));
        Assert.Null(faults["Picnic"]);
        Assert.Equal("/Plant 1 template: there is no template named 'plnt'", faults["Broken"]);
        Assert.StartsWith("no level: it needs an object tagged \"GameController\"", faults["Empty"]);
        Assert.Equal("the game has a scene named 'Level1' already: rename the file", faults["Level1"]);
        Assert.Equal("has the same name as Picnic.json but for case: rename one of them", faults["picnic"]);
        Assert.StartsWith("not valid JSON at line 1", faults["Torn"]);

        // Greyed rows take no press; the good one plays as itself.
        // The folder's files start on a page of their own after the game's six.
        Assert.Equal(panel.Rows.Count, builtIn.Count);
        panel.NextPage();
        var rows = panel.Rows.Select(r => r.GetComponent<UiButton>()!.Interactable).ToList();
        // The rows follow the sorted names, so the one row that can be pressed, index 3, is
        // Picnic.
        Assert.Equal([false, false, false, true, false, false], rows);
        // Play takes a row of the page shown: row 0 is Broken here. The step after it gives a
        // scene change time to happen, so still being in MainMenu means the press was refused.
        panel.Play(0);
        host.Step();
        Assert.Equal("MainMenu", host.ActiveSceneName);
        panel.Play(3);
        host.Step();
        Assert.Equal("Picnic", host.ActiveSceneName);
        // The built-in Level1 is still the game's own.
        Assert.True(host.Library.TryGetScene("Level1", out var level1));
        // The path shows that the player's Level1.json did not replace the game's scene in the
        // library.
        Assert.Contains(Path.Combine("content", "scenes"), level1.FilePath);
    }

    [Theory]
    [InlineData("Win")]
    [InlineData("Lose 1")]
    public void After_a_level_outside_the_round_the_result_offers_Play_again_and_Levels(string result)
    {
        using var host = BuiltIn(null);
        // Picnic goes straight into the library under its own name, so no levels folder is needed
        // for a level outside the round.
        host.Library.AddScene("Picnic", Picnic);
        // A saved level other than Picnic is stored first, so that the last assertion can tell
        // whether playing Picnic overwrote the player's place in the round.
        host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, "Level2");
        host.Services.Prefs.SetInt(UIController.FirstTimeKey, 1);
        host.Start("Picnic");
        host.Step(30);
        // The result scene is loaded directly, so the level need not be won or lost; Picnic must
        // have run before it, as the summary names the level just played.
        host.Services.Scenes.LoadScene(result);
        host.Step(2);

        var scene = host.Scene!;
        // The button may be hidden or missing from the scene altogether; both count as not
        // offered.
        Assert.False(scene.Find("/Canvas/Next Level")?.ActiveSelf ?? false);
        Assert.True(scene.Find("/Canvas/Levels")!.ActiveSelf);
        Assert.Equal("Play again", scene.Find("/Canvas/Restart/Label")!.GetComponent<TextLabel>()!.Text);
        Assert.StartsWith("Picnic: ", scene.Find("/Canvas/Summary/Text")!.GetComponent<TextLabel>()!.Text);

        scene.FindAll<ButtonsController>().Single().Levels();
        host.Step();
        Assert.Equal("MainMenu", host.ActiveSceneName);
        // The test never calls Open here: going back through Levels must itself show the list.
        Assert.True(host.Scene!.FindAll<LevelsPanel>().Single().Panel!.ActiveSelf);
        Assert.Equal("Level2", host.Services.Prefs.GetString(ButtonsController.CurrentLevelKey));
    }

    [Fact]
    public void The_menu_works_with_a_folder_of_broken_files_and_with_none()
    {
        foreach (var withFolder in new[] { true, false })
        {
            // Each pass has its own data directory. The test does not create the "without" one, so
            // that pass also covers a data path that does not exist yet.
            var data = Path.Combine(_data, withFolder ? "with" : "without");
            if (withFolder)
            {
                var folder = Directory.CreateDirectory(Path.Combine(data, PlayerLevels.FolderName)).FullName;
                File.WriteAllText(Path.Combine(folder, "Torn.json"), "{");
                File.WriteAllBytes(Path.Combine(folder, "Binary.json"), [0xFF, 0xFE, 0x00, 0x01]);
            }
            using var host = BuiltIn(data);
            host.Start("MainMenu");
            host.Step();
            var panel = host.Scene!.FindAll<LevelsPanel>().Single();
            panel.Open();
            var yours = panel.Entries.Where(e => e.Yours).ToList();
            Assert.Equal(withFolder ? 2 : 0, yours.Count);
            Assert.All(yours, e => Assert.NotNull(e.Fault));
            // The text for an empty list depends on all entries, the game's own included, and not
            // just on the player's files.
            Assert.Equal(panel.Entries.Count == 0, panel.EmptyText!.ActiveSelf);
            panel.Close();

            // Starting the game must still work after the faulty files were listed; with no saved
            // level it opens Level1.
            host.Scene.FindAll<MainMenu>().Single().StartGame();
            host.Step();
            Assert.Equal("Level1", host.ActiveSceneName);
        }
    }
}
