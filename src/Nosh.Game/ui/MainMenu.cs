using System.Globalization;
using Nosh.Engine.Scene;
using Nosh.Engine.Ui;
using Nosh.Game.Audio;
using Nosh.Game.Level;

namespace Nosh.Game.Ui;

/// <summary>
/// The main menu: the saved point balance, a shop that sells a fixed sequence of upgrades
/// one after another, the options and privacy panels, the erasing of all saved data, and
/// the start of the game. The saved "UpgradeState" counts the upgrades bought and picks
/// the display shown; nothing in the levels reads it.
/// </summary>
public sealed class MainMenu : Component
{
    public const string UpgradeStateKey = "UpgradeState";

    /// <summary>The upgrade displays: element i shows while i upgrades have been bought. Its length is the number of states.</summary>
    [SceneField] public List<SceneObject> UpgradeList = new();
    /// <summary>Element i is the icon of the upgrade bought at state i, shown in the purchase dialog.</summary>
    [SceneField] public List<string> UpgradeIcons = new();
    /// <summary>Element i is the purchase dialog's text for the upgrade bought at state i.</summary>
    [SceneField] public List<string> UpgradeTexts = new();
    /// <summary>Element i is the price, in points, of the upgrade bought at state i; the last is shown but never paid.</summary>
    [SceneField] public List<int> UpgradePriceList = new();
    [SceneField(Required = true)] public TextLabel? PriceText;
    [SceneField(Required = true)] public TextLabel? PointText;
    [SceneField(Required = true)] public SceneObject? UpgradeButton;
    /// <summary>The insufficient-balance message (yetersiz bakiye).</summary>
    [SceneField(Required = true)] public SceneObject? YetersizBakiyeUI;
    [SceneField(Required = true)] public SceneObject? UpgradeDialog;
    [SceneField(Required = true)] public UiImage? UpgradeImage;
    [SceneField(Required = true)] public TextLabel? UpgradeText;
    [SceneField(Required = true)] public SceneObject? OptionsMenu;
    [SceneField(Required = true)] public SceneObject? PrivacyPanel;
    /// <summary>Upgrades bought, as last read from the saved "UpgradeState".</summary>
    public int UpgradeState;
    /// <summary>The balance, as last read from the saved "Point".</summary>
    public int Point;
    private SoundController? soundController;

    /// <summary>The last state: nothing more to buy.</summary>
    private int LastState => UpgradeList.Count - 1;

    protected override void OnStart()
    {
        UpdateUI();
        soundController = SoundManager.Find(Scene, this);
    }

    /// <summary>Loads the first level; a level that is not the saved one loads the saved one.</summary>
    public void StartGame() => Services.Scenes.LoadScene(LevelRound.Of(Services).First);

    /// <summary>Buys the upgrade of the current state, if the balance pays for it.</summary>
    public void Upgrade()
    {
        // The purchase button is hidden at the last state; a call from elsewhere buys nothing either.
        if (UpgradeState >= LastState) return;
        var price = UpgradePriceList[UpgradeState];
        if (Point < price)
        {
            YetersizBakiyeUI!.SetActive(true);
            return;
        }
        SetUpgradeDialog();
        Services.Prefs.SetInt(GameController.PointKey, Points.Spend(Point, price));
        // The state as shown, which is the saved one unless that was out of range.
        var bought = UpgradeState + 1;
        Services.Prefs.SetInt(UpgradeStateKey, bought);
        Services.Analytics1.Design("Upgrade seviyesi: ", bought);
        Services.Analytics2.Custom("Upgrade_Level: ", bought);
        UpdateUI();
    }

    /// <summary>Hides a panel: the purchase dialog, the insufficient-balance message or the erase confirmation.</summary>
    public void ClosePanel(SceneObject panel) => panel.SetActive(false);

    public void OptionsPanelState(bool state) => OptionsMenu!.SetActive(state);

    public void PrivacyPanelState(bool state) => PrivacyPanel!.SetActive(state);

    /// <summary>
    /// Erases every saved preference and opens the main menu again, at state 0 with no points
    /// and the consent question to answer anew. The erase is reported under the consent the
    /// player had given before asking for it: without analytics consent, not at all.
    /// </summary>
    public void DeleteAllData()
    {
        using (Services.Consent.Hold())
        {
            Services.Prefs.DeleteAll();
            Services.Scenes.LoadScene(ButtonsController.MainMenuScene);
            Services.Analytics1.Design("PersonAskedForDeleteData: Player ID: ", 1);
        }
    }

    private void UpdateUI()
    {
        CloseAllUpgrades();
        CheckUpgrade();
        CheckMoney();
        if (UpgradeState >= LastState) UpgradeButton!.SetActive(false);
    }

    private void CloseAllUpgrades()
    {
        foreach (var upgrade in UpgradeList) upgrade.SetActive(false);
    }

    private void CheckUpgrade()
    {
        var saved = Services.Prefs.GetInt(UpgradeStateKey, 0);
        UpgradeState = Math.Clamp(saved, 0, LastState);
        if (UpgradeState != saved)
            Services.Log.Warning($"saved upgrade state {saved} is not from 0 to {LastState}; showing {UpgradeState}");
        ShowUpgradeScene(UpgradeState);
        PriceText!.Text = Decimal(UpgradePriceList[UpgradeState]);
        Services.Analytics2.Custom("Upgrade_Level: ", saved);
    }

    private void ShowUpgradeScene(int index) => UpgradeList[index].SetActive(true);

    private void CheckMoney()
    {
        Point = Services.Prefs.GetInt(GameController.PointKey, 0);
        PointText!.Text = Decimal(Point);
    }

    /// <summary>The dialog shows the upgrade just bought: the one of the state before the purchase.</summary>
    private void SetUpgradeDialog()
    {
        soundController!.PlaySound("Upgrade");
        UpgradeImage!.Icon = UpgradeIcons[UpgradeState];
        UpgradeText!.Text = UpgradeTexts[UpgradeState];
        UpgradeDialog!.SetActive(true);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected override void Validate(SceneFaults faults)
    {
        var n = UpgradeList.Count;
        if (n == 0)
        {
            faults.Field(nameof(UpgradeList), "needs at least one upgrade display");
            return;
        }
        for (var i = 0; i < n; i++)
        {
            if (UpgradeList[i] == null) faults.Field(nameof(UpgradeList), $"element {i} names no object");
        }
        if (UpgradePriceList.Count < n)
            faults.Field(nameof(UpgradePriceList), $"needs a price for each of the {n} upgrade displays, got {UpgradePriceList.Count}");
        for (var i = 0; i < UpgradePriceList.Count; i++)
        {
            if (UpgradePriceList[i] < 0) faults.Field(nameof(UpgradePriceList), $"element {i} is {UpgradePriceList[i]}; a price is never negative");
        }
        if (UpgradeIcons.Count < n - 1)
            faults.Field(nameof(UpgradeIcons), $"needs an icon for each of the {n - 1} upgrades to buy, got {UpgradeIcons.Count}");
        if (UpgradeTexts.Count < n - 1)
            faults.Field(nameof(UpgradeTexts), $"needs a text for each of the {n - 1} upgrades to buy, got {UpgradeTexts.Count}");
    }
}
