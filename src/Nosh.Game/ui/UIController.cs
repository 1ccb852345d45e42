using Nosh.Engine.Scene;
using Nosh.Engine.Ui;
using Nosh.Game.Level;
using Nosh.Game.Player;

namespace Nosh.Game.Ui;

/// <summary>
/// The level's HUD: the icons of the foods that the level asks for, each with an eaten
/// mark (child 0 of the icon's child 0), and the answer whether the meal is complete; the
/// tutorial of the very first level start; the options panel, which pauses the game; the
/// privacy panel with the two consent toggles; the erasing of all saved data.
/// </summary>
public sealed class UIController : Component
{
    public const string FirstTimeKey = "FirstTime";
    public const string AdsKey = "Ads";
    public const string AnalyticsKey = "Analytics";

    [SceneField(Required = true)] public SceneObject? HamburgerIcon;
    [SceneField(Required = true)] public SceneObject? CakeIcon;
    [SceneField(Required = true)] public SceneObject? BeefIcon;
    [SceneField(Required = true)] public SceneObject? HamburgerIconStart;
    [SceneField(Required = true)] public SceneObject? CakeIconStart;
    [SceneField(Required = true)] public SceneObject? BeefIconStart;

    /// <summary>Whether the level asks for hamburger.</summary>
    [SceneField] public bool Hamburger;
    [SceneField] public bool Cake;
    [SceneField] public bool Beef;

    /// <summary>The first-time tutorial panel. A HUD without one (a test level) leaves the tutorial to the next level that has it.</summary>
    [SceneField] public SceneObject? Tutorial;
    /// <summary>The options panel; open, the game is paused.</summary>
    [SceneField] public SceneObject? Options;
    /// <summary>The privacy panel, which holds the two consent toggles.</summary>
    [SceneField] public SceneObject? Privacy;
    [SceneField] public UiToggle? Ads;
    [SceneField] public UiToggle? Analytics;
    /// <summary>The colour-blind cones switch on the options panel; it saves itself when flipped.</summary>
    [SceneField] public UiToggle? ColorBlind;

    protected override void OnStart()
    {
        ShowColorBlind();
        ShowTutorialOnFirstStart();
        ShowFood(HamburgerIcon!, HamburgerIconStart!, Hamburger);
        ShowFood(CakeIcon!, CakeIconStart!, Cake);
        ShowFood(BeefIcon!, BeefIconStart!, Beef);
    }

    /// <summary>
    /// Marks a food as eaten by its dish name ("Hamburger", "Cake", "Beef", exactly); the
    /// mark goes on even when the level does not ask for that food. Other names do nothing.
    /// </summary>
    public void ActivateFoodIcons(string? foodName)
    {
        switch (foodName)
        {
            case "Hamburger": ActivateSecondChild(HamburgerIcon!); break;
            case "Beef": ActivateSecondChild(BeefIcon!); break;
            case "Cake": ActivateSecondChild(CakeIcon!); break;
        }
    }

    /// <summary>
    /// True when every food the level asks for shows its eaten mark; a level that asks for
    /// none never completes. Logs the answer.
    /// </summary>
    public bool CheckComplete()
    {
        var result = false;
        foreach (var (asked, icon) in new[] { (Hamburger, HamburgerIcon!), (Beef, BeefIcon!), (Cake, CakeIcon!) })
        {
            if (!asked) continue;
            if (!EatenMark(icon).ActiveSelf) return false;
            result = true;
        }
        Services.Log.Write("Return " + (result ? "True" : "False"));
        return result;
    }

    /// <summary>The foods the level asks for that are not eaten yet, in the HUD's order (hamburger, cake, beef).</summary>
    public List<string> MissingFoods()
    {
        var missing = new List<string>();
        foreach (var (asked, icon, name) in new[] { (Hamburger, HamburgerIcon!, "Hamburger"), (Cake, CakeIcon!, "Cake"), (Beef, BeefIcon!, "Beef") })
        {
            if (asked && !EatenMark(icon).ActiveSelf) missing.Add(name);
        }
        return missing;
    }

    /// <summary>Opens the options panel and pauses the game.</summary>
    public void ActivateOptions()
    {
        Options?.SetActive(true);
        ShowColorBlind();
        Services.Clock.TimeScale = 0;
    }

    /// <summary>Closes the options panel and lets the game run again.</summary>
    public void CloseOptions()
    {
        Options?.SetActive(false);
        Services.Clock.TimeScale = 1;
    }

    /// <summary>Saves the colour-blind switch as it stands and recolours the cones at once.</summary>
    public void SetColorBlind()
    {
        if (ColorBlind == null) return;
        Services.Prefs.SetInt(ConePalette.ColorBlindKey, ColorBlind.IsOn ? 1 : 0);
        Scene.FindWithTag("Player")?.GetComponent<PlayerController>()?.RefreshFovPalette();
    }

    private void ShowColorBlind()
    {
        if (ColorBlind != null) ColorBlind.IsOn = Services.Prefs.GetInt(ConePalette.ColorBlindKey, 0) == 1;
    }

    /// <summary>Leaves the level for the main menu, unpaused.</summary>
    public void MainMenu()
    {
        Services.Clock.TimeScale = 1;
        Services.Scenes.LoadScene(ButtonsController.MainMenuScene);
    }

    /// <summary>Plays the saved level again from its start, unpaused, as the level buttons' restart does.</summary>
    public void Restart()
    {
        Services.Clock.TimeScale = 1;
        var buttons = Scene.FindAll<ButtonsController>().FirstOrDefault();
        if (buttons != null) buttons.Restart();
        else Services.Scenes.LoadScene(Services.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Opens the privacy panel with the toggles as saved: on only for a saved 1, so off when
    /// the player has not answered or a value other than 1 is saved.
    /// </summary>
    public void ActivatePrivacyPolicy()
    {
        Privacy?.SetActive(true);
        if (Ads != null) Ads.IsOn = Services.Consent.Ads;
        if (Analytics != null) Analytics.IsOn = Services.Consent.Analytics;
    }

    public void ClosePrivacyPolicy() => Privacy?.SetActive(false);

    /// <summary>
    /// Saves both consent toggles, 1 for on and 0 for off, as the player's answer: what it
    /// now allows starts at once, and what it refuses is neither recorded nor sent from now
    /// on. Flipping a toggle alone saves nothing.
    /// </summary>
    public void SaveAllData()
    {
        if (Ads == null || Analytics == null) return;
        Services.Consent.Save(Ads.IsOn, Analytics.IsOn);
    }

    /// <summary>Erases every saved preference and goes to the main menu, unpaused.</summary>
    public void DeleteAllData()
    {
        Services.Prefs.DeleteAll();
        Services.Clock.TimeScale = 1;
        Services.Scenes.LoadScene(ButtonsController.MainMenuScene);
    }

    private void ShowTutorialOnFirstStart()
    {
        if (Tutorial == null) return;
        if (Services.Prefs.GetInt(FirstTimeKey, 0) == 0)
        {
            Tutorial.SetActive(true);
            Services.Prefs.SetInt(FirstTimeKey, 1);
        }
        else
        {
            Tutorial.SetActive(false);
        }
    }

    private void ActivateSecondChild(SceneObject parent) => EatenMark(parent).SetActive(true);

    private static void ShowFood(SceneObject icon, SceneObject startIcon, bool asked)
    {
        icon.SetActive(asked);
        EatenMark(icon).SetActive(false);
        startIcon.SetActive(asked);
    }

    private static SceneObject EatenMark(SceneObject icon) => icon.GetChild(0).GetChild(0);

    protected override void Validate(SceneFaults faults)
    {
        CheckMark(faults, nameof(HamburgerIcon), HamburgerIcon);
        CheckMark(faults, nameof(CakeIcon), CakeIcon);
        CheckMark(faults, nameof(BeefIcon), BeefIcon);
        if (Privacy != null && Ads == null) faults.Field(nameof(Ads), "the privacy panel needs its ads toggle");
        if (Privacy != null && Analytics == null) faults.Field(nameof(Analytics), "the privacy panel needs its analytics toggle");
    }

    private static void CheckMark(SceneFaults faults, string field, SceneObject? icon)
    {
        if (icon == null) return;
        if (icon.ChildCount == 0 || icon.GetChild(0).ChildCount == 0)
            faults.Field(field, $"'{icon.Path}' needs a child with a child of its own, the eaten mark");
    }
}
