using Nosh.Engine.Scene;

namespace Nosh.Engine.Physics;

/// <summary>
/// A solid or trigger volume on a scene object. Solid colliders are obstacles to walking;
/// triggers report contacts with moving bodies. The physics layer is the object's layer.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts and blocks nothing.</summary>
    [SceneField] public bool IsTrigger;

    public int Layer => Owner.Layer;
}
