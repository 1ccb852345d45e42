using Nosh.Engine.Routines;
using Nosh.Engine.Scene;

namespace Nosh.Game.Ui;

/// <summary>
/// Leaves the screen a while after the level starts, such as the banner of the foods the
/// level asks for. The wait is game time, so it stops while the game is paused. With
/// <see cref="After"/> set, the wait begins only once that panel is closed: the banner that
/// a first-run tutorial covers counts its seconds from the tutorial's dismissal. Shown
/// again after it has left (the meal-complete banner comes back with every completion
/// check), it stays the same seconds once more.
/// </summary>
public sealed class HideAfterSeconds : Component
{
    [SceneField(Max = 3600)] public float Seconds = 3f;
    /// <summary>A panel that, while open, holds the wait back (the tutorial); none for no such panel.</summary>
    [SceneField] public SceneObject? After;

    private bool _left;

    protected override void OnStart() => StartRoutine(HideLater());

    protected override void OnUpdate()
    {
        if (!_left) return;
        _left = false;
        StartRoutine(HideLater());
    }

    private IEnumerator<Wait> HideLater()
    {
        while (After is { ActiveInHierarchy: true }) yield return Wait.NextFrame;
        yield return Wait.Seconds(Seconds);
        _left = true;
        Owner.SetActive(false);
    }

    protected override void Validate(SceneFaults faults)
    {
        if (Seconds < 0) faults.Field(nameof(Seconds), $"must not be negative, got {Seconds}");
    }
}
