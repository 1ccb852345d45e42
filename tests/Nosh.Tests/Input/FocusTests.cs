/*
 * Drives menus and panels with pad buttons and checks which control has the focus and which panels
 * stay open. Some tests script presses by frame number through PadRun; others call Focus.Handle or
 * PanelKeys.Back directly, with no frame run between presses. PadRun's constructor already runs
 * frame 0, so a first Step(8) covers frames 1 to 8. Scripted tests therefore step just past a
 * press, read the state, and step on to the next one.
 */
using Nosh.Engine.Input;
using Nosh.Game.Ui;

namespace Nosh.Tests.Input;

/// <summary>Focus by pad and keyboard: its order in each menu and panel, its wrap, its pressing and the buttons that go back.</summary>
public class FocusTests
{
    /// <summary>
    /// Orders hold only the controls of the panel on top: with Erase Confirm open inside Options,
    /// just Yes and No are expected. The same path can differ by scene, so Options has five entries
    /// in MainMenu and eight in Level1.
    /// </summary>
    public static TheoryData<string, string, bool, string[]> Panels => new()
    {
        // scene, the panel opened (a path, or none), the tutorial seen, then the focus order
        { "MainMenu", "", true, ["Options Button", "Upgrade Button", "Start", "Levels Button"] },
        { "MainMenu", "/Canvas/Options", true, ["Sound Toggle", "Privacy", "Erase", "Close", "Quality Button"] },
        { "MainMenu", "/Canvas/Options/Erase Confirm", true, ["Yes", "No"] },
        { "MainMenu", "/Canvas/Privacy", true, ["Change", "Close"] },
        { "MainMenu", "/Canvas/Not Enough", true, ["OK"] },
        { "MainMenu", "/Canvas/Upgrade Dialog", true, ["Great"] },
        { "Level1", "", false, ["Dismiss"] },
        { "Level1", "/Canvas/Options", true, ["Colour Blind Toggle", "Sound Toggle", "Resume", "Privacy", "Main Menu", "Restart", "Erase", "Quality Button"] },
        { "Level1", "/Canvas/Options/Erase Confirm", true, ["Yes", "No"] },
        { "Level1", "/Canvas/Privacy", true, ["Ads Toggle", "Analytics Toggle", "Save", "Close"] },
        { "Win", "", true, ["Next Level", "Restart", "Main Menu"] },
        { "Lose", "", true, ["Restart", "Main Menu"] },
    };

    [Fact]
    public void The_consent_question_holds_the_focus_and_neither_Back_nor_Start_gets_past_it()
    {
        using var run = new PadRun("Level1", "2 button back\n4 button start\n6 button next", consentAnswered: false);
        var hud = run.Scene.FindAll<UIController>().Single();
        var consent = run.Scene.FindAll<ConsentDialog>().Single();

        // Frames 1 to 8 take in all three presses: Back at 2, Start at 4 and Next at 6.
        run.Host.Step(8);

        Assert.Equal(["Ads Toggle", "Analytics Toggle", "Accept", "Refuse", "Save"], run.FocusOrder());
        // A single Next ends on the second toggle, so the focus was already showing on the first
        // when it came.
        Assert.Equal("Analytics Toggle", run.Focused);
        Assert.True(consent.IsOpen);
        Assert.False(hud.Options!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Each_panel_takes_its_own_buttons_in_reading_order_and_the_focus_wraps_round(string scene, string panel, bool tutorialSeen, string[] order)
    {
        using var run = new PadRun(scene, "", tutorialSeen);
        // With no path the scene is tested as it starts, which for Level1 with the tutorial unseen
        // means its Dismiss button.
        if (panel.Length > 0) Open(run, panel);

        Assert.Equal(order, run.FocusOrder());

        // Next from the last comes back to the first; Previous from the first goes to the last.
        var visited = new List<string?>();
        run.Host.Focus.Handle(run.Scene, PadButtons.Next); // shows the focus on the first
        visited.Add(run.Focused);
        // One press per entry, after the one that showed the first, goes the whole way round and
        // ends on the first again.
        for (var i = 0; i < order.Length; i++)
        {
            run.Host.Focus.Handle(run.Scene, PadButtons.Next);
            visited.Add(run.Focused);
        }
        run.Host.Focus.Handle(run.Scene, PadButtons.Previous);
        visited.Add(run.Focused);

        // For Yes and No the visits are Yes, No, Yes, then No from Previous. A panel with one
        // button gives that button every time.
        Assert.Equal([.. order, order[0], order[^1]], visited);
    }

    private static void Open(PadRun run, string path)
    {
        // A confirmation lies inside its panel: both are open when it shows.
        var names = path.Trim('/').Split('/');
        // Starts at 2 to pass over the Canvas: "/Canvas/Options/Erase Confirm" opens
        // "/Canvas/Options" and then the full path. Outer panels must be open too, since a child
        // of an inactive object does not show.
        for (var i = 2; i <= names.Length; i++)
        {
            var obj = run.Scene.Find("/" + string.Join('/', names.Take(i)));
            // Only objects with a UiPanel are switched on; other steps of the path are left as
            // they are.
            if (obj?.GetComponent<Nosh.Engine.Ui.UiPanel>() != null) obj.SetActive(true);
        }
    }

    [Fact]
    public void The_d_pad_moves_between_rows_and_along_them_nearest_across()
    {
        using var run = new PadRun("Level1", "");
        Open(run, "/Canvas/Options/Erase Confirm");
        var focus = run.Host.Focus;
        var seen = new List<string?>();

        // The third press is the telling one: Down on No stays on No instead of going back to Yes.
        // The fourth then wraps from No to Yes, and the fifth wraps the other way.
        foreach (var press in new[] { PadButtons.Down, PadButtons.Right, PadButtons.Down, PadButtons.Right, PadButtons.Left, PadButtons.Up })
        {
            focus.Handle(run.Scene, press);
            seen.Add(run.Focused);
        }

        // One row: Down stays on the nearest across; Right and Left walk the row and wrap.
        Assert.Equal(["Yes", "No", "No", "Yes", "No", "No"], seen);
    }

    [Fact]
    public void Start_opens_the_options_with_the_focus_on_their_first_button_and_Confirm_presses_what_has_it()
    {
        // Start, then down past the two switches to Resume and press it: the options close and the game runs on.
        using var run = new PadRun("Level1", "5 button start\n10 button down\n11 button down\n15 button confirm");
        var hud = run.Scene.FindAll<UIController>().Single();

        // Runs frames 1 to 8, past Start at 5 but short of the first Down at 10. The values are
        // copied now because later frames change them.
        run.Host.Step(8);
        var (openAfterStart, focusAfterStart, paused) = (hud.Options!.ActiveSelf, run.Focused, run.Host.Clock.TimeScale);
        // Frames 9 to 12 hold both Downs, which lead from the first toggle over Sound Toggle to
        // Resume.
        run.Host.Step(4);
        var focusAfterDown = run.Focused;
        // Frames 13 to 17 hold the Confirm at 15.
        run.Host.Step(5);

        Assert.Equal((true, "Colour Blind Toggle", 0f), (openAfterStart, focusAfterStart, paused));
        Assert.Equal("Resume", focusAfterDown);
        Assert.False(hud.Options.ActiveSelf);
        Assert.Equal(1f, run.Host.Clock.TimeScale);
    }

    [Fact]
    public void Confirm_flips_a_focused_toggle_and_Back_closes_the_panel_on_top_first()
    {
        // The level's privacy panel over its options: next to the analytics toggle, flip it, then Back twice.
        using var run = new PadRun("Level1", "2 button start\n4 button next\n6 button confirm\n8 button back\n10 button back");
        var hud = run.Scene.FindAll<UIController>().Single();
        // Start at frame 2 opens the options, which must be up before the privacy panel goes over
        // them.
        run.Host.Step(2);
        hud.ActivatePrivacyPolicy(); // the options' Privacy button, pressed with the mouse
        // The starting values are read, not assumed, so the check is that analytics flips and ads
        // stays.
        var (ads, analytics) = (hud.Ads!.IsOn, hud.Analytics!.IsOn);

        // Frames 3 to 6: Next at 4 goes to the analytics toggle and Confirm at 6 flips it, with
        // both panels still open.
        run.Host.Step(4);
        var afterConfirm = (hud.Ads.IsOn, hud.Analytics.IsOn, hud.Privacy!.ActiveSelf, hud.Options!.ActiveSelf);
        // Frames 7 and 8 hold the first Back, which may close only the privacy panel; the second,
        // at 10, closes the options.
        run.Host.Step(2);
        var afterBack = (hud.Privacy.ActiveSelf, hud.Options.ActiveSelf);
        run.Host.Step(2);

        Assert.Equal((ads, !analytics, true, true), afterConfirm);
        Assert.Equal((false, true), afterBack);
        Assert.False(hud.Options.ActiveSelf);
        Assert.Equal(1f, run.Host.Clock.TimeScale);
    }

    [Theory]
    // scene, the panels opened (paths, in order), then what stays open after each Back
    [InlineData("MainMenu", "/Canvas/Options,/Canvas/Options/Erase Confirm", "Options|")]
    [InlineData("MainMenu", "/Canvas/Options,/Canvas/Privacy", "Options|")]
    [InlineData("MainMenu", "/Canvas/Not Enough", "|")]
    [InlineData("MainMenu", "/Canvas/Upgrade Dialog", "|")]
    [InlineData("Level1", "/Canvas/Options,/Canvas/Options/Erase Confirm", "Options|")]
    public void Back_closes_one_panel_a_press_from_the_top_and_then_nothing(string scene, string panels, string openAfter)
    {
        using var run = new PadRun(scene, "");
        var paths = panels.Split(',');
        foreach (var path in paths) run.Scene.Find(path)!.SetActive(true);
        // Lists the panels that really show: ActiveInHierarchy drops a confirmation whose outer
        // panel is closed, even if its own switch is on.
        string Open() => string.Join(",", paths.Select(p => run.Scene.Find(p)!).Where(o => o.ActiveInHierarchy).Select(o => o.Name));

        var seen = new List<string>();
        // Two presses for each case, joined by a bar: "Options|" means Options is left after the
        // first and nothing after the second. Where one panel was opened, "|" also shows that a
        // Back with nothing left to close does no harm.
        for (var i = 0; i < 2; i++)
        {
            Nosh.Game.Ui.PanelKeys.Back(run.Scene);
            seen.Add(Open());
        }

        Assert.Equal(openAfter, string.Join("|", seen));
        Assert.Equal(1f, run.Host.Clock.TimeScale);
    }

    [Fact]
    public void Start_opens_the_main_menus_options_and_closes_them_again()
    {
        using var run = new PadRun("MainMenu", "2 button start\n4 button start");
        var menu = run.Scene.FindAll<MainMenu>().Single();

        // Frames 1 and 2 reach the first Start; the next two reach the second, so the state
        // between them has to be read here.
        run.Host.Step(2);
        var opened = menu.OptionsMenu!.ActiveSelf;
        run.Host.Step(2);

        Assert.True(opened);
        Assert.False(menu.OptionsMenu.ActiveSelf);
    }

    [Fact]
    public void A_pointer_press_hides_the_highlight_and_the_next_focus_key_moves_on_from_where_it_was()
    {
        using var run = new PadRun("MainMenu", "1 button next\n2 button next\n4 down 5 5\n5 up 5 5\n7 button next");

        // The first Next only shows the focus on Options Button, and the second moves it to
        // Upgrade Button.
        run.Host.Step(2);
        var before = run.Focused;
        run.Host.Step(2);
        var afterPress = run.Focused;
        // Frames 5 to 7 take in the pointer's release and one Next. It lands on Start, the entry
        // after Upgrade Button, so the place was kept while the highlight was hidden.
        run.Host.Step(3);

        Assert.Equal(("Upgrade Button", null, "Start"), (before, afterPress, run.Focused));
    }

    [Fact]
    public void In_a_level_with_nothing_open_the_focus_keys_leave_the_HUD_alone()
    {
        using var run = new PadRun("Level1", "1 button next\n2 button confirm\n3 button confirm");
        var hud = run.Scene.FindAll<UIController>().Single();

        // All three presses fall in these frames. Had the focus reached the gear button, a Confirm
        // could have opened the options.
        run.Host.Step(5);

        Assert.Null(run.Focused);
        Assert.False(hud.Options!.ActiveSelf);
        Assert.Equal(1f, run.Host.Clock.TimeScale);
    }
}
