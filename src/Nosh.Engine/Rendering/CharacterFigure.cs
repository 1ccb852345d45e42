using Nosh.Engine.Scene;

namespace Nosh.Engine.Rendering;

/// <summary>
/// Draws its object as a small low-poly person, posed from the object's animation state
/// machine: walking, running, sitting, hiding, eating, fear and a drink gesture, and where
/// the machine declares them, the staff's boxing ("Boxing") and tray carrying ("WaiterWalk")
/// and a guest's upset gesture (the trigger "Kahrol"). A bubble deformer on the object's
/// child at <see cref="BellyChild"/> swells the belly. The renderer knows the player's
/// figure by <see cref="Hero"/> and its hiding by <see cref="Hidden"/>, which the game sets.
/// </summary>
public sealed class CharacterFigure : Component
{
    [SceneField] public Color BodyColor = new(242, 165, 65);
    [SceneField] public Color SkinColor = new(255, 214, 165);
    [SceneField] public Color LegColor = new(61, 64, 91);
    /// <summary>A cap over the hair in this colour, which reads from high above; fully see-through for none.</summary>
    [SceneField] public Color CapColor = new(0, 0, 0, 0);
    /// <summary>Standing height in world units.</summary>
    [SceneField(Min = 0, Max = 10)] public float Height = 1.7f;
    /// <summary>The child whose bubble deformer is the belly; -1 for none.</summary>
    [SceneField(Min = -1, Max = 1000)] public int BellyChild = 2;
    /// <summary>The figure the player steers: a ring marks its place on the floor.</summary>
    [SceneField] public bool Hero;

    /// <summary>Set by the game while the figure hides: it is drawn as a ghost over whatever stands in front of it.</summary>
    public bool Hidden { get; set; }
}
