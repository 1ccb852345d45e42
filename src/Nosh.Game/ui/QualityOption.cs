using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;
using Nosh.Engine.Ui;

namespace Nosh.Game.Ui;

/// <summary>
/// The drawing quality in the options: a button that shows the choice ("Auto", "High",
/// "Low") and moves to the next at each press. The window draws at that quality from the
/// next frame on; the game itself plays the same whatever it is.
/// </summary>
public sealed class QualityOption : Component
{
    /// <summary>The label that shows the choice.</summary>
    [SceneField(Required = true)] public TextLabel? Label;

    protected override void OnStart() => Show();

    /// <summary>The next choice: Auto, then High, then Low, then Auto again.</summary>
    public void Next()
    {
        Services.Quality.Set(Services.Quality.Next);
        Show();
    }

    private void Show() => Label!.Text = Services.Quality.Value switch
    {
        DrawQuality.High => "High",
        DrawQuality.Low => "Low",
        _ => "Auto",
    };
}
