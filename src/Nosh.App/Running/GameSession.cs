using Nosh.App.CommandLine;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;

namespace Nosh.App.Running;

/// <summary>
/// A run of the game as the command line started it: the host, and the recording being
/// written (--record) or played back (--replay), if any.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private bool _ended;
    private int _nextUnknownKey;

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

    /// <summary>Steps one frame; a replay first warns of the keys its recording presses that the game does not know.</summary>
    public void Step(Action? draw = null)
    {
        WarnOfUnknownKeys();
        Host.Step(draw);
    }

    private void WarnOfUnknownKeys()
    {
        if (Replay == null) return;
        var keys = Replay.UnknownKeys;
        while (_nextUnknownKey < keys.Count && keys[_nextUnknownKey].Frame <= NextFrame)
            Host.Services.Log.Warning($"the recording presses key '{keys[_nextUnknownKey++].Key}', which the game does not know; skipped");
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
