using System.Diagnostics;
using System.Globalization;
using Nosh.App.CommandLine;
using Nosh.Engine.Audio;
using Nosh.Engine.Input;

namespace Nosh.App.Running;

/// <summary>
/// A run with no window: the given number of frames on the fixed clock, then the end; a
/// replay with no --frames runs as many frames as its recorded session did. Nothing here
/// touches the graphics or sound library, so it runs on a machine with no display.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(RunSettings settings)
    {
        using var session = GameLauncher.Start(settings, new NoPointer(), new SilentSoundOutput(), settings.Seed ?? 0);
        var frames = settings.Frames > 0 ? settings.Frames : session.RecordedFrames ?? 0;
        if (!settings.Stats)
        {
            for (long i = 0; i < frames; i++) session.Step();
        }
        else
        {
            StepTimed(session, frames);
        }
        session.End();
        return ExitCodes.Ok;
    }

    /// <summary>
    /// The frames of a --stats run, timed: frame 0 (it builds the scene), the rest of the first
    /// half second of play, and the frames after it, each as the game's time a frame.
    /// </summary>
    private static void StepTimed(GameSession session, long frames)
    {
        const int HalfSecond = 30;
        long load = 0, first = 0, rest = 0;
        for (long i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            session.Step();
            var ticks = Stopwatch.GetTimestamp() - start;
            if (i == 0) load = ticks;
            else if (i < HalfSecond) first += ticks;
            else rest += ticks;
        }
        static double Micros(long ticks, long count) => Stopwatch.GetElapsedTime(0, ticks).TotalMicroseconds / Math.Max(1, count);
        var line = string.Create(CultureInfo.InvariantCulture, $"game time: frame 0 (the scene built) {Micros(load, 1) / 1000:0.00} ms");
        if (frames > 1) line += string.Create(CultureInfo.InvariantCulture, $"; frames 1 to {Math.Min(frames, HalfSecond) - 1}: {Micros(first, Math.Min(frames, HalfSecond) - 1):0.0} µs a frame");
        if (frames > HalfSecond)
        {
            var after = Micros(rest, frames - HalfSecond);
            line += string.Create(CultureInfo.InvariantCulture, $"; the {frames - HalfSecond} after them: {after:0.0} µs a frame ({Micros(first, HalfSecond - 1) / after:0.0} times)");
        }
        Console.WriteLine(line);
    }
}
