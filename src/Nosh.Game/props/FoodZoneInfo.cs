using System.Numerics;
using Nosh.Engine.Physics;
using Nosh.Engine.Scene;

namespace Nosh.Game.Props;

/// <summary>
/// A place at a table, tagged "FoodZone": tells the character which of its two chairs to
/// walk to, the nearer one. Each chair point lies inside its chair's trigger, so that
/// arriving there seats the character.
/// </summary>
public sealed class FoodZoneInfo : Component
{
    [SceneField(Required = true)] public SceneObject? ChairRight;
    [SceneField(Required = true)] public SceneObject? ChairLeft;

    /// <summary>The nearer chair point; an exact tie gives the right-hand chair.</summary>
    public SceneObject GetChairPos(Vector3 playerPos)
    {
        var dR = Vector3.Distance(playerPos, ChairRight!.Position);
        var dL = Vector3.Distance(playerPos, ChairLeft!.Position);
        return dR > dL ? ChairLeft : ChairRight;
    }

    protected override void Validate(SceneFaults faults)
    {
        if (Owner.Components.OfType<Collider>().All(c => !c.IsTrigger))
            faults.Field("Collider", "a food zone needs a trigger collider on its object");
        if (Owner.Tag != "FoodZone") faults.Field("tag", $"a food zone is found by the tag \"FoodZone\", got \"{Owner.Tag}\"");
        CheckInsideAChair(faults, nameof(ChairRight), ChairRight);
        CheckInsideAChair(faults, nameof(ChairLeft), ChairLeft);
    }

    /// <summary>
    /// A chair point is a place on the floor: seen from above, it must lie inside a chair's
    /// trigger, or the character would walk there and stand beside the chair.
    /// </summary>
    private void CheckInsideAChair(SceneFaults faults, string field, SceneObject? point)
    {
        if (point == null) return;
        var floor = new Vector2(point.Position.X, point.Position.Z);
        var inside = Scene.FindAll<Chair>(includeInactive: true)
            .Any(chair => chair.GetComponent<BoxCollider>() is { IsTrigger: true } box && box.FloorDistance(floor) < 1e-4f);
        if (!inside) faults.Field(field, $"'{point.Path}' must lie inside the box trigger of a chair");
    }
}
