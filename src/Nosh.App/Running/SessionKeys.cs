using Nosh.Engine.Hosting;
using Nosh.App.Input;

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

    /// <summary>Esc works the panels as the window's key does.</summary>
    private static void PressEscape(GameHost host)
    {
        if (host.Scene != null) PanelKeys.Escape(host.Scene);
    }
}
