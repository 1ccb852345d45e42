using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Ui;

/// <summary>A filled rectangle of its object's <see cref="UiRect"/>: a plain colour, or a named icon drawn in that colour.</summary>
public sealed class UiImage : Component
{
    [SceneField] public Color Color = Color.White;
    /// <summary>The name of an icon the game knows ("coin", "hamburger"…); empty for a plain rectangle.</summary>
    [SceneField] public string Icon = "";
    /// <summary>Rounds the corners, in reference pixels.</summary>
    [SceneField] public float CornerRadius;
}
