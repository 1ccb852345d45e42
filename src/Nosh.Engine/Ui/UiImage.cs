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
    [SceneField(Min = 0, Max = 1000)] public float CornerRadius;
    /// <summary>How much of the image is drawn, 0 to 1, filling from the left (a progress bar).</summary>
    [SceneField(Max = 1)] public float FillAmount = 1f;

    protected internal override void Validate(SceneFaults faults)
    {
        if (FillAmount is < 0 or > 1) faults.Field(nameof(FillAmount), $"must be from 0 to 1, got {FillAmount}");
    }
}
