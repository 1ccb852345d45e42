using Nosh.Engine.Scene;

namespace Nosh.Engine.Rendering;

/// <summary>
/// A colour that many drawn things share: changing it recolours all of them at once (every
/// staff member's view cone draws with one material). Shapes and meshes name it.
/// </summary>
public sealed class Material : Component
{
    [SceneField] public Color Color = Color.White;
    /// <summary>A mark drawn over the colour; the game sets it, as it does the colour.</summary>
    [SceneField] public MaterialPattern Pattern = MaterialPattern.Plain;
}
