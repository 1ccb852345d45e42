using Nosh.Engine.Scene;

namespace Nosh.Game.Level;

/// <summary>
/// Notes, as a level starts, which level it is and the point balance it starts from, so
/// that the result scene that follows can show the level just played and what it earned.
/// The notes last while the program runs and are never saved.
/// </summary>
public sealed class LevelRecord : Component
{
    public const string LevelNote = "Level";
    public const string StartPointNote = "LevelStartPoint";

    protected override void OnStart()
    {
        Services.Session.SetString(LevelNote, Scene.Name);
        Services.Session.SetInt(StartPointNote, Services.Prefs.GetInt(GameController.PointKey, 0));
    }
}
