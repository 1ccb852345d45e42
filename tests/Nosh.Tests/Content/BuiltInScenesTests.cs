/*
 * Tests the scenes in the content folder copied beside the test binaries, once through the
 * loader's check of the whole library and once by playing each scene. Both tests build their own
 * library from that folder. The hand-written name list feeds the played test and is also compared
 * with the names found on disk, so a scene added or dropped fails until the list follows.
 */
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Game.Level;

namespace Nosh.Tests.Content;

public class BuiltInScenesTests
{
    private static SceneLibrary BuiltIn() =>
        new SceneLibrary().AddFolder(Path.Combine(AppContext.BaseDirectory, "content", "scenes"));

    private static readonly string[] Names =
    {
        "MainMenu", "Level1", "Level2", "Level3", "Win", "Win 1", "Lose", "Lose 1", "Lose 2",
        "Snack Bar", "Long Hall", "Crossing Guards", "Brunch Rush", "Till Exit", "Kitchen Beef",
    };

    public static TheoryData<string> SceneNames => new(Names);

    [Fact]
    public void Every_built_in_scene_and_template_is_free_of_faults()
    {
        var library = BuiltIn();
        using var host = TestHost.New(TestHost.Options(library));

        var faults = new SceneLoader(library, new ComponentRegistry(typeof(GameController).Assembly)).CheckAll(host.Services);

        Assert.Empty(faults.Select(f => f.ToString()));
        // The list is sorted here so it can stay in reading order above; the library must already
        // return its names in ordinal order.
        Assert.Equal(Names.Order(StringComparer.Ordinal), library.SceneNames);
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_runs_two_seconds_without_an_error(string name)
    {
        using var host = TestHost.New(TestHost.Options(BuiltIn()) with
        {
            StrictErrors = true,
            RecordLog = true,
        });
        // A level scene plays only as the saved level; any other loads the saved one at once.
        if (name.StartsWith("Level", StringComparison.Ordinal)) host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, name);
        host.Start(name);

        host.Step(120);

        // A scene that switched to another during the 120 steps fails here even if it logged
        // nothing.
        Assert.Equal(name, host.ActiveSceneName);
        Assert.DoesNotContain(host.Services.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal) || l.StartsWith("warning", StringComparison.Ordinal));
    }
}
