namespace Nosh.Engine.Audio;

/// <summary>A sound output that plays only while the player's sound setting is on, read at every sound.</summary>
public sealed class SwitchedSoundOutput : ISoundOutput
{
    private readonly ISoundOutput _inner;
    private readonly Func<bool> _on;

    public SwitchedSoundOutput(ISoundOutput inner, Func<bool> on)
    {
        _inner = inner;
        _on = on;
    }

    public void Play(string soundName)
    {
        if (_on()) _inner.Play(soundName);
    }
}
