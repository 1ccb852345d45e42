namespace Nosh.Engine.Audio;

/// <summary>Plays nothing: headless runs. With recording on it keeps what it was asked to play, in order.</summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    private readonly List<string>? _played;

    public SilentSoundOutput(bool record = false) => _played = record ? new List<string>() : null;

    public IReadOnlyList<string> Played => _played ?? (IReadOnlyList<string>)Array.Empty<string>();

    public void Play(string soundName) => _played?.Add(soundName);
}
