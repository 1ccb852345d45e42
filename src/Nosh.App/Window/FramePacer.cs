using System.Diagnostics;
using Nosh.Engine.Timing;
using Raylib_cs;

namespace Nosh.App.Window;

/// <summary>
/// Keeps the window at 60 drawn frames a second and measures what each one costs to make.
/// The wait for the next frame comes just before the frame is shown, so the input read as
/// it is shown is as fresh as can be; the work of a frame is everything else, showing it
/// included, which is what the automatic quality judges.
/// </summary>
internal sealed class FramePacer
{
    private long _started;
    private long _waited;
    private long _lastShow;
    private long _previousStart;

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

    /// <summary>Just before the frame is shown: waits out what is left of the frame's 1/60 s, allowing for the showing itself as last time.</summary>
    public void BeforeShow()
    {
        var sofar = Stopwatch.GetElapsedTime(_started).TotalSeconds;
        var left = FrameClock.FrameSeconds - sofar - Stopwatch.GetElapsedTime(0, _lastShow).TotalSeconds;
        if (left > 0)
        {
            var t = Stopwatch.GetTimestamp();
            Raylib.WaitTime(left);
            _waited += Stopwatch.GetTimestamp() - t;
        }
        _showStarted = Stopwatch.GetTimestamp();
    }

    private long _showStarted;

    /// <summary>Just after the frame is shown.</summary>
    public void Shown()
    {
        var now = Stopwatch.GetTimestamp();
        _lastShow = now - _showStarted;
        Work = Stopwatch.GetElapsedTime(_started, now).TotalSeconds - Stopwatch.GetElapsedTime(0, _waited).TotalSeconds;
    }
}
