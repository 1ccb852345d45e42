using Nosh.Engine.Timing;

namespace Nosh.App.Window;

/// <summary>
/// How many game frames real time has made due since the last drawn frame, on the fixed
/// 60 Hz clock: a slow drawn frame runs the game frames it fell behind by, so the game keeps
/// real time down to <see cref="MaxFramesPerDraw"/>'s worth (10 drawn frames a second). It is
/// bounded twice, so that a stall cannot spiral, each catch-up making the next longer: no more
/// than that many frames run per drawn frame, and no more than <see cref="MaxBacklog"/> of
/// lateness is carried; past those the game slows rather than falling ever further behind.
/// Only the pace changes: the same game frames run, one after another, whatever the machine.
/// </summary>
internal sealed class FrameCatchUp
{
    /// <summary>Six game frames a drawn frame keep real time at 10 drawn frames a second; one more absorbs the jitter of the frames round it.</summary>
    public const int MaxFramesPerDraw = 7;
    /// <summary>Lateness kept for later beyond what this drawn frame runs; more is forgiven (a window dragged, a machine busy elsewhere).</summary>
    public const double MaxBacklog = 0.1;
    /// <summary>Real frame times jitter around 1/60 s; a frame this close to due runs now and the difference is carried.</summary>
    private const double Slack = 0.002;

    private double _behind = FrameClock.FrameSeconds; // so that frame 0 runs in the first loop

    /// <summary>The game frames to run now, <paramref name="elapsed"/> seconds of real time after the last call.</summary>
    public int Due(double elapsed)
    {
        if (!(elapsed > 0)) elapsed = 0;
        _behind += elapsed;
        var due = 0;
        while (_behind >= FrameClock.FrameSeconds - Slack && due < MaxFramesPerDraw)
        {
            _behind -= FrameClock.FrameSeconds;
            due++;
        }
        _behind = Math.Min(_behind, MaxBacklog);
        return due;
    }
}
