/*
 * Synthesizes and writes one sound at a time, in the order of SoundSynth.Names, and reports file
 * trouble as a UsageException.
 */
using Nosh.App.CommandLine;

namespace Nosh.App.Audio;

/// <summary>The sounds command: every sound of the game written as a WAV file named after it.</summary>
internal static class SoundExport
{
    public static int Run(string folder, TextWriter output)
    {
        // CreateDirectory would fail on this too, but only with the general "cannot write" message
        // below.
        if (File.Exists(folder)) throw new UsageException($"sounds --out '{folder}' is a file, not a folder");
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var name in SoundSynth.Names)
            {
                var path = Path.Combine(folder, name + ".wav");
                // Overwrites a file of the same name; its path is printed only once written.
                File.WriteAllBytes(path, WavFile.Encode(SoundSynth.Synthesize(name), SoundSynth.SampleRate));
                output.WriteLine(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Files written before the failure stay in the folder.
            throw new UsageException($"sounds --out '{folder}': cannot write: {e.Message}");
        }
        return ExitCodes.Ok;
    }
}
