using Nosh.Engine.Audio;
using Raylib_cs;

namespace Nosh.App.Audio;

/// <summary>
/// Plays the game's synthesized sounds through the sound card. Without an audio device the game
/// still runs: it warns once and every <see cref="Play"/> is ignored.
/// </summary>
public sealed class RaylibSoundOutput : ISoundOutput, IDisposable
{
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private bool _deviceOpen;

    public RaylibSoundOutput(Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        QuietAudioStart.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            warn("warning: no audio device; the game runs silent");
            return;
        }
        _deviceOpen = true;
        foreach (string name in SoundSynth.Names)
            _sounds[name] = Load(SoundSynth.Synthesize(name));
    }

    /// <summary>Starts the named sound, from the beginning if it is already playing; unknown names are ignored.</summary>
    public void Play(string soundName)
    {
        if (_deviceOpen && _sounds.TryGetValue(soundName, out var sound))
            Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        if (!_deviceOpen)
            return;
        foreach (var sound in _sounds.Values)
            Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }

    private static unsafe Sound Load(short[] samples)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length, // mono, so one sample per frame
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound gets its own copy of the samples, so the pin can end here.
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
