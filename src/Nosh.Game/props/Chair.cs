using Nosh.Engine.Physics;
using Nosh.Engine.Routines;
using Nosh.Engine.Scene;

namespace Nosh.Game.Props;

/// <summary>
/// A chair, tagged "Chair", with a box trigger: where the character sits, where it stands
/// after getting up, and the food zone it faces. After each get-up the chair ignores the
/// character for a second.
/// </summary>
public sealed class Chair : Component
{
    [SceneField(Required = true)] public SceneObject? foodZone;
    [SceneField(Required = true)] public SceneObject? sitPos;
    [SceneField(Required = true)] public SceneObject? getUpPos;

    public SceneObject ChairSit() => sitPos!;

    /// <summary>Starts the cool-down and gives the get-up point.</summary>
    public SceneObject ChairGetUp()
    {
        StartRoutine(ChairCoolDown());
        return getUpPos!;
    }

    public SceneObject ChairFoodZone() => foodZone!;

    private IEnumerator<Wait> ChairCoolDown()
    {
        var collider = GetComponent<BoxCollider>()!;
        collider.Enabled = false;
        yield return Wait.Seconds(1f);
        collider.Enabled = true;
    }

    protected override void Validate(SceneFaults faults)
    {
        if (GetComponent<BoxCollider>() is not { IsTrigger: true })
            faults.Field(nameof(BoxCollider), "a chair needs a box trigger collider on its object, as its first box collider");
        if (Owner.Tag != "Chair") faults.Field("tag", $"a chair is found by the tag \"Chair\", got \"{Owner.Tag}\"");
    }
}
