namespace Nosh.Engine.Audio;

/// <summary>
/// Where prepared sounds are played. The window app plays them through the sound card;
/// headless runs and tests use <see cref="SilentSoundOutput"/>.
/// </summary>
public interface ISoundOutput
{
    /// <summary>Starts the prepared sound of that name; a sound already playing starts over.</summary>
    void Play(string soundName);
}
