using Nosh.Tests.Menu;

namespace Nosh.Tests.BadInput;

/// <summary>
/// nosh levels add and list as a player runs them: a level that plays is copied with the
/// template it names that the game lacks, and then opens by name; one that does not, or
/// whose name the game has, is refused with one line and nothing is copied.
/// </summary>
public sealed class LevelsCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nosh-levels-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");

    /// <summary>A level file in a folder of its own, with its templates folder beside it.</summary>
    private string Shared(string name, string text)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir, "shared")).FullName;
        var templates = Directory.CreateDirectory(Path.Combine(folder, "templates")).FullName;
        File.WriteAllText(Path.Combine(templates, "my-bench.json"),
            """{ "name": "Bench", "components": [ { "type": "Shape", "Kind": "Box", "Size": [1.4, 0.45, 0.4], "Color": "#8B5E34" } ] }""");
        File.WriteAllText(Path.Combine(templates, "unused.json"), """{ "name": "Unused" }""");
        var path = Path.Combine(folder, name + ".json");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The level with a bench of the shared template put in before its staff.</summary>
    private static string WithBench(string level) => level.Replace(
        "\"name\": \"Staff\",",
        "\"name\": \"Bench\", \"template\": \"my-bench\", \"position\": [-3.5, 0.2, 2] }, { \"name\": \"Staff\",");

    [Fact]
    public void A_shared_level_is_added_with_the_template_it_lacks_listed_and_played_by_name()
    {
        var file = Shared("Snack", WithBench(LevelsPanelTests.Picnic));
        Assert.Contains("my-bench", File.ReadAllText(file));

        var add = NoshProcess.Run(_dir, asOtherUser: false, "levels", "add", file, "--data-dir", Data);
        Assert.Equal((0, ""), (add.ExitCode, add.Stderr));
        Assert.Equal($"added level 'Snack' in {Path.Combine(Data, "levels")}, with the templates my-bench\n", add.Stdout);
        Assert.Equal(["Snack.json", Path.Combine("templates", "my-bench.json")],
            NoshProcess.Files(Path.Combine(Data, "levels")).Keys.Order());

        var list = NoshProcess.Run(_dir, asOtherUser: false, "levels", "list", "--data-dir", Data);
        Assert.Equal((0, $"levels in {Path.Combine(Data, "levels")}:\n  Snack: not played yet\n"), (list.ExitCode, list.Stdout));

        var trace = Path.Combine(_dir, "trace.jsonl");
        var play = NoshProcess.Run(_dir, asOtherUser: false, "--headless", "--scene", "Snack", "--frames", "3", "--data-dir", Data, "--trace", trace);
        Assert.Equal(0, play.ExitCode);
        Assert.Equal(["Snack"], TraceEvents.Names(File.ReadAllText(trace), "scene"));
    }

    [Theory]
    [InlineData("Snack", "plnt", "levels add: 'Snack.json' is not a level that plays: {file}: /Plant 1 template: there is no template named 'plnt'")]
    [InlineData("Level1", "plant", "levels add: the game has a scene named 'Level1' already: rename 'Level1.json'")]
    [InlineData("mainmenu", "plant", "levels add: the game has a scene named 'MainMenu' already: rename 'mainmenu.json'")]
    public void A_level_that_does_not_play_or_whose_name_is_taken_is_refused_and_nothing_copied(string name, string plant, string message)
    {
        var file = Shared(name, WithBench(LevelsPanelTests.Picnic).Replace("\"template\": \"plant\"", $"\"template\": \"{plant}\""));

        var add = NoshProcess.Run(_dir, asOtherUser: false, "levels", "add", file, "--data-dir", Data);

        Assert.Equal(2, add.ExitCode);
        Assert.Equal("nosh: " + message.Replace("{file}", file) + "\n", add.Stderr);
        Assert.False(Directory.Exists(Path.Combine(Data, "levels")));
    }
}
