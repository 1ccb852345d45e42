using Nosh.Engine.Scene;

namespace Nosh.Game.Audio;

/// <summary>
/// A relay for animation events and scene controls that have no reference to the sound
/// controller: they name a sound here and it is logged and played.
/// </summary>
public sealed class soundPlayer : Component
{
    /// <summary>The sound controller of the object tagged "SoundManager", found on start.</summary>
    private SoundController? soundController;

    protected override void OnStart()
    {
        soundController = SoundManager.Find(Scene, this);
    }

    /// <summary>Writes the name to the debug log, then plays it (unknown names are logged too).</summary>
    public void playSound(string? name)
    {
        Services.Log.Write(name ?? "null");
        soundController?.PlaySound(name);
    }
}
