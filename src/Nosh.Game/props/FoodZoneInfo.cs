using System.Numerics;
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
}
