using Nosh.Engine.Routines;
using Nosh.Engine.Scene;

namespace Nosh.Game.Ui;

/// <summary>
/// Leaves the screen a while after the level starts, such as the banner of the foods the
/// level asks for. The wait is game time, so it stops while the game is paused.
/// </summary>
public sealed class HideAfterSeconds : Component
{
    [SceneField(Max = 3600)] public float Seconds = 3f;

    protected override void OnStart() => StartRoutine(HideLater());

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(Seconds);
        Owner.SetActive(false);
    }

    protected override void Validate(SceneFaults faults)
    {
        if (Seconds < 0) faults.Field(nameof(Seconds), $"must not be negative, got {Seconds}");
    }
}
