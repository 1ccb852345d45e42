using System.Collections.Immutable;
using Nosh.Engine.Scene;

namespace Nosh.Game.Level;

/// <summary>
/// Moves between the scenes: the level buttons of the levels and result scenes, and the
/// check that a level scene is the saved level. The saved "CurrentLevel" is the one
/// source of truth for which level is played; only <see cref="NextLevel"/> advances it.
/// </summary>
public sealed class ButtonsController : Component
{
    public const string CurrentLevelKey = "CurrentLevel";
    public const string MainMenuScene = "MainMenu";

    /// <summary>The level scenes in the order they are played; after the last comes the first.</summary>
    public static readonly ImmutableArray<string> LevelNames = ["Level1", "Level2", "Level3"];

    /// <summary>The options panel of a level; result scenes and the main menu have none.</summary>
    [SceneField] public SceneObject? OptionsPanel;
    /// <summary>The privacy panel of a level; result scenes and the main menu have none.</summary>
    [SceneField] public SceneObject? PrivacyPanel;

    /// <summary>Loads the saved level when this scene is another one.</summary>
    public void CheckLevel()
    {
        if (SavedLevel() != Services.Scenes.ActiveSceneName) Restart();
    }

    /// <summary>Loads the saved level again.</summary>
    public void Restart() => Services.Scenes.LoadScene(SavedLevel());

    public void MainMenu() => Services.Scenes.LoadScene(MainMenuScene);

    /// <summary>Saves the level after the saved one and loads it.</summary>
    public void NextLevel()
    {
        var index = LevelNames.IndexOf(SavedLevel());
        Services.Prefs.SetString(CurrentLevelKey, LevelNames[(index + 1) % LevelNames.Length]);
        Services.Scenes.LoadScene(SavedLevel());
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
    /// The saved level, "Level1" when none is saved. A saved text that names no level
    /// (an old or hand-edited preferences file) would leave the player stuck on a scene
    /// that does not exist, so it counts as "Level1" and the fault is logged.
    /// </summary>
    private string SavedLevel()
    {
        var saved = Services.Prefs.GetString(CurrentLevelKey, LevelNames[0]);
        if (LevelNames.Contains(saved)) return saved;
        Services.Log.Warning($"saved level '{saved}' is not a level; playing {LevelNames[0]}");
        return LevelNames[0];
    }
}
