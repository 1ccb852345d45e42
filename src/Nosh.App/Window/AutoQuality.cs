using Nosh.App.Rendering;
using Nosh.Engine.Rendering;
using Nosh.Engine.Timing;

namespace Nosh.App.Window;

/// <summary>
/// The drawing quality the window uses, from the player's choice: High and Low are fixed
/// steps of <see cref="ViewStep.Ladder"/>; Auto starts at the finest and follows the
/// machine. Each second it looks at how long the drawn frames took to make (the work, not
/// the wait for the next frame): a second whose frames took longer on average than a frame
/// has (1/60 s) steps down, multisampling off first, then the world at a lower resolution
/// (down to 0.35 of the window's, below Low's half, for a window too large for the machine); a
/// few seconds in a row with the work under half of it step back up. A step up that soon
/// has to come back down waits twice as long before it is tried again, so that a machine on
/// the edge does not flicker between two steps.
/// </summary>
internal sealed class AutoQuality
{
    /// <summary>Seconds of frames judged together.</summary>
    public const double Window = 1.0;
    /// <summary>The share of a frame's time the work must stay under, second after second, for a step up.</summary>
    public const double RoomShare = 0.5;
    /// <summary>Seconds of room before the first try at a step up, and the longest wait after failed tries.</summary>
    public const double FirstWait = 3, LongestWait = 60;
    /// <summary>A step up that has to come down within this many seconds failed.</summary>
    public const double FailedWithin = 5;

    private readonly double[] _wait;
    private int _step;
    private double _windowTime;
    private double _windowWork;
    private int _windowFrames;
    private double _roomFor;
    private double _sinceUp = double.MaxValue;
    private DrawQuality _choice = DrawQuality.Auto;

    public AutoQuality()
    {
        _wait = new double[ViewStep.Ladder.Length];
        Array.Fill(_wait, FirstWait);
    }

    /// <summary>The step the next frame is drawn at.</summary>
    public ViewStep Step => _choice switch
    {
        DrawQuality.High => ViewStep.Finest,
        DrawQuality.Low => ViewStep.Low,
        _ => ViewStep.Ladder[_step],
    };

    /// <summary>Where on the ladder Auto stands: 0 the finest.</summary>
    public int Rung => _step;

    /// <summary>Follows the player's choice; Auto starts again from the finest step.</summary>
    public void Choose(DrawQuality choice)
    {
        if (choice == _choice) return;
        _choice = choice;
        _step = 0;
        Array.Fill(_wait, FirstWait);
        Restart();
    }

    /// <summary>
    /// One drawn frame: <paramref name="work"/> seconds to make it, <paramref name="wall"/>
    /// seconds since the one before (work and any wait).
    /// </summary>
    public void Frame(double work, double wall)
    {
        if (_choice != DrawQuality.Auto || !(wall > 0) || !(work >= 0)) return;
        _sinceUp += wall;
        _windowTime += wall;
        _windowWork += work;
        _windowFrames++;
        if (_windowTime < Window) return;
        var average = _windowWork / _windowFrames;
        _windowTime = _windowWork = 0;
        _windowFrames = 0;

        if (average > FrameClock.FrameSeconds)
        {
            _roomFor = 0;
            if (_step == ViewStep.Ladder.Length - 1) return;
            // Down again soon after going up: that step up was one too many, and waits longer next time.
            if (_sinceUp < FailedWithin) _wait[_step] = Math.Min(LongestWait, _wait[_step] * 2);
            _step++;
            _sinceUp = double.MaxValue;
            return;
        }
        if (_step == 0 || average > FrameClock.FrameSeconds * RoomShare)
        {
            _roomFor = 0;
            return;
        }
        _roomFor += Window;
        if (_roomFor < _wait[_step - 1]) return;
        _step--;
        _roomFor = 0;
        _sinceUp = 0;
    }

    private void Restart()
    {
        _windowTime = _windowWork = 0;
        _windowFrames = 0;
        _roomFor = 0;
        _sinceUp = double.MaxValue;
    }
}
