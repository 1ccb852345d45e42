using System.Diagnostics;
using Nosh.Engine.Timing;
using Raylib_cs;

namespace Nosh.App.Window;

/// <summary>
/// Keeps the window at 60 drawn frames a second and measures what each one costs to make.
/// The wait for the next frame comes just before the frame is shown, so the input read as
/// it is shown is as fresh as can be; the work of a frame is everything else, showing it
/// included, which is what the automatic quality judges. Frames are shown on a steady beat
/// of 1/60 s: a frame shown a little late is made up by a shorter wait next time, one late
/// by more than a frame starts the beat again from then, so that a stall brings no burst.
/// </summary>
internal sealed class FramePacer
{
    private static readonly long Beat = (long)(Stopwatch.Frequency * FrameClock.FrameSeconds);

    private long _started;
    private long _waited;
    private long _showStarted;
    private long _lastShow;
    private long _previousStart;
    private long _shownAt;

    /// <summary>Seconds the last drawn frame took to make, waits left out.</summary>
    public double Work { get; private set; }

    /// <summary>Seconds from the start of the frame before the last to the start of the last one.</summary>
    public double Wall { get; private set; }

    /// <summary>At the top of the loop.</summary>
    public void FrameStarted()
    {
        var now = Stopwatch.GetTimestamp();
        if (_previousStart != 0) Wall = Stopwatch.GetElapsedTime(_previousStart, now).TotalSeconds;
        _previousStart = _started = now;
        _waited = 0;
    }

    /// <summary>Just before the frame is shown: waits for the beat, allowing for the showing itself as long as it took last time.</summary>
    public void BeforeShow()
    {
        var now = Stopwatch.GetTimestamp();
        var left = Stopwatch.GetElapsedTime(now, _shownAt + Beat - _lastShow).TotalSeconds;
        if (_shownAt != 0 && left > 0)
        {
            Raylib.WaitTime(left);
            _waited += Stopwatch.GetTimestamp() - now;
        }
        _showStarted = Stopwatch.GetTimestamp();
    }

    /// <summary>Just after the frame is shown.</summary>
    public void Shown()
    {
        var now = Stopwatch.GetTimestamp();
        _lastShow = now - _showStarted;
        _shownAt = _shownAt == 0 ? now : Math.Max(_shownAt + Beat, now - Beat);
        Work = Stopwatch.GetElapsedTime(_started, now).TotalSeconds - Stopwatch.GetElapsedTime(0, _waited).TotalSeconds;
    }
}
