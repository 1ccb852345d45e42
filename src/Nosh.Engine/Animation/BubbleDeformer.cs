using Nosh.Engine.Scene;

namespace Nosh.Engine.Animation;

/// <summary>Swells its object's mesh into a bubble of <see cref="Radius"/> world units (the character's belly).</summary>
public sealed class BubbleDeformer : Component
{
    [SceneField(Min = 0, Max = 10)] public float Radius;
}
