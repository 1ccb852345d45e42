using Nosh.App.CommandLine;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;

namespace Nosh.App.Running;

/// <summary>
/// A run of the game as the command line started it: the host, and the recording being
/// written (--record) or played back (--replay), if any. Keys that act on the game outside
/// the pointer go through <see cref="Key"/>, so that a recording keeps them.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private bool _ended;

    public GameSession(RunSettings settings, GameHost host, SessionRecorder? recorder, SessionRecording? replay)
    {
        Settings = settings;
        Host = host;
        Recorder = recorder;
        Replay = replay;
    }

    /// <summary>How the run was started: for a replay, the recording's scene, screen and no data folder.</summary>
    public RunSettings Settings { get; }
    public GameHost Host { get; }
    public SessionRecorder? Recorder { get; }
    public SessionRecording? Replay { get; }

    /// <summary>The frame that runs next.</summary>
    public long NextFrame => Host.Clock.Frame + 1;

    /// <summary>How many frames a headless replay runs when not told: the recorded session's.</summary>
    public long? RecordedFrames => Replay == null ? null : Replay.Frames ?? Replay.LastEventFrame;

    /// <summary>A key pressed between frames: recorded, then acted on.</summary>
    public void Key(string name)
    {
        Recorder?.Key(NextFrame, name);
        SessionKeys.Press(Host, name);
    }

    /// <summary>Before each frame of a replay: the keys the session pressed before that frame.</summary>
    public void ReplayKeys()
    {
        if (Replay == null) return;
        foreach (var name in Replay.KeysBefore(NextFrame)) Key(name);
    }

    /// <summary>Steps one frame, with the replayed keys before it.</summary>
    public void Step(Action? draw = null)
    {
        ReplayKeys();
        Host.Step(draw);
    }

    /// <summary>Saves the preferences, ends the trace and closes the recording.</summary>
    public void End()
    {
        if (_ended) return;
        _ended = true;
        Host.End();
        Recorder?.End(NextFrame);
    }

    public void Dispose()
    {
        End();
        Host.Dispose();
        Recorder?.Dispose();
    }
}
