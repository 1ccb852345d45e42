using Nosh.Engine.Hosting;
using Nosh.Engine.Scene;
using Nosh.Engine.Timing;

namespace Nosh.Game.Level;

/// <summary>
/// Notes, as a level starts, which level it is, the point balance it starts from and the
/// frame it starts on, so that the result scene that follows can show the level just
/// played, what it earned and the time it took. The notes last while the program runs and
/// are never saved.
/// </summary>
public sealed class LevelRecord : Component
{
    public const string LevelNote = "Level";
    public const string StartPointNote = "LevelStartPoint";
    public const string StartTimeNote = "LevelStartTime";

    protected override void OnStart()
    {
        Services.Session.SetString(LevelNote, Scene.Name);
        Services.Session.SetInt(StartPointNote, Services.Prefs.GetInt(GameController.PointKey, 0));
        Services.Session.SetInt(StartTimeNote, PlayTime(Services));
    }

    /// <summary>
    /// The game time since the start of the run, in sixtieths of a second: frames of play,
    /// the pauses (a panel open) left out.
    /// </summary>
    public static int PlayTime(EngineServices services) => (int)Math.Round(services.Clock.Time * FrameClock.FramesPerSecond);

    /// <summary>The level last started in this run; null before any.</summary>
    public static string? LevelPlayed(EngineServices services) => services.Session.GetString(LevelNote);
}
