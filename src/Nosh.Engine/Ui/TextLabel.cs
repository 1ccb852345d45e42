using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Ui;

/// <summary>Text drawn inside its object's <see cref="UiRect"/>.</summary>
public sealed class TextLabel : Component
{
    [SceneField] public string Text = "";
    /// <summary>Letter height in reference pixels.</summary>
    [SceneField(Min = 1, Max = 500)] public float FontSize = 32;
    [SceneField] public Color Color = Color.White;
    [SceneField] public TextAlign Align = TextAlign.Center;
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}
