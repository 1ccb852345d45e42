using Nosh.Engine.Input;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Ui;

/// <summary>
/// Focus for players without a mouse: the d-pad, the arrow keys and Tab move a highlight
/// over the buttons and toggles that can be pressed now, and Confirm presses the one that
/// has it. What can be pressed now is the topmost open panel's buttons and toggles, or, with
/// no panel open, the screen's. They are taken in reading order: rows from the top, each
/// row from the left; a button belongs to the row of the first button whose height its
/// centre lies in. Every move wraps round at the ends.
/// The highlight shows from the first press of a focus key until the pointer is pressed.
/// </summary>
public sealed class FocusNavigator
{
    private const PadButtons Moves = PadButtons.Up | PadButtons.Down | PadButtons.Left | PadButtons.Right | PadButtons.Next | PadButtons.Previous;

    private readonly List<Component> _items = new();
    private readonly List<List<Component>> _rows = new();
    // Row lists are kept between frames, so that following the focus allocates nothing.
    private readonly List<List<Component>> _spareRows = new();
    private UiPanel? _topPanel;

    /// <summary>The button or toggle that has the focus, or null.</summary>
    public Component? Focused { get; private set; }

    /// <summary>Whether the highlight is on show: set by a focus key, cleared by a pointer press.</summary>
    public bool Shown { get; private set; }

    /// <summary>The button or toggle to draw highlighted this frame, or null.</summary>
    public Component? Highlighted => Shown && Focused is { IsLive: true } ? Focused : null;

    /// <summary>The buttons and toggles that can be pressed now, in focus order.</summary>
    public IReadOnlyList<Component> Order(GameScene scene)
    {
        Collect(scene);
        return _items;
    }

    /// <summary>A pointer press: the player went back to the mouse, so the highlight hides.</summary>
    public void HideHighlight() => Shown = false;

    /// <summary>The player is on the pad: the highlight shows from the next frame, on the first button if none has the focus.</summary>
    public void ShowHighlight() => Shown = true;

    /// <summary>
    /// One frame's focus keys. A move or Confirm with no focus on show only shows it, on the
    /// first button; after that moves move it and Confirm presses. When the focused button
    /// leaves (its panel closed, another opened), the focus goes to the first button there is.
    /// </summary>
    public void Handle(GameScene scene, PadButtons pressed)
    {
        Collect(scene);
        var index = Focused == null ? -1 : _items.IndexOf(Focused);
        if (index < 0)
        {
            Focused = _items.Count > 0 ? _items[0] : null;
            if ((pressed & (Moves | PadButtons.Confirm)) != 0 && Focused != null) Shown = true;
            return;
        }
        if ((pressed & Moves) != 0) Shown = true;
        else if ((pressed & PadButtons.Confirm) != 0 && !Shown)
        {
            Shown = true;
            return;
        }

        if ((pressed & (PadButtons.Next | PadButtons.Right)) != 0) Focused = _items[(index + 1) % _items.Count];
        else if ((pressed & (PadButtons.Previous | PadButtons.Left)) != 0) Focused = _items[(index - 1 + _items.Count) % _items.Count];
        else if ((pressed & PadButtons.Down) != 0) Focused = InRow(index, +1);
        else if ((pressed & PadButtons.Up) != 0) Focused = InRow(index, -1);
        else if ((pressed & PadButtons.Confirm) != 0) Press(Focused!);
    }

    private static void Press(Component item)
    {
        switch (item)
        {
            case UiButton { IsLive: true, Interactable: true } button:
                button.Click();
                break;
            case UiToggle { IsLive: true, Interactable: true } toggle:
                toggle.Flip();
                break;
        }
    }

    /// <summary>The button of the row above or below (wrapping round) nearest across to the focused one.</summary>
    private Component InRow(int index, int step)
    {
        var current = _items[index];
        var row = _rows.FindIndex(r => r.Contains(current));
        var target = _rows[(row + step + _rows.Count) % _rows.Count];
        var x = Rect(current).Center.X;
        var best = target[0];
        foreach (var item in target)
        {
            if (MathF.Abs(Rect(item).Center.X - x) < MathF.Abs(Rect(best).Center.X - x)) best = item;
        }
        return best;
    }

    private void Collect(GameScene scene)
    {
        _items.Clear();
        foreach (var row in _rows)
        {
            row.Clear();
            _spareRows.Add(row);
        }
        _rows.Clear();
        _topPanel = null;
        foreach (var root in scene.Roots) FindTopPanel(root);
        if (_topPanel != null) CollectItems(_topPanel.Owner);
        else foreach (var root in scene.Roots) CollectItems(root);

        // Reading order: by the top edge from the top, then rows from the left.
        _items.Sort((a, b) => Top(b).CompareTo(Top(a)));
        foreach (var item in _items)
        {
            var centre = Rect(item).Center.Y;
            var row = _rows.Count > 0 ? _rows[^1] : null;
            var first = row == null ? default : Rect(row[0]);
            if (row != null && centre >= first.Y && centre <= first.Y + first.Height) row.Add(item);
            else
            {
                var fresh = _spareRows.Count > 0 ? _spareRows[^1] : new List<Component>();
                if (_spareRows.Count > 0) _spareRows.RemoveAt(_spareRows.Count - 1);
                fresh.Add(item);
                _rows.Add(fresh);
            }
        }
        _items.Clear();
        foreach (var row in _rows)
        {
            row.Sort((a, b) => Rect(a).X.CompareTo(Rect(b).X));
            _items.AddRange(row);
        }
    }

    /// <summary>The last open pointer-blocking panel in drawing order: the one on top.</summary>
    private void FindTopPanel(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.GetComponent<UiPanel>() is { Enabled: true, IsDestroyed: false, BlocksPointer: true } panel) _topPanel = panel;
        foreach (var child in obj.Children) FindTopPanel(child);
    }

    private void CollectItems(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.GetComponent<UiRect>() != null)
        {
            foreach (var c in obj.Components)
            {
                if (c is UiButton { Enabled: true, IsDestroyed: false, Interactable: true } or UiToggle { Enabled: true, IsDestroyed: false, Interactable: true }) _items.Add(c);
            }
        }
        foreach (var child in obj.Children)
        {
            // A panel inside the layer is a layer of its own, reached only while it is on top.
            if (child.GetComponent<UiPanel>() is { BlocksPointer: true }) continue;
            CollectItems(child);
        }
    }

    private static ScreenRect Rect(Component c) => c.Owner.GetComponent<UiRect>()!.ScreenRect;

    private static float Top(Component c)
    {
        var r = Rect(c);
        return r.Y + r.Height;
    }
}
