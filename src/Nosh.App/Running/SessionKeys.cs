using Nosh.Engine.Hosting;
using Nosh.Game.Ui;

namespace Nosh.App.Running;

/// <summary>
/// The keys that act on the game outside the pointer, by the name a recording gives them:
/// "escape" works the HUD's panels. The window presses them, and so does a replay.
/// </summary>
internal static class SessionKeys
{
    public const string Escape = "escape";

    public static void Press(GameHost host, string name)
    {
        if (name == Escape) PressEscape(host);
        else host.Services.Log.Warning($"the recording presses key '{name}', which the game does not know; skipped");
    }

    /// <summary>
    /// Esc in a level works the HUD's panels: it closes the innermost open panel (a
    /// confirmation or the tutorial), else the privacy panel when that is open, else the
    /// options panel when that is open, else opens the options (which pauses the game).
    /// Menus and result screens have no HUD, and there Esc does nothing; nor does it while the
    /// consent question is open.
    /// </summary>
    private static void PressEscape(GameHost host)
    {
        // The consent question waits for an answer: Esc neither closes it nor opens the options under it.
        if (host.Scene?.FindAll<ConsentDialog>().Count > 0) return;
        var panel = host.Scene?.FindAll<PanelControl>().LastOrDefault();
        if (panel != null)
        {
            panel.Close();
            return;
        }
        var hud = host.Scene?.FindAll<UIController>().FirstOrDefault();
        if (hud == null) return;
        if (hud.Privacy is { ActiveInHierarchy: true }) hud.ClosePrivacyPolicy();
        else if (hud.Options is { ActiveInHierarchy: true }) hud.CloseOptions();
        else hud.ActivateOptions();
    }
}
