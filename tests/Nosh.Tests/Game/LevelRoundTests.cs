/*
 * Runs the level choice against different round documents instead of the default one. Library adds
 * the chosen document and two further scenes to the fixture scenes, and GameRun plays from that
 * library, so the same saved level can give different results under different rounds. The later
 * tests call LevelRound directly: Parse rejects a malformed document, and Missing compares a
 * well-formed one with the scenes that exist.
 */
using Nosh.Engine.Content;
using Nosh.Game.Level;

namespace Nosh.Tests.Game;

/// <summary>
/// The round of levels read from its file: which level the check plays, what the next level
/// is and what a restart replays, for rounds of two and of four; and a level outside the
/// round, which plays as itself and never touches the saved level.
/// </summary>
public class LevelRoundTests
{
    /// <summary>
    /// Level1 is left out although its scene exists, which separates being in the round from merely
    /// being a scene.
    /// </summary>
    private const string Two = """{ "round": ["Level2", "Level3"] }""";
    private const string Four = """{ "round": ["Level1", "Level2", "Level3", "Level4"], "extra": ["Snack"] }""";
    private const string Three = """{ "round": ["Level1", "Level2", "Level3"], "extra": [] }""";
    /// <summary>
    /// Ends in a comma because it is spliced into the level's object list ahead of other objects.
    /// </summary>
    private const string Record = """{ "name": "Record", "components": [ { "type": "LevelRecord" } ] },""";

    /// <summary>
    /// The scenes are the same for every round, so a test's outcome depends only on the document
    /// passed in.
    /// </summary>
    private static SceneLibrary Library(string round) => FixtureScenes.Library()
        .AddScene("Level4", FixtureScenes.Level("Cake"))
        .AddScene("Snack", FixtureScenes.Level("Cake", extraObjects: Record))
        .AddDocument(LevelRound.DocumentName, round);

    /// <summary>
    /// A saved level outside the round falls back to the round's first: under Two, a saved "Level1"
    /// started from Level3 leads to Level2. Snack is not in Four's round, so it stays although
    /// Level3 is saved.
    /// </summary>
    [Theory]
    // A round of two that leaves Level1 out: Level2 is first, Level1 plays as itself.
    [InlineData(Two, null, "Level3", new[] { "Level3", "Level2" })]
    [InlineData(Two, "Level3", "Level2", new[] { "Level2", "Level3" })]
    [InlineData(Two, null, "Level1", new[] { "Level1" })]
    [InlineData(Two, "Level1", "Level3", new[] { "Level3", "Level2" })]
    [InlineData(Four, "Level4", "Level1", new[] { "Level1", "Level4" })]
    [InlineData(Four, null, "Level4", new[] { "Level4", "Level1" })]
    [InlineData(Four, "Level3", "Snack", new[] { "Snack" })]
    public void A_level_of_the_round_makes_way_for_the_saved_one(string round, string? saved, string started, string[] built)
    {
        using var run = GameRun.Start(started, saved, library: Library(round));
        run.Host.Step(3);

        Assert.Equal(built, run.ScenesBuilt());
    }

    /// <summary>
    /// Both results count from the same current level. Under Two with nothing saved that is Level2,
    /// so a restart replays Level2 and the next level is Level3; with Level3 saved, the next wraps
    /// to Level2.
    /// </summary>
    [Theory]
    [InlineData(Two, null, "Level3", "Level2")]
    [InlineData(Two, "Level3", "Level2", "Level3")]
    [InlineData(Two, "Level1", "Level3", "Level2")]
    [InlineData(Four, "Level3", "Level4", "Level3")]
    [InlineData(Four, "Level4", "Level1", "Level4")]
    public void NextLevel_follows_the_round_and_Restart_replays_the_saved_level(string round, string? saved, string next, string restarted)
    {
        // Restart and NextLevel each get a run of their own, since NextLevel changes the saved
        // level and both must begin from the same one.
        using (var run = GameRun.Start("Win", saved, library: Library(round)))
        {
            run.The<ButtonsController>().Restart();
            run.Host.Step(2);
            Assert.Equal(["Win", restarted], run.ScenesBuilt());
        }
        using (var run = GameRun.Start("Win", saved, library: Library(round)))
        {
            run.The<ButtonsController>().NextLevel();
            run.Host.Step(2);
            Assert.Equal(next, run.Services.Prefs.GetString(ButtonsController.CurrentLevelKey));
            Assert.Equal(["Win", next], run.ScenesBuilt());
        }
    }

    [Fact]
    public void A_level_outside_the_round_plays_as_itself_and_its_restart_plays_it_again()
    {
        // Three names Snack neither in its round nor among its extras, yet Snack still plays as
        // itself and does not give way to the saved Level2.
        using var run = GameRun.Start("Snack", "Level2", library: Library(Three));
        run.Host.Step(3);
        Assert.Equal(["Snack"], run.ScenesBuilt());

        // Its result scene's restart ("Play again") replays it, not the saved level.
        run.Services.Scenes.LoadScene("Win");
        run.Host.Step(2);
        run.The<ButtonsController>().Restart();
        run.Host.Step(2);
        Assert.Equal(["Snack", "Win", "Snack"], run.ScenesBuilt());
        // This restart is pressed in Snack itself, whereas the one before came from the result
        // scene.
        run.The<ButtonsController>().Restart();
        run.Host.Step(2);
        Assert.Equal(["Snack", "Win", "Snack", "Snack"], run.ScenesBuilt());

        Assert.Equal("Level2", run.Services.Prefs.GetString(ButtonsController.CurrentLevelKey));
        // The final value alone would miss a write that was later undone, so every traced write of
        // this key must carry Level2.
        Assert.DoesNotContain(run.Events("pref"), e => e.GetProperty("key").GetString() == ButtonsController.CurrentLevelKey && e.GetProperty("value").GetString() != "Level2");
    }

    /// <summary>
    /// Elements are counted from zero, so "element 1" is the second entry of the list.
    /// </summary>
    [Theory]
    [InlineData("""{ "round": ["Level1", "Level2"], """, "levels.json: not JSON")]
    [InlineData("""{ "round": [] }""", "levels.json: \"round\" needs at least one level")]
    [InlineData("""{ "extra": ["Snack"] }""", "levels.json: \"round\" is missing")]
    [InlineData("""{ "round": ["Level1", "Level1"] }""", "levels.json: \"round\" element 1: 'Level1' is listed twice")]
    [InlineData("""{ "round": ["Level1", 2] }""", "levels.json: \"round\" element 1: expected a scene name")]
    [InlineData("""{ "round": ["Level1"], "extra": ["Level1"] }""", "levels.json: \"extra\": 'Level1' is in the round already")]
    [InlineData("""{ "round": ["Level1"], "bonus": [] }""", "levels.json: unknown key \"bonus\": expected \"round\" and \"extra\"")]
    public void A_bad_round_file_is_one_line_naming_the_file(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => LevelRound.Parse(json, "levels.json"));
        // Only the start is compared, which leaves room for further detail after it, such as where
        // the JSON breaks off.
        Assert.StartsWith(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_round_naming_a_scene_the_game_lacks_is_a_fault()
    {
        // Parse accepts names without a scene, as it has no library to ask; Missing does that
        // check afterwards. Level1 and Snack exist in the library, so only Level9 and Gone are
        // reported, the round's faults before the extras'.
        var round = LevelRound.Parse("""{ "round": ["Level1", "Level9"], "extra": ["Snack", "Gone"] }""", "levels.json");

        Assert.Equal(
            ["levels.json: \"round\": there is no scene named 'Level9'", "levels.json: \"extra\": there is no scene named 'Gone'"],
            round.Missing(Library(Three), "levels.json"));
    }
}
