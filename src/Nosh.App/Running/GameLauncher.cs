using Nosh.App.CommandLine;
using Nosh.App.Input;
using Nosh.Engine.Audio;
using Nosh.Engine.Content;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Engine.Preferences;
using Nosh.Engine.Scene;
using Nosh.Engine.Services;
using Nosh.Game.Hosting;
using Nosh.Game.Level;

namespace Nosh.App.Running;

/// <summary>
/// Builds the game host the command line asked for and checks its first scene, so that a
/// missing file, a malformed input script or a broken scene stops the run before frame 0.
/// </summary>
internal static class GameLauncher
{
    /// <param name="mouse">The pointer when neither an --input script nor a --replay recording is given.</param>
    /// <param name="seed">The seed when no --replay recording gives one.</param>
    /// <param name="gamepad">The gamepad when neither an --input script nor a --replay recording is given; none headless.</param>
    public static GameSession Start(RunSettings settings, IPointerSource mouse, ISoundOutput sound, ulong seed, IGamepadSource? gamepad = null)
    {
        // A replay starts where its recording did, and keeps the preferences it plays in memory.
        var replay = settings.ReplayFile == null ? null : SessionFiles.LoadReplay(settings.ReplayFile);
        if (replay != null) settings = SessionFiles.StartOf(settings, replay);
        seed = replay?.Header.Seed ?? seed;
        IPointerSource pointer = mouse;
        IGamepadSource pad = gamepad ?? new NoGamepad();
        if (replay != null) (pointer, pad) = (replay, replay.Gamepad);
        else if (settings.InputFile != null) (pointer, pad) = LoadScript(settings.InputFile);
        var library = BuiltInContent.Library(settings.ScenesDirectory);
        if (settings.DataDirectory != null) CheckDataFolder(settings.DataDirectory);
        settings = OpenSceneFile(settings, library);
        ShelvePlayerLevels(library, settings.DataDirectory);
        var collector = CollectorAddress.Transport();
        var recording = settings.RecordFile == null ? null : SessionFiles.OpenRecording(settings.RecordFile);
        var recorder = recording == null ? null : new SessionRecorder(pointer, recording, pad);
        if (recorder != null) (pointer, pad) = (recorder, recorder.Gamepad);
        var trace = settings.TraceFile == null ? null : OpenTrace(settings.TraceFile);

        GameHost host;
        try
        {
            host = NewHost(settings, pointer, pad, sound, seed, library, trace, collector);
        }
        catch (PreferencesUnreadableException e)
        {
            trace?.Dispose();
            recording?.Dispose();
            throw new UsageException(e.Message);
        }
        IReadOnlyList<KeyValuePair<string, object>> saved;
        try
        {
            saved = host.Services.Prefs.Snapshot();
            foreach (var preference in settings.Preferences) preference.StoreIn(host.Services.Prefs);
            if (replay != null) SessionFiles.StorePreferences(replay.Header, host.Services.Prefs);
            host.Start(settings.Scene);
        }
        catch (Exception e) when (e is SceneNotFoundException or SceneLoadException)
        {
            // The run never began: close the trace and the recording, but neither save the preferences nor write an end.
            trace?.Dispose();
            recording?.Dispose();
            throw new UsageException(Describe(e, settings.Scene));
        }
        if (replay != null) replay.Screen = host.Services.Screen;
        if (recorder != null)
        {
            // A replay recorded again starts from the same preferences as the first recording.
            var header = replay?.Header ?? new RecordingHeader(seed, settings.Scene, 0, 0, saved, SessionFiles.Settings(settings.Preferences));
            recorder.Begin(header with { ScreenWidth = host.Services.Screen.Width, ScreenHeight = host.Services.Screen.Height }, host.Services.Screen);
        }
        return new GameSession(settings, host, recorder, replay);
    }

    /// <summary>
    /// --scene FILE.json plays that file as the scene named after it, its folder added as
    /// --scenes adds one (so its templates come along).
    /// </summary>
    private static RunSettings OpenSceneFile(RunSettings settings, SceneLibrary library)
    {
        if (!settings.Scene.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return settings;
        if (!File.Exists(settings.Scene)) throw new UsageException($"--scene: scene file '{Excerpt.Of(settings.Scene)}' does not exist");
        var full = Path.GetFullPath(settings.Scene);
        BuiltInContent.AddFolder(library, Path.GetDirectoryName(full)!, "--scene");
        return settings with { Scene = Path.GetFileNameWithoutExtension(full) };
    }

    /// <summary>The player's levels folder, so that its levels open by name; a folder that cannot be read adds nothing (the menu's list says why).</summary>
    private static void ShelvePlayerLevels(SceneLibrary library, string? dataDirectory)
    {
        try
        {
            PlayerLevels.Shelve(library, PlayerLevels.FolderOf(dataDirectory));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Listed with its fault in the main menu's Levels panel.
        }
    }

    private static GameHost NewHost(
        RunSettings settings, IPointerSource pointer, IGamepadSource pad, ISoundOutput sound, ulong seed, SceneLibrary library, FileStream? trace,
        IAnalyticsTransport? collector) =>
        new(GameHosts.Options(library) with
        {
            DataDirectory = settings.DataDirectory,
            Seed = seed,
            Pointer = pointer,
            Gamepad = pad,
            Sound = sound,
            Trace = trace,
            Console = Console.Error,
            ScreenWidth = settings.Screen.Width,
            ScreenHeight = settings.Screen.Height,
            TraceStateEvery = settings.TraceStateEvery,
            AnalyticsTransport = collector,
        });

    /// <summary>
    /// The data folder need not exist yet, but the nearest part of its path that does must be
    /// a folder: below a file nothing could ever be saved.
    /// </summary>
    private static void CheckDataFolder(string folder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"--data-dir '{Excerpt.Of(folder)}' is not a usable path: {e.Message}");
        }
        for (var part = full; !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
        {
            if (Directory.Exists(part)) return;
            if (File.Exists(part))
                throw new UsageException(part == full
                    ? $"--data-dir '{Excerpt.Of(folder)}' is a file, not a folder"
                    : $"--data-dir '{Excerpt.Of(folder)}' lies below '{Excerpt.Of(part)}', which is a file, not a folder");
        }
    }

    /// <summary>An input script: the pointer's lines, and the gamepad's lines among them.</summary>
    private static (InputScript Pointer, GamepadScript Pad) LoadScript(string path)
    {
        if (!File.Exists(path)) throw new UsageException($"--input: input script '{path}' does not exist");
        try
        {
            var pad = GamepadScript.Split(File.ReadAllText(path), path, out var pointerLines);
            return (InputScript.Parse(pointerLines, path), pad);
        }
        catch (FormatException e)
        {
            throw new UsageException($"--input: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--input: cannot read '{path}': {e.Message}");
        }
    }

    private static FileStream OpenTrace(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--trace: cannot write '{path}': {e.Message}");
        }
    }

    private static string Describe(Exception e, string scene)
    {
        if (e is SceneLoadException { Faults.Count: > 0 } load) return load.Summary(scene);
        return BuiltInContent.FindScenesFolder() == null
            ? $"{e.Message} (no built-in content folder was found; give one with --scenes DIR)"
            : e.Message;
    }
}
