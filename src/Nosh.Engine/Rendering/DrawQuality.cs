namespace Nosh.Engine.Rendering;

/// <summary>How finely the window draws the world; the game plays the same at every quality.</summary>
public enum DrawQuality
{
    /// <summary>As fine as the machine keeps at full speed, stepping down and up as frames fall behind or have room.</summary>
    Auto,
    /// <summary>Always the finest: smoothed edges, the world at the window's full resolution.</summary>
    High,
    /// <summary>Always the cheapest: no smoothing, the world at half the window's resolution (the panels stay sharp).</summary>
    Low,
}

/// <summary>
/// The player's choice of <see cref="DrawQuality"/>, from the options. A setting of the
/// machine the game runs on, not of the game: the window keeps it in a file of its own
/// beside the preferences, so it is not in the trace, and erasing the game's data keeps it.
/// </summary>
public sealed class DrawQualitySetting
{
    public DrawQuality Value { get; private set; } = DrawQuality.Auto;

    /// <summary>Raised after the value changes.</summary>
    public event Action? Changed;

    public void Set(DrawQuality value)
    {
        if (!Enum.IsDefined(value) || value == Value) return;
        Value = value;
        Changed?.Invoke();
    }

    /// <summary>The next choice after the current one, round from the last to the first.</summary>
    public DrawQuality Next => Value switch
    {
        DrawQuality.Auto => DrawQuality.High,
        DrawQuality.High => DrawQuality.Low,
        _ => DrawQuality.Auto,
    };
}
