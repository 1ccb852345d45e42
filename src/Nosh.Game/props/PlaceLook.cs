using Nosh.Engine.Scene;

namespace Nosh.Game.Props;

/// <summary>
/// How a place at a table reads from afar: while a food menu stands on it (a dish, or the
/// plate just eaten) its <see cref="Laid"/> look shows (the placemat under the dish); while
/// it holds none its <see cref="Empty"/> look does (a bare cloth with a folded napkin), so
/// that an empty place, which seats the character to wait for a waiter, is seen as empty.
/// The looks are the place's siblings, not its children: a place's only child is its menu.
/// It only shows and hides them; nothing in play reads them.
/// </summary>
public sealed class PlaceLook : Component
{
    [SceneField(Required = true)] public SceneObject? Laid;
    [SceneField(Required = true)] public SceneObject? Empty;

    protected override void OnStart() => Follow();

    /// <summary>After the frame's play, so that a menu taken or set down this frame is already shown so.</summary>
    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        var laid = Owner.ChildCount > 0;
        Laid!.SetActive(laid);
        Empty!.SetActive(!laid);
    }

    protected override void Validate(SceneFaults faults)
    {
        CheckLook(faults, nameof(Laid), Laid);
        CheckLook(faults, nameof(Empty), Empty);
        if (Laid != null && Laid == Empty) faults.Field(nameof(Empty), "must be another object than the laid look");
    }

    private void CheckLook(SceneFaults faults, string field, SceneObject? look)
    {
        if (look == null) return;
        for (var obj = look; obj != null; obj = obj.Parent)
        {
            if (obj == Owner) faults.Field(field, $"'{look.Path}' must not lie under the place: its only child is its food menu");
        }
    }
}
