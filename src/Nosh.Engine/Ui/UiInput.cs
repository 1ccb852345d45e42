using Nosh.Engine.Input;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Ui;

/// <summary>
/// Routes each frame's pointer: a press that starts on a button or an open panel belongs
/// to the UI until it is released; any other press goes to the game.
/// </summary>
internal sealed class UiInput
{
    private readonly List<Component> _hits = new();
    private UiButton? _pressed;
    private UiToggle? _pressedToggle;
    private bool _uiOwnsPress;

    public void Route(GameScene? scene, PointerState raw, Pointer game)
    {
        if (raw.WentDown)
        {
            _pressed = null;
            _uiOwnsPress = false;
            var hit = scene == null ? null : TopmostUnder(scene, raw);
            if (hit is UiButton button)
            {
                _pressed = button;
                button.IsPressed = true;
            }
            _pressedToggle = hit as UiToggle;
            _uiOwnsPress = hit != null;
        }

        if (!_uiOwnsPress)
        {
            game.Set(raw);
            return;
        }

        game.Set(PointerState.Idle(raw.Position));
        if (raw.Released)
        {
            var button = _pressed;
            var toggle = _pressedToggle;
            _pressed = null;
            _pressedToggle = null;
            _uiOwnsPress = false;
            if (toggle != null && toggle.IsLive && toggle.Interactable && Contains(toggle, raw)) toggle.Flip();
            if (button == null) return;
            button.IsPressed = false;
            if (button.IsLive && button.Interactable && Contains(button, raw)) button.Click();
        }
    }

    /// <summary>The last-drawn live button or pointer-blocking panel under the pointer.</summary>
    private Component? TopmostUnder(GameScene scene, PointerState raw)
    {
        _hits.Clear();
        // Index loops: enumerating the read-only lists would allocate for every object walked, at every press.
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], raw);
        return _hits.Count == 0 ? null : _hits[^1];
    }

    private void Collect(SceneObject obj, PointerState raw)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            var takes = c switch
            {
                UiButton b => b.Interactable,
                UiToggle t => t.Interactable,
                UiPanel p => p.BlocksPointer,
                _ => false,
            };
            if (takes && Contains(c, raw)) _hits.Add(c);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], raw);
    }

    private static bool Contains(Component c, PointerState raw)
    {
        var rect = c.Owner.GetComponent<UiRect>();
        return rect != null && rect.ScreenRect.Contains(raw.Position);
    }
}
