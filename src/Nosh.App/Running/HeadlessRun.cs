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
        for (long i = 0; i < frames; i++) session.Step();
        session.End();
        return ExitCodes.Ok;
    }
}
