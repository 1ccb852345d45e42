using System.Collections.Immutable;
using Nosh.Engine.Scene;

namespace Nosh.Game.Level;

/// <summary>
/// Moves between the scenes: the level buttons of the levels and result scenes, and the
/// check that a level scene is the saved level. The saved "CurrentLevel" is the one
/// source of truth for which level of the round is played; only <see cref="NextLevel"/>
/// advances it. A level outside the round (an extra level, a player's own) plays as itself
/// and never changes it.
/// </summary>
public sealed class ButtonsController : Component
{
    public const string CurrentLevelKey = "CurrentLevel";
    public const string MainMenuScene = "MainMenu";

    /// <summary>The options panel of a level; result scenes and the main menu have none.</summary>
    [SceneField] public SceneObject? OptionsPanel;
    /// <summary>The privacy panel of a level; result scenes and the main menu have none.</summary>
    [SceneField] public SceneObject? PrivacyPanel;

    /// <summary>Loads the saved level when this scene is another level of the round; any other level plays as itself.</summary>
    public void CheckLevel()
    {
        var round = LevelRound.Of(Services);
        var active = Services.Scenes.ActiveSceneName;
        if (!round.Contains(active)) return;
        if (SavedLevel(round) != active) Restart();
    }

    /// <summary>
    /// Loads the saved level again; in a level outside the round, or in the result scene
    /// after one, loads that level again instead.
    /// </summary>
    public void Restart()
    {
        var round = LevelRound.Of(Services);
        var played = LevelRecord.LevelPlayed(Services);
        Services.Scenes.LoadScene(played != null && !round.Contains(played) && Services.Library.HasScene(played) ? played : SavedLevel(round));
    }

    public void MainMenu() => Services.Scenes.LoadScene(MainMenuScene);

    /// <summary>Opens the main menu with its list of levels open.</summary>
    public void Levels()
    {
        Services.Session.SetString(Ui.LevelsPanel.OpenNote, "yes");
        Services.Scenes.LoadScene(MainMenuScene);
    }

    /// <summary>Saves the level after the saved one and loads it.</summary>
    public void NextLevel()
    {
        var round = LevelRound.Of(Services);
        Services.Prefs.SetString(CurrentLevelKey, round.After(SavedLevel(round)));
        Services.Scenes.LoadScene(SavedLevel(round));
    }

    public void OptionsPanelState(bool state) => OptionsPanel?.SetActive(state);

    public void PrivacyPanelState(bool state) => PrivacyPanel?.SetActive(state);

    /// <summary>Erases every saved preference and goes back to the main menu.</summary>
    public void DeleteAllData()
    {
        Services.Prefs.DeleteAll();
        Services.Scenes.LoadScene(MainMenuScene);
    }

    /// <summary>
    /// The saved level, the round's first when none is saved. A saved text that names no
    /// level of the round (an old or hand-edited preferences file) would leave the player
    /// stuck on a scene that does not exist, so it counts as the first and the fault is logged.
    /// </summary>
    private string SavedLevel(LevelRound round)
    {
        var saved = Services.Prefs.GetString(CurrentLevelKey, round.First);
        if (round.Contains(saved)) return saved;
        Services.Log.Warning($"saved level '{saved}' is not a level; playing {round.First}");
        return round.First;
    }
}
