/*
 * Checks the colour and pattern of the vision cones in the normal and colour-blind palettes. The
 * choice is a saved pref under ConePalette.ColorBlindKey, where 1 means colour-blind. The tests
 * set it before an alert, change it in the middle of a phase followed by RefreshFovPalette, or
 * switch it through the options panel with a scripted pointer. Cone colours are compared exactly,
 * so a read during a fade would fail.
 */
using Nosh.Engine.Rendering;
using Nosh.Game.Player;

namespace Nosh.Tests.Player;

public class ConePaletteTests
{
    /// <summary>
    /// The expected colours share the alpha 102, so a palette change must leave the cones'
    /// transparency alone.
    /// </summary>
    private static readonly Color White = new(255, 255, 255, 102);
    private static readonly Color Red = new(255, 0, 0, 102);
    private static readonly Color Yellow = new(255, 235, 4, 102);
    private static readonly Color Vermilion = new(213, 94, 0, 102);
    private static readonly Color SkyBlue = new(86, 180, 233, 102);

    /// <summary>Frames after an alert starts: the red phase settled, the yellow one settled, the white one settled.</summary>
    public static TheoryData<bool, int, Color, MaterialPattern> Phases => new()
    {
        { false, 200, Red, MaterialPattern.Plain },
        { false, 500, Yellow, MaterialPattern.Plain },
        { false, 800, White, MaterialPattern.Plain },
        { true, 200, Vermilion, MaterialPattern.Striped },
        { true, 500, SkyBlue, MaterialPattern.DashedEdge },
        { true, 800, White, MaterialPattern.Plain },
    };

    [Theory]
    [MemberData(nameof(Phases))]
    public void Each_alert_phase_shows_its_colour_and_mark_in_the_chosen_palette(bool colorBlind, int frames, Color color, MaterialPattern pattern)
    {
        using var run = PlayerRun.Fixture();
        run.Host.Services.Prefs.SetInt(ConePalette.ColorBlindKey, colorBlind ? 1 : 0);
        run.Host.Step(100);

        run.Player.CheckStatus();
        // Red ends at frame 360 and yellow at 660, so 200, 500 and 800 fall at least 140 frames
        // into their phases, after the fades.
        run.Host.Step(frames);

        Assert.Equal((color, pattern), (run.Player.FovMaterial!.Color, run.Player.FovMaterial.Pattern));
    }

    [Fact]
    public void Switching_the_palette_in_the_middle_of_a_phase_recolours_the_cones_at_once_and_back()
    {
        using var run = PlayerRun.Fixture();
        run.Player.CheckStatus();
        run.Host.Step(30);   // the fade to red is under way

        run.Host.Services.Prefs.SetInt(ConePalette.ColorBlindKey, 1);
        // No frame is stepped before the check below, so the refresh itself has to set the final
        // colour and pattern instead of starting a new fade.
        run.Player.RefreshFovPalette();
        Assert.Equal((Vermilion, MaterialPattern.Striped), (run.Player.FovMaterial!.Color, run.Player.FovMaterial.Pattern));
        run.Host.Step(60);   // the stopped fade does not pull it back to red
        Assert.Equal(Vermilion, run.Player.FovMaterial.Color);

        // Only 90 frames into the alert, so the phase is still red and the normal palette must
        // give plain red again.
        run.Host.Services.Prefs.SetInt(ConePalette.ColorBlindKey, 0);
        run.Player.RefreshFovPalette();
        Assert.Equal((Red, MaterialPattern.Plain), (run.Player.FovMaterial.Color, run.Player.FovMaterial.Pattern));
    }

    [Fact]
    public void The_switch_in_the_options_panel_saves_the_choice_and_shows_it_when_the_panel_opens_again()
    {
        // The gear button, then the switch on the panel's first row; then Resume, and the gear again.
        const string script = """
            20 down 488 828
            21 up 488 828
            30 down 422 727
            31 up 422 727
            40 down 270 550
            41 up 270 550
            """;
        using var run = PlayerRun.BuiltIn("Level1", script);
        // The last scripted event is at frame 41, so 45 frames play the whole script.
        run.Host.Step(45);
        Assert.Equal(1, run.Host.Services.Prefs.GetInt(ConePalette.ColorBlindKey));
        var toggle = run.Host.Scene!.Find("/Canvas/Options/Card/Colour Blind Row/Colour Blind Toggle")!.GetComponent<Nosh.Engine.Ui.UiToggle>()!;
        toggle.IsOn = false;   // as a panel left open elsewhere might show it

        // Opening the panel must load the saved choice into the toggle, replacing the false set
        // just above.
        run.Host.Scene.Find("/Canvas")!.GetComponent<Nosh.Game.Ui.UIController>()!.ActivateOptions();
        Assert.True(toggle.IsOn);
    }
}
