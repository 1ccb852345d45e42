using Nosh.App.CommandLine;
using Nosh.Engine.Audio;
using Nosh.Engine.Input;

namespace Nosh.App.Running;

/// <summary>
/// A run with no window: the given number of frames on the fixed clock, then the end.
/// Nothing here touches the graphics or sound library, so it runs on a machine with no display.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(RunSettings settings)
    {
        using var host = GameLauncher.Start(settings, new NoPointer(), new SilentSoundOutput(), settings.Seed ?? 0);
        host.Step(settings.Frames);
        host.End();
        return ExitCodes.Ok;
    }
}
