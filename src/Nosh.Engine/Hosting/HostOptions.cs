using System.Reflection;
using Nosh.Engine.Audio;
using Nosh.Engine.Content;
using Nosh.Engine.Input;
using Nosh.Engine.Services;

namespace Nosh.Engine.Hosting;

/// <summary>
/// How a <see cref="GameHost"/> runs: where its data and scenes are, its seed, input and outputs.
/// The game names its own keys and tag; a copy with a few changes is made with <c>with</c>.
/// </summary>
public sealed record HostOptions
{
    /// <summary>Scene files by name; usually the built-in content folder.</summary>
    public required SceneLibrary Library { get; init; }

    /// <summary>Assemblies whose components scene files may name (the game's).</summary>
    public Assembly[] ComponentAssemblies { get; init; } = Array.Empty<Assembly>();

    /// <summary>Where preferences, analytics and the device's identifier are saved; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seeds the random numbers (never the device's identifier, which comes from the operating system).</summary>
    public ulong Seed { get; init; }

    public IPointerSource Pointer { get; init; } = new NoPointer();

    public ISoundOutput Sound { get; init; } = new SilentSoundOutput();

    /// <summary>The gamepad (with the keyboard's menu keys): the first pad in the window, a script headless.</summary>
    public IGamepadSource Gamepad { get; init; } = new NoGamepad();

    /// <summary>The tag of the object that a drag steers: while an active one is in the scene and no panel is open, the stick is the drag.</summary>
    public required string SteeredTag { get; init; }

    /// <summary>What the gamepad's Back button does in a scene (close the panel on top); null for nothing.</summary>
    public Action<Scene.GameScene>? GamepadBack { get; init; }

    /// <summary>What the gamepad's Start button does in a scene (the level's options); null for nothing.</summary>
    public Action<Scene.GameScene>? GamepadStart { get; init; }

    /// <summary>What Esc does in a scene (close the panel on top, or open a level's options), between frames; null for nothing.</summary>
    public Action<Scene.GameScene>? Escape { get; init; }

    /// <summary>The trace's file stream; null writes no trace.</summary>
    public Stream? Trace { get; init; }

    /// <summary>Where warnings and errors of the log are echoed; null mutes them.</summary>
    public TextWriter? Console { get; init; }

    /// <summary>Keeps every log line in memory, for tests.</summary>
    public bool RecordLog { get; init; }

    public int ScreenWidth { get; init; } = Rendering.Screen.ReferenceWidth;
    public int ScreenHeight { get; init; } = Rendering.Screen.ReferenceHeight;

    /// <summary>Adds a state event to the trace every K frames; 0 for none.</summary>
    public int TraceStateEvery { get; init; }

    /// <summary>Rethrows exceptions of handlers instead of logging them (tests).</summary>
    public bool StrictErrors { get; init; }

    /// <summary>How many frames may pass with unsaved preferences before they are written.</summary>
    public int PreferenceFlushFrames { get; init; } = 60;

    /// <summary>
    /// The saved integer preferences that hold the player's consent to personalised ads and
    /// to analytics: only the value 1 consents, and until both are saved the player has not
    /// answered and nothing is allowed.
    /// </summary>
    public required string AdsConsentKey { get; init; }

    /// <inheritdoc cref="AdsConsentKey"/>
    public required string AnalyticsConsentKey { get; init; }

    /// <summary>The way to the analytics collector; null (no address configured) sends nothing, and events wait in the outboxes.</summary>
    public IAnalyticsTransport? AnalyticsTransport { get; init; }

    /// <summary>The wall clock of the analytics events' times and of the waits between tries to reach the collector; tests give a fake one.</summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>How long the end of a run waits for the collector to take the last events; what it does not take waits for the next run.</summary>
    public TimeSpan AnalyticsFlushLimit { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>The saved integer preference that holds the player's sound setting: 0 silences every sound; anything else, or none saved, plays them.</summary>
    public required string SoundOnKey { get; init; }
}
