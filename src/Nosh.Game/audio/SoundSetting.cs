using Nosh.Engine.Scene;
using Nosh.Engine.Ui;

namespace Nosh.Game.Audio;

/// <summary>
/// The sound on/off toggle of the options panel and the main menu, on the toggle's object:
/// it shows the saved "Sound" and saves each flip at once (1 on, 0 off). While it is off the
/// game plays no sound at all; nothing else in the game changes.
/// </summary>
public sealed class SoundSetting : Component
{
    public const string SoundKey = "Sound";

    protected override void OnStart() => Toggle.IsOn = Services.Prefs.GetInt(SoundKey, 1) != 0;

    /// <summary>Saves the toggle as it now stands; its flip calls this.</summary>
    public void Save() => Services.Prefs.SetInt(SoundKey, Toggle.IsOn ? 1 : 0);

    private UiToggle Toggle => GetComponent<UiToggle>()!;

    protected override void Validate(SceneFaults faults)
    {
        if (GetComponent<UiToggle>() == null) faults.Field(nameof(Save), $"the sound setting needs a UiToggle on {Owner.Path}");
    }
}
