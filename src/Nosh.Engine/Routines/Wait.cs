namespace Nosh.Engine.Routines;

/// <summary>What a routine waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Duration = seconds;
    }

    public WaitKind Kind { get; }
    public float Duration { get; }

    /// <summary>Scaled seconds; a wait shorter than a frame lasts one frame.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Until the current frame has been drawn.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0);

    /// <summary>Until the next frame's routine step.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0);
}

public enum WaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
}
