namespace Nosh.Engine.Audio;

/// <summary>Plays nothing; remembers what it was asked to play, in order.</summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    private readonly List<string> _played = new();

    public IReadOnlyList<string> Played => _played;

    public void Play(string soundName) => _played.Add(soundName);
}
