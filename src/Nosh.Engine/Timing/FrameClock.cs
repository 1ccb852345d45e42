namespace Nosh.Engine.Timing;

/// <summary>
/// The fixed 60 Hz clock. Each frame advances scaled time by <see cref="TimeScale"/> / 60,
/// whatever the machine does; frames count from 0 at the start of the run.
/// </summary>
public sealed class FrameClock
{
    public const int FramesPerSecond = 60;
    public const double FrameSeconds = 1.0 / FramesPerSecond;

    /// <summary>Frames since the start of the run; the first frame is 0.</summary>
    public long Frame { get; private set; } = -1;

    /// <summary>Scaled seconds since the start of the run.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds since the start of the run, whatever the time scale.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>The global time scale: 1 is normal speed, 0 pauses everything that uses time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds that this frame advanced.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>True while the routines waiting for the end of the frame resume.</summary>
    internal bool InEndOfFrame { get; set; }

    /// <summary>Begins the next frame.</summary>
    internal void Tick()
    {
        Frame++;
        if (Frame == 0)
        {
            DeltaTime = 0;
            return;
        }
        DeltaTime = (float)(TimeScale * FrameSeconds);
        Time += TimeScale * FrameSeconds;
        UnscaledTime += FrameSeconds;
    }
}
