using Nosh.Engine.Scene;

namespace Nosh.Engine.Ui;

/// <summary>
/// A panel over the game. While it is active and <see cref="BlocksPointer"/> is set, a
/// press on it belongs to the UI and never reaches the game.
/// </summary>
public sealed class UiPanel : Component
{
    [SceneField] public bool BlocksPointer = true;
}
