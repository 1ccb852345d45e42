using Nosh.Engine.Scene;

namespace Nosh.Engine.Audio;

/// <summary>
/// Plays one prepared feedback when started: a sound of the app's sound bank, by name.
/// Starting it again while it plays starts it over.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    [SceneField(Required = true)] public string Sound = "";

    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        Services.Sound.Play(Sound);
    }

    protected internal override void Validate(SceneFaults faults)
    {
        if (string.IsNullOrWhiteSpace(Sound)) faults.Field(nameof(Sound), "names no sound");
    }
}
