using Nosh.Engine.Scene;

namespace Nosh.Engine.Ui;

/// <summary>
/// Whether a drag steers someone: an active object with the steered tag is in the scene
/// and no panel that blocks the pointer is open over the game. The host decides it once a
/// frame, before reading the input; the keys' and the stick's drags, the focus keys, the
/// window's joystick and the editor's play mode all go by that answer.
/// </summary>
internal sealed class SteerCheck(string steeredTag)
{
    private readonly List<UiPanel> _panels = new();
    private GameScene? _scene;
    private long _layout = -1;

    public bool Decide(GameScene? scene)
    {
        if (scene?.FindWithTag(steeredTag) == null) return false;
        // The panels are looked for again only when the scene's make-up changes.
        if (scene != _scene || scene.LayoutVersion != _layout)
        {
            _scene = scene;
            _layout = scene.LayoutVersion;
            // Straight into the kept list: the make-up changes whenever anything shows or hides.
            _panels.Clear();
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(_panels, includeInactive: true);
        }
        foreach (var panel in _panels)
        {
            if (panel.BlocksPointer && panel.IsLive) return false;
        }
        return true;
    }
}
