namespace Nosh.App.Audio;

/// <summary>
/// Builds every sound effect of the game from oscillators and filtered noise, so the game ships
/// without audio files. Each clip is mono 16-bit at <see cref="SampleRate"/> and comes out the
/// same on every run: noise is drawn from a generator seeded by the sound's name.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    private static readonly (string Name, double Seconds, double Peak, Action<Clip> Build)[] Recipes =
    [
        ("Kasa", 0.9, 0.78, Kasa),
        ("Door", 0.7, 0.6, Door),
        ("Eat", 0.34, 0.6, Eat),
        ("Drink", 0.42, 0.55, Drink),
        ("Walk", 0.12, 0.35, Walk),
        ("Run", 0.08, 0.5, Run),
        ("Hide", 0.5, 0.45, Hide),
        ("Fear", 1.0, 0.45, Fear),
        ("Fight", 0.25, 0.75, Fight),
        ("Dishes", 0.9, 0.6, Dishes),
        ("Intro", 0.75, 0.5, Intro),
        ("Lose", 1.2, 0.5, Lose),
        ("Win", 0.9, 0.55, Win),
        ("Earn", 0.25, 0.4, Earn),
        ("Plate", 0.4, 0.55, Plate),
        ("Sit", 0.45, 0.45, Sit),
        ("Idle", 0.6, 0.18, Idle),
        ("CollectedAllFoods", 1.2, 0.6, CollectedAllFoods),
        ("Sweep", 0.5, 0.35, Sweep),
        ("Mop", 0.6, 0.4, Mop),
        ("Bell", 1.2, 0.5, Bell),
        ("Upgrade", 0.8, 0.5, Upgrade),
    ];

    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(Recipes.Select(r => r.Name).ToArray());

    /// <summary>The samples of the named sound; throws <see cref="ArgumentException"/> for a name the game does not have.</summary>
    public static short[] Synthesize(string name)
    {
        foreach (var (recipeName, seconds, peak, build) in Recipes)
        {
            if (recipeName != name)
                continue;
            var clip = new Clip(seconds, name);
            build(clip);
            return clip.Finish(peak);
        }
        throw new ArgumentException($"no sound named '{name}'", nameof(name));
    }

    // Cash register blowing up: a bright crack, a falling rumble of noise and a deep sine drop.
    private static void Kasa(Clip c)
    {
        c.Add(0, c.Noise(0.04).Filter(FilterKind.High, 2500, 2500).Shape(0.001, 0.02, 40), 0.6);
        c.Add(0, c.Noise(0.85).Filter(FilterKind.Low, 5000, 250).Shape(0.002, 0.3, 5), 0.9);
        c.Add(0, c.Tone(0.85, 150, 35, Osc.Sine).Shape(0.004, 0.3, 3.5), 1.0);
    }

    // A slow wooden creak rising in pitch, then the door thuds shut.
    private static void Door(Clip c)
    {
        c.Add(0, c.Tone(0.45, 45, 95, Osc.Saw).Filter(FilterKind.Band, 700, 1100, 0.15).Tremolo(23, 0.6).Shape(0.06, 0.06), 0.7);
        c.Add(0.45, c.Tone(0.24, 95, 45, Osc.Sine).Shape(0.002, 0.08, 16), 1.0);
        c.Add(0.45, c.Noise(0.1).Filter(FilterKind.Low, 500, 300).Shape(0.002, 0.05, 35), 0.6);
    }

    // Three bites: short bursts of band-limited noise, each a little different.
    private static void Eat(Clip c)
    {
        double[] centres = [1800, 2600, 1400];
        for (int i = 0; i < centres.Length; i++)
            c.Add(i * 0.11, c.Noise(0.09).Filter(FilterKind.Band, centres[i], centres[i] * 0.7, 0.7).Shape(0.002, 0.03, 30), 1.0 - i * 0.15);
    }

    // Two gulps: low sine blips that bend downward.
    private static void Drink(Clip c)
    {
        c.Add(0, c.Tone(0.12, 330, 140, Osc.Sine).Shape(0.008, 0.04, 14), 1.0);
        c.Add(0.22, c.Tone(0.14, 300, 120, Osc.Sine).Shape(0.008, 0.05, 12), 0.9);
    }

    // A soft heel tap.
    private static void Walk(Clip c)
    {
        c.Add(0, c.Noise(0.1).Filter(FilterKind.Low, 700, 400).Shape(0.003, 0.04, 35), 0.8);
        c.Add(0, c.Tone(0.1, 110, 70, Osc.Sine).Shape(0.003, 0.04, 40), 1.0);
    }

    // A running step: shorter, brighter and harder than walking.
    private static void Run(Clip c)
    {
        c.Add(0, c.Noise(0.07).Filter(FilterKind.Band, 1300, 900, 0.8).Shape(0.001, 0.03, 55), 1.0);
        c.Add(0, c.Tone(0.07, 150, 80, Osc.Sine).Shape(0.001, 0.03, 45), 0.9);
    }

    // Ducking out of sight: noise swelling and sweeping upward.
    private static void Hide(Clip c)
    {
        c.Add(0, c.Noise(0.5).Filter(FilterKind.Band, 350, 3200, 0.5).Shape(0.22, 0.26), 1.0);
    }

    // Trembling with fear: a clashing tone cluster with a fast tremolo.
    private static void Fear(Clip c)
    {
        c.Add(0, c.Tone(1.0, 220, 214, Osc.Triangle).Tremolo(9, 0.75).Shape(0.1, 0.25), 0.8);
        c.Add(0, c.Tone(1.0, 233, 226, Osc.Sine).Tremolo(9.6, 0.75).Shape(0.1, 0.25), 0.7);
        c.Add(0, c.Tone(1.0, 311, 300, Osc.Sine).Tremolo(8.3, 0.6).Shape(0.12, 0.25), 0.4);
    }

    // A punch: a deep thump with a short slap on top.
    private static void Fight(Clip c)
    {
        c.Add(0, c.Tone(0.24, 130, 45, Osc.Sine).Shape(0.002, 0.08, 18), 1.0);
        c.Add(0, c.Noise(0.06).Filter(FilterKind.Band, 1800, 900, 0.9).Shape(0.001, 0.03, 50), 0.8);
    }

    // Plates clattering: several metallic pings at scattered moments.
    private static void Dishes(Clip c)
    {
        double at = 0;
        for (int i = 0; i < 6; i++)
        {
            double f = 1800 + c.Random() * 1600;
            c.Add(at, Ping(c, 0.3, f, 22 + c.Random() * 20), 0.9 - i * 0.08);
            c.Add(at, c.Noise(0.015).Filter(FilterKind.High, 3000, 3000).Shape(0.0005, 0.01, 150), 0.4);
            at += 0.05 + c.Random() * 0.07;
        }
    }

    // The level starts: a cheerful rising three-note jingle.
    private static void Intro(Clip c)
    {
        c.Add(0, Note(c, 0.2, 523.25, 8), 0.9);
        c.Add(0.17, Note(c, 0.2, 659.25, 8), 0.9);
        c.Add(0.34, Note(c, 0.41, 783.99, 5), 1.0);
    }

    // Caught: four sad notes stepping down, the last one sagging with a wobble.
    private static void Lose(Clip c)
    {
        double[] notes = [392.0, 369.99, 349.23];
        for (int i = 0; i < notes.Length; i++)
            c.Add(i * 0.27, c.Tone(0.26, notes[i], notes[i] * 0.98, Osc.Triangle).Shape(0.01, 0.06, 3), 1.0);
        c.Add(0.81, c.Tone(0.39, 329.63, 300, Osc.Triangle).Tremolo(6, 0.35).Shape(0.01, 0.15, 2), 1.0);
    }

    // A cleared level: a happy arpeggio climbing two octaves.
    private static void Win(Clip c)
    {
        double[] notes = [523.25, 659.25, 783.99, 1046.5, 1318.5];
        for (int i = 0; i < notes.Length; i++)
            c.Add(i * 0.09, Note(c, 0.9 - i * 0.09, notes[i], 5), 0.7);
    }

    // A coin: two quick high square notes.
    private static void Earn(Clip c)
    {
        c.Add(0, c.Tone(0.07, 987.77, 987.77, Osc.Square).Shape(0.002, 0.01), 0.8);
        c.Add(0.07, c.Tone(0.18, 1318.5, 1318.5, Osc.Square).Shape(0.002, 0.06, 10), 0.8);
    }

    // One plate set down: a single ceramic clink.
    private static void Plate(Clip c)
    {
        c.Add(0, Ping(c, 0.4, 2400, 16), 1.0);
        c.Add(0, c.Noise(0.01).Filter(FilterKind.High, 4000, 4000).Shape(0.0005, 0.007, 200), 0.5);
    }

    // Sitting down: a soft cushioned thump, then the chair creaks.
    private static void Sit(Clip c)
    {
        c.Add(0, c.Tone(0.15, 100, 60, Osc.Sine).Shape(0.006, 0.05, 20), 1.0);
        c.Add(0, c.Noise(0.08).Filter(FilterKind.Low, 400, 250).Shape(0.004, 0.04, 30), 0.5);
        c.Add(0.14, c.Tone(0.3, 80, 60, Osc.Saw).Filter(FilterKind.Band, 900, 650, 0.15).Tremolo(31, 0.5).Shape(0.04, 0.08), 0.6);
    }

    // Waiting around: a quiet breath with a faint hum under it.
    private static void Idle(Clip c)
    {
        c.Add(0, c.Noise(0.6).Filter(FilterKind.Low, 600, 1000).Shape(0.25, 0.3), 1.0);
        c.Add(0, c.Tone(0.6, 150, 145, Osc.Sine).Shape(0.2, 0.3), 0.25);
    }

    // Every dish on the level eaten: three pickup notes and a long bright chord.
    private static void CollectedAllFoods(Clip c)
    {
        double[] pickup = [392.0, 523.25, 659.25];
        for (int i = 0; i < pickup.Length; i++)
            c.Add(i * 0.12, Brass(c, 0.11, pickup[i], 10), 0.6);
        foreach (double f in (double[])[523.25, 659.25, 783.99, 1046.5])
            c.Add(0.38, Brass(c, 0.82, f, 2.5).Tremolo(5.5, 0.15), 0.35);
    }

    // A broom stroke: bright, rustling noise that swells and fades.
    private static void Sweep(Clip c)
    {
        c.Add(0, c.Noise(0.5).Filter(FilterKind.High, 2500, 4500).Tremolo(27, 0.35).Shape(0.12, 0.22), 1.0);
    }

    // A wet mop swish: a narrow, gurgling band of noise sliding down.
    private static void Mop(Clip c)
    {
        c.Add(0, c.Noise(0.6).Filter(FilterKind.Band, 1600, 450, 0.25).Tremolo(14, 0.5).Shape(0.08, 0.25), 1.0);
        c.Add(0, c.Noise(0.6).Filter(FilterKind.Low, 500, 300).Shape(0.1, 0.3), 0.4);
    }

    // The counter's service bell: a strike and inharmonic partials around 2.7 kHz ringing out.
    private static void Bell(Clip c)
    {
        (double Freq, double Amp, double Decay)[] partials =
            [(2700, 1.0, 3.5), (2708, 0.4, 3.5), (1390, 0.2, 4), (4150, 0.5, 5.5), (6300, 0.25, 9)];
        foreach (var (f, amp, decay) in partials)
            c.Add(0, c.Tone(1.2, f, f, Osc.Sine).Shape(0.001, 0.1, decay), amp);
        c.Add(0, c.Noise(0.008).Filter(FilterKind.High, 5000, 5000).Shape(0.0005, 0.005, 300), 0.3);
    }

    // Buying an upgrade: a rising glide with sparkles climbing above it.
    private static void Upgrade(Clip c)
    {
        c.Add(0, c.Tone(0.75, 500, 2000, Osc.Sine).Shape(0.02, 0.1, 1.5), 0.5);
        for (int i = 0; i < 8; i++)
            c.Add(i * 0.08, Ping(c, 0.12, 1500 * Math.Pow(1.14, i), 35), 0.55);
    }

    // A struck ceramic or metal object: a few inharmonic partials decaying quickly.
    private static Layer Ping(Clip c, double seconds, double freq, double decay)
    {
        var layer = c.Tone(seconds, freq, freq, Osc.Sine).Shape(0.0005, 0.01, decay);
        layer.Mix(c.Tone(seconds, freq * 2.32, freq * 2.32, Osc.Sine).Shape(0.0005, 0.01, decay * 1.6), 0.5);
        return layer.Mix(c.Tone(seconds, freq * 4.07, freq * 4.07, Osc.Sine).Shape(0.0005, 0.01, decay * 2.5), 0.25);
    }

    // A plucky tune note: a sine with a touch of square for brightness.
    private static Layer Note(Clip c, double seconds, double freq, double decay)
    {
        var layer = c.Tone(seconds, freq, freq, Osc.Sine);
        layer.Mix(c.Tone(seconds, freq, freq, Osc.Square), 0.2);
        return layer.Shape(0.004, 0.05, decay);
    }

    // A brassy fanfare voice: a softened sawtooth.
    private static Layer Brass(Clip c, double seconds, double freq, double decay) =>
        c.Tone(seconds, freq, freq, Osc.Saw).Filter(FilterKind.Low, freq * 4, freq * 3).Shape(0.015, 0.05, decay);

    private enum Osc { Sine, Square, Triangle, Saw }

    private enum FilterKind { Low, Band, High }

    /// <summary>One sound being built: layers are generated, shaped, then mixed in at a time offset.</summary>
    private sealed class Clip(double seconds, string name)
    {
        private readonly double[] _mix = new double[(int)Math.Round(seconds * SampleRate)];
        private uint _state = Seed(name);

        public Layer Noise(double seconds)
        {
            var layer = new Layer(seconds);
            for (int i = 0; i < layer.Samples.Length; i++)
                layer.Samples[i] = Random() * 2 - 1;
            return layer;
        }

        /// <summary>An oscillator gliding exponentially from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
        public Layer Tone(double seconds, double from, double to, Osc shape)
        {
            var layer = new Layer(seconds);
            double phase = 0;
            for (int i = 0; i < layer.Samples.Length; i++)
            {
                double freq = from * Math.Pow(to / from, (double)i / layer.Samples.Length);
                layer.Samples[i] = shape switch
                {
                    Osc.Sine => Math.Sin(2 * Math.PI * phase),
                    Osc.Square => phase < 0.5 ? 0.7 : -0.7,
                    Osc.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
                    _ => 2 * phase - 1,
                };
                phase = (phase + freq / SampleRate) % 1.0;
            }
            return layer;
        }

        public void Add(double at, Layer layer, double gain)
        {
            int start = (int)Math.Round(at * SampleRate);
            for (int i = 0; i < layer.Samples.Length && start + i < _mix.Length; i++)
                _mix[start + i] += layer.Samples[i] * gain;
        }

        /// <summary>Uniform in [0, 1); xorshift32, so the noise never changes between runs.</summary>
        public double Random()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / 4294967296.0;
        }

        /// <summary>Scales the mix to the sound's peak level, fades the very ends and converts to 16-bit.</summary>
        public short[] Finish(double peak)
        {
            double max = _mix.Max(Math.Abs);
            double scale = max > 0 ? peak / max : 0;
            int fade = Math.Min(SampleRate / 500, _mix.Length / 2);
            var samples = new short[_mix.Length];
            for (int i = 0; i < _mix.Length; i++)
            {
                double edge = Math.Min(1.0, Math.Min(i, _mix.Length - 1 - i) / (double)fade);
                samples[i] = (short)Math.Round(_mix[i] * scale * edge * short.MaxValue);
            }
            return samples;
        }

        private static uint Seed(string name)
        {
            uint hash = 2166136261;
            foreach (char ch in name)
                hash = (hash ^ ch) * 16777619;
            return hash == 0 ? 1u : hash;
        }
    }

    private sealed class Layer(double seconds)
    {
        public double[] Samples { get; } = new double[Math.Max(1, (int)Math.Round(seconds * SampleRate))];

        /// <summary>
        /// Attack ramp, exponential decay (per second) and a release ramp at the end, so no layer
        /// starts or stops with a click.
        /// </summary>
        public Layer Shape(double attack, double release, double decay = 0)
        {
            int n = Samples.Length;
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / SampleRate;
                double gain = Math.Min(1.0, t / attack) * Math.Exp(-decay * t);
                gain *= Math.Min(1.0, (double)(n - 1 - i) / SampleRate / release);
                Samples[i] *= gain;
            }
            return this;
        }

        /// <summary>A resonant state-variable filter whose cutoff glides from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
        public Layer Filter(FilterKind kind, double from, double to, double damping = 1.0)
        {
            double low = 0, band = 0;
            for (int i = 0; i < Samples.Length; i++)
            {
                double cutoff = Math.Min(from * Math.Pow(to / from, (double)i / Samples.Length), SampleRate / 6.0);
                double f = 2 * Math.Sin(Math.PI * cutoff / SampleRate);
                low += f * band;
                double high = Samples[i] - low - damping * band;
                band += f * high;
                Samples[i] = kind switch { FilterKind.Low => low, FilterKind.Band => band, _ => high };
            }
            return this;
        }

        /// <summary>Amplitude wobble at <paramref name="hz"/>; depth 1 swings all the way to silence.</summary>
        public Layer Tremolo(double hz, double depth)
        {
            for (int i = 0; i < Samples.Length; i++)
                Samples[i] *= 1 - depth * 0.5 * (1 - Math.Cos(2 * Math.PI * hz * i / SampleRate));
            return this;
        }

        public Layer Mix(Layer other, double gain)
        {
            for (int i = 0; i < Samples.Length && i < other.Samples.Length; i++)
                Samples[i] += other.Samples[i] * gain;
            return this;
        }
    }
}
