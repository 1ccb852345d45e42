using Nosh.Engine.Scene;

namespace Nosh.Game.Ui;

/// <summary>
/// What the keys and buttons that go back do to the game's panels, the same in every menu:
/// Back (the pad's right face button) closes the panel on top; Esc does that too and, in a
/// level with nothing open, opens the options (which pauses the game); Start opens a
/// level's options, or the main menu's, and closes them again. None of them does anything
/// while the consent question is open: it waits for an answer.
/// </summary>
public static class PanelKeys
{
    public static void Escape(GameScene scene)
    {
        if (AwaitsConsent(scene) || Back(scene)) return;
        scene.FindAll<UIController>().FirstOrDefault()?.ActivateOptions();
    }

    public static void Start(GameScene scene)
    {
        if (AwaitsConsent(scene)) return;
        if (scene.FindAll<UIController>().FirstOrDefault() is { } hud)
        {
            if (hud.Options is not { ActiveInHierarchy: true })
            {
                hud.ActivateOptions();
                return;
            }
            if (hud.Privacy is { ActiveInHierarchy: true }) hud.ClosePrivacyPolicy();
            hud.CloseOptions();
            return;
        }
        if (scene.FindAll<MainMenu>().FirstOrDefault() is { OptionsMenu: { } options } menu)
        {
            if (menu.PrivacyPanel is { ActiveInHierarchy: true }) menu.PrivacyPanelState(false);
            menu.OptionsPanelState(!options.ActiveInHierarchy);
        }
    }

    /// <summary>Closes the panel on top, the way its own close button does; false when none is open.</summary>
    public static bool Back(GameScene scene)
    {
        if (AwaitsConsent(scene)) return false;
        // The innermost open panel first: a confirmation, or the tutorial.
        if (scene.FindAll<PanelControl>().LastOrDefault() is { } panel)
        {
            panel.Close();
            return true;
        }
        if (scene.FindAll<UIController>().FirstOrDefault() is { } hud)
        {
            if (hud.Privacy is { ActiveInHierarchy: true }) hud.ClosePrivacyPolicy();
            else if (hud.Options is { ActiveInHierarchy: true }) hud.CloseOptions();
            else return false;
            return true;
        }
        if (scene.FindAll<MainMenu>().FirstOrDefault() is { } menu)
        {
            // The dialogs lie over the options and privacy panels in the menu's drawing order.
            if (menu.PrivacyPanel is { ActiveInHierarchy: true }) menu.PrivacyPanelState(false);
            else if (menu.OptionsMenu is { ActiveInHierarchy: true }) menu.OptionsPanelState(false);
            else if (menu.UpgradeDialog is { ActiveInHierarchy: true } dialog) menu.ClosePanel(dialog);
            else if (menu.YetersizBakiyeUI is { ActiveInHierarchy: true } notEnough) menu.ClosePanel(notEnough);
            else return false;
            return true;
        }
        return false;
    }

    private static bool AwaitsConsent(GameScene scene) => scene.FindAll<ConsentDialog>().Count > 0;
}
