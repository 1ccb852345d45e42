namespace Nosh.App.CommandLine;

/// <summary>How to run the game, as the command line asked: every value checked.</summary>
internal sealed record RunSettings
{
    public required string Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>Headless only: how many frames to run.</summary>
    public int Frames { get; init; }
    /// <summary>Null keeps the preferences in memory (a replay).</summary>
    public required string? DataDirectory { get; init; }
    public string? ScenesDirectory { get; init; }
    /// <summary>Null: headless runs use 0, the window takes one from the clock.</summary>
    public ulong? Seed { get; init; }
    public string? InputFile { get; init; }
    public string? TraceFile { get; init; }
    public IReadOnlyList<PreferenceSetting> Preferences { get; init; } = [];
    public int TraceStateEvery { get; init; }
    public ScreenSize Screen { get; init; } = ScreenSize.Reference;
    /// <summary>--screen was given: the window opens at that size rather than the one the player left.</summary>
    public bool ScreenGiven { get; init; }
    /// <summary>Window only: the PNG to save of frame <see cref="ScreenshotFrame"/>, after which the program exits.</summary>
    public string? ScreenshotFile { get; init; }
    public long ScreenshotFrame { get; init; }
    /// <summary>Where the session is recorded as an input script with its start in the header.</summary>
    public string? RecordFile { get; init; }
    /// <summary>A recorded session to play again: its seed, scene, screen and preferences replace those given.</summary>
    public string? ReplayFile { get; init; }
    /// <summary>Window only: the frame-time overlay shows from the start (F3 toggles it either way).</summary>
    public bool Stats { get; init; }
}
