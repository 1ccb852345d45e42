/*
 * Checks the samples synthesised for each name in SoundController.SoundNames, and the WAV encoding
 * of one of them. Peak, ends and length are tested sound by sound. Distinctness is tested pair by
 * pair through Correlation, which multiplies the likeness of two loudness envelopes by the ratio
 * of their zero-crossing rates.
 */
using Nosh.App.Audio;
using Nosh.Game.Audio;

namespace Nosh.Tests.Audio;

/// <summary>The synthesised sounds: one for every name the game plays, clean at both ends, never clipped, each its own.</summary>
public class SoundSynthTests
{
    public static TheoryData<string> Names => new(SoundController.SoundNames);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_is_audible_unclipped_and_starts_and_ends_in_silence(string name)
    {
        var samples = SoundSynth.Synthesize(name);

        // Widened to int first, because Math.Abs on a short throws for -32768.
        var peak = samples.Max(s => Math.Abs((int)s)) / (double)short.MaxValue;
        Assert.InRange(peak, 0.1, 0.95);
        // A sound that starts or stops away from zero clicks.
        Assert.InRange(Math.Abs((int)samples[0]), 0, 100);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 100);
        Assert.InRange(samples.Length / (double)SoundSynth.SampleRate, 0.05, 2.0);
    }

    [Fact]
    public void No_two_sounds_are_alike()
    {
        var sounds = SoundController.SoundNames.ToDictionary(n => n, SoundSynth.Synthesize);
        foreach (var a in sounds)
            foreach (var b in sounds)
            {
                // Takes each pair in one order only and skips a sound against itself, which would
                // score about 1.
                if (string.CompareOrdinal(a.Key, b.Key) >= 0) continue;
                var likeness = Correlation(a.Value, b.Value);
                Assert.True(likeness < 0.8, $"{a.Key} and {b.Key} are alike ({likeness:0.00})");
            }
    }

    [Fact]
    public void A_wav_file_holds_the_samples_behind_a_pcm_header()
    {
        var samples = SoundSynth.Synthesize("Bell");
        var wav = WavFile.Encode(samples, SoundSynth.SampleRate);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.Equal(SoundSynth.SampleRate, BitConverter.ToInt32(wav, 24));
        // A sample is two bytes, so sample 100 starts 200 bytes after the 44-byte header.
        Assert.Equal(samples[100], BitConverter.ToInt16(wav, 44 + 200));
    }

    /// <summary>How alike two sounds' loudness over time and their spectra's rough shape are: 1 for the same.</summary>
    private static double Correlation(short[] a, short[] b)
    {
        // Compare envelopes (20 ms windows of loudness) and zero-crossing rates: the ear hears both.
        var ea = Envelope(a);
        var eb = Envelope(b);
        var n = Math.Min(ea.Length, eb.Length);
        double dot = 0, na = 0, nb = 0;
        for (var i = 0; i < n; i++)
        {
            dot += ea[i] * eb[i];
            na += ea[i] * ea[i];
            nb += eb[i] * eb[i];
        }
        // Cosine likeness over the shared windows, scaled by the length ratio: 10 windows against
        // 20 halve the score. The 1e-12 avoids 0 / 0 when both are silent.
        var envelope = dot / Math.Sqrt(na * nb + 1e-12) * n / Math.Max(ea.Length, eb.Length);
        var za = Crossings(a);
        var zb = Crossings(b);
        var pitch = Math.Min(za, zb) / Math.Max(za, zb);
        return envelope * pitch;
    }

    private static double[] Envelope(short[] s)
    {
        const int window = SoundSynth.SampleRate / 50;
        // The extra element takes the samples left over after the last full window; without it
        // they would index past the end.
        var e = new double[s.Length / window + 1];
        for (var i = 0; i < s.Length; i++) e[i / window] += Math.Abs((int)s[i]);
        return e;
    }

    private static double Crossings(short[] s)
    {
        var count = 0;
        for (var i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) count++;
        // Adding one keeps the rate above zero for a sound that never crosses, so Correlation can
        // divide by it.
        return (count + 1.0) / s.Length;
    }
}
