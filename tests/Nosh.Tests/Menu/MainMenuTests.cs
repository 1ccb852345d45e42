/*
 * Tests the menu's shop, panels, erase and start, mostly through MenuRun, which stores the saved
 * values, starts the menu and steps it once before a test touches it. A test then calls the menu's
 * methods as its buttons would and compares three results: what the menu shows (Shown), what the
 * preferences hold, and what the trace recorded in order (Reports and Describe). The tests of shop
 * limits and of the shipped shop build their own hosts, since the first must fail while loading
 * and the second needs the real scene.
 */
using System.Text.Json;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Scene;
using Nosh.Game.Level;
using Nosh.Game.Ui;

namespace Nosh.Tests.Menu;

/// <summary>The main menu's shop: upgrades bought one after another, the balance, the reports, the erase and the start.</summary>
public class MainMenuTests
{
    /// <summary>What the menu shows: the state, the balance label, the one display shown, the price label, the button and the message.</summary>
    private static (int, string, string, string, bool, bool) Shown(MainMenu menu) =>
        (menu.UpgradeState, menu.PointText!.Text, menu.UpgradeList.Single(d => d.ActiveSelf).Name, menu.PriceText!.Text,
         menu.UpgradeButton!.ActiveSelf, menu.YetersizBakiyeUI!.ActiveSelf);

    /// <summary>
    /// Keeps analytics and preference events in trace order and drops writes to the two consent
    /// keys, which are no part of the shop. An event without a key, such as the erase, passes the
    /// filter.
    /// </summary>
    private static List<string> Reports(MenuRun run) => run.Events()
        .Where(e => e.GetProperty("type").GetString() is "analytics" or "pref")
        .Where(e => !(e.TryGetProperty("key", out var key) && key.GetString() is UIController.AdsKey or UIController.AnalyticsKey))
        .Select(Describe).ToList();

    /// <summary>
    /// Turns an event into one line that is easy to compare: a stored value becomes "Point=300", an
    /// erase becomes "erase", and an analytics event becomes its client, kind, quoted name and
    /// value, as in "1 design 'Upgrade seviyesi: ' 1".
    /// </summary>
    private static string Describe(JsonElement e) => e.GetProperty("type").GetString() == "pref"
        ? e.TryGetProperty("erase", out _) ? "erase" : $"{e.GetProperty("key").GetString()}={e.GetProperty("value")}"
        : $"{e.GetProperty("client")} {e.GetProperty("event").GetString()} '{e.GetProperty("name").GetString()}' {e.GetProperty("value")}";

    /// <summary>
    /// The rows sit on the edges of the prices 100 and 250. With 349 points the first purchase
    /// leaves 249, one short of 250, so the second is refused with the message. With 1000 points
    /// two purchases leave 1000 - 100 - 250 = 650, and the third does nothing, without a message,
    /// because the last state sells nothing.
    /// </summary>
    [Theory]
    // balance, purchases tried, then: state, balance, display shown, price shown, button shown, message shown
    [InlineData(99, 1, 0, 99, "Upgrade 0", "100", true, true)]
    [InlineData(100, 1, 1, 0, "Upgrade 1", "250", true, false)]
    [InlineData(349, 2, 1, 249, "Upgrade 1", "250", true, true)]
    [InlineData(350, 2, 2, 0, "Upgrade 2", "400", false, false)]
    [InlineData(1000, 3, 2, 650, "Upgrade 2", "400", false, false)]
    public void Purchases_walk_the_upgrades_in_order_while_the_balance_pays(
        int points, int purchases, int state, int balance, string display, string price, bool button, bool poor)
    {
        using var run = new MenuRun(points);
        var menu = run.Menu();

        for (var i = 0; i < purchases; i++) menu.Upgrade();

        var prefs = run.Host.Services.Prefs;
        // Shown picks the visible display with Single, so the test also fails if two displays are
        // shown at once or none is.
        Assert.Equal((state, balance.ToString(), display, price, button, poor), Shown(menu));
        // The saved values must agree with the labels, or the next start of the menu would show
        // another state.
        Assert.Equal((state, balance), (prefs.GetInt(MainMenu.UpgradeStateKey), prefs.GetInt(GameController.PointKey)));
    }

    [Fact]
    public void Each_purchase_saves_then_reports_and_its_dialog_shows_the_upgrade_just_bought()
    {
        using var run = new MenuRun(points: 400);
        var menu = run.Menu();
        var dialogs = new List<(string, string, bool)>();

        menu.Upgrade();
        dialogs.Add((menu.UpgradeImage!.Icon, menu.UpgradeText!.Text, menu.UpgradeDialog!.ActiveSelf));
        // The dialog is closed between the purchases, so the second true shows that the second
        // purchase opened it again.
        menu.ClosePanel(menu.UpgradeDialog);
        menu.Upgrade();
        dialogs.Add((menu.UpgradeImage.Icon, menu.UpgradeText.Text, menu.UpgradeDialog.ActiveSelf));

        Assert.Equal([("cake", "Cake!", true), ("beef", "Beef!", true)], dialogs);
        // The first line holds what came before any purchase: the balance stored by MenuRun and
        // the report of state 0 as the menu opened. Each purchase then writes the balance (400 -
        // 100 = 300, 300 - 250 = 50), then the state, then its reports, with the custom one twice.
        Assert.Equal(
            [
                "Point=400", "2 custom 'Upgrade_Level: ' 0",
                "Point=300", "UpgradeState=1", "1 design 'Upgrade seviyesi: ' 1", "2 custom 'Upgrade_Level: ' 1", "2 custom 'Upgrade_Level: ' 1",
                "Point=50", "UpgradeState=2", "1 design 'Upgrade seviyesi: ' 2", "2 custom 'Upgrade_Level: ' 2", "2 custom 'Upgrade_Level: ' 2",
            ],
            Reports(run));
        // Reports leaves sounds out, so they are counted here, one for each purchase.
        Assert.Equal(2, run.Events().Count(e => e.GetProperty("type").GetString() == "sound" && e.GetProperty("name").GetString() == "Upgrade"));
    }

    [Fact]
    public void Too_few_points_show_the_message_until_it_is_closed_and_save_send_and_play_nothing()
    {
        // State 1 asks 250, so 40 points cannot pay for the next upgrade.
        using var run = new MenuRun(points: 40, upgradeState: 1);
        var menu = run.Menu();
        // The trace holds saves, reports and sounds alike, so an unchanged count rules out all
        // three at once.
        var before = run.Events().Count;

        menu.Upgrade();
        // Read before ClosePanel, which hides the same object.
        var shown = menu.YetersizBakiyeUI!.ActiveSelf;
        menu.ClosePanel(menu.YetersizBakiyeUI);

        Assert.Equal((true, false, false), (shown, menu.YetersizBakiyeUI.ActiveSelf, menu.UpgradeDialog!.ActiveSelf));
        Assert.Equal(before, run.Events().Count);
    }

    [Fact]
    public void Erasing_all_data_reports_after_the_erase_and_reopens_the_menu_at_the_start()
    {
        using var run = new MenuRun(points: 500, upgradeState: 2, savedLevel: "Level3");

        run.Menu().DeleteAllData();
        // The menu is reloaded during this step; the menu object has to be fetched again
        // afterwards, because the earlier one belongs to the scene that was left.
        run.Host.Step();

        var menu = run.Menu();
        Assert.Equal((0, "0", "Upgrade 0", "100", true, false), Shown(menu));
        Assert.False(run.Host.Services.Prefs.HasKey(ButtonsController.CurrentLevelKey));
        // Everything before the erase is skipped, so the list starts with the erase itself and
        // shows that the report follows it.
        var tail = run.Events().SkipWhile(e => !e.TryGetProperty("erase", out _))
            .Select(e => e.GetProperty("type").GetString() == "scene" ? "scene " + e.GetProperty("name").GetString() : Describe(e))
            .Where(s => !s.StartsWith("sound", StringComparison.Ordinal));
        Assert.Equal(
            // The reloaded menu's "Upgrade_Level: " waits for the consent the erase took away.
            ["erase", "1 design 'PersonAskedForDeleteData: Player ID: ' 1", "scene MainMenu"],
            tail);
    }

    [Theory]
    [InlineData(null, new[] { "MainMenu", "Level1" })]
    [InlineData("Level2", new[] { "MainMenu", "Level1", "Level2" })]
    public void Start_opens_the_first_level_which_makes_way_for_the_saved_one(string? saved, string[] built)
    {
        using var run = new MenuRun(savedLevel: saved);

        run.Menu().StartGame();
        // Level1 is built first even when Level2 is saved, and hands over to it in a later frame,
        // so one step would not be enough to see both.
        run.Host.Step(3);

        var scenes = run.Events().Where(e => e.GetProperty("type").GetString() == "scene").Select(e => e.GetProperty("name").GetString());
        Assert.Equal(built, scenes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_panel_buttons_show_and_hide_their_own_panel(bool state)
    {
        using var run = new MenuRun();
        var menu = run.Menu();
        // Both panels start opposite to the wanted state, so each call has to change something,
        // and the first comparison shows that the options call left the privacy panel alone.
        menu.OptionsMenu!.SetActive(!state);
        menu.PrivacyPanel!.SetActive(!state);

        menu.OptionsPanelState(state);
        Assert.Equal((state, !state), (menu.OptionsMenu.ActiveSelf, menu.PrivacyPanel.ActiveSelf));
        menu.PrivacyPanelState(state);
        Assert.Equal((state, state), (menu.OptionsMenu.ActiveSelf, menu.PrivacyPanel.ActiveSelf));
    }

    [Theory]
    // a saved state outside 0 to 2 (a hand-edited or older file) shows the nearest one; a purchase goes on from there
    [InlineData(7, 2, false, 2)]
    [InlineData(-3, 0, true, 1)]
    public void A_saved_state_out_of_range_shows_the_nearest_one_and_is_logged(int saved, int shown, bool buys, int after)
    {
        // The 1000 points pay for any upgrade, so the saved state alone decides the result: 7
        // becomes 2, where nothing is left to buy, and -3 becomes 0, from where a purchase leads
        // to 1.
        using var run = new MenuRun(points: 1000, upgradeState: saved);
        var menu = run.Menu();

        Assert.Equal(shown, menu.UpgradeState);
        Assert.Contains($"warning: saved upgrade state {saved} is not from 0 to 2; showing {shown}", run.Host.Services.Log.Lines);
        Assert.Equal(buys, menu.UpgradeButton!.ActiveSelf);
        menu.Upgrade();
        Assert.Equal(after, menu.UpgradeState);
    }

    /// <summary>
    /// Each row replaces one list of an otherwise valid shop. Three displays mean two upgrades to
    /// buy, since the first display stands for state 0; icons and texts therefore need two
    /// elements, but prices need three, because the last state still shows a price.
    /// </summary>
    [Theory]
    [InlineData(""", "UpgradeList": [] """, "MainMenu.UpgradeList", "at least one upgrade display")]
    [InlineData(""", "UpgradePriceList": [100, 250] """, "MainMenu.UpgradePriceList", "each of the 3 upgrade displays, got 2")]
    [InlineData(""", "UpgradePriceList": [100, -5, 400] """, "MainMenu.UpgradePriceList", "element 1 is -5")]
    [InlineData(""", "UpgradeIcons": ["cake"] """, "MainMenu.UpgradeIcons", "each of the 2 upgrades to buy, got 1")]
    [InlineData(""", "UpgradeTexts": [] """, "MainMenu.UpgradeTexts", "each of the 2 upgrades to buy, got 0")]
    public void A_shop_that_breaks_its_limits_is_a_scene_fault(string fields, string field, string message)
    {
        // MenuRun starts the scene in its constructor, so the exception would escape before there
        // was a run to examine; a plain host lets Start be called inside the assertion.
        using var host = TestHost.New(TestHost.Options(MenuRun.Library(MenuRun.MenuObjects(fields))));

        var error = Assert.Throws<SceneLoadException>(() => host.Start(ButtonsController.MainMenuScene));

        // One broken list must give exactly one fault, without others following from it.
        var fault = Assert.Single(error.Faults);
        Assert.Equal(("/Menu", field), (fault.ObjectPath, fault.Field));
        Assert.Contains(message, fault.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_shipped_shop_shows_the_price_at_every_state_also_the_last_where_nothing_is_sold(int state)
    {
        using var host = TestHost.New(TestHost.Options(TestHost.BuiltInScenes()) with
        {
            StrictErrors = true,
        });
        Nosh.Tests.Services.ConsentGiven.Answer(host);
        // The state is stored before Start, because the menu takes it up as it opens.
        host.Services.Prefs.SetInt(MainMenu.UpgradeStateKey, state);
        host.Start(ButtonsController.MainMenuScene);
        host.Step();
        var menu = host.Scene!.FindAll<MainMenu>().Single();

        Assert.Equal(state < menu.UpgradeList.Count - 1, menu.UpgradeButton!.ActiveInHierarchy);
        // ActiveInHierarchy also counts hidden parents, so this fails if the label sits beneath
        // something that is hidden along with the button.
        Assert.True(menu.PriceText!.Owner.ActiveInHierarchy, $"the price label {menu.PriceText.Owner.Path} is hidden at state {state}");
        Assert.Equal(menu.UpgradePriceList[state].ToString(), menu.PriceText.Text);
    }
}
