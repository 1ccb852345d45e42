namespace Nosh.App.Rendering;

/// <summary>
/// How finely the world's view is drawn: with its edges smoothed by multisampling or not,
/// and at what share of the window's resolution (the panels and text are always drawn at
/// the full resolution, over it).
/// </summary>
internal readonly record struct ViewStep(bool Multisampled, float Scale)
{
    /// <summary>The steps from the finest to the cheapest, as the automatic quality walks them.</summary>
    public static readonly ViewStep[] Ladder =
    [
        new(true, 1f),
        new(false, 1f),
        new(false, 0.75f),
        new(false, 0.5f),
        // Only for a window too large for the machine: full HD on software rendering.
        new(false, 0.35f),
    ];

    public static ViewStep Finest => Ladder[0];

    /// <summary>What Low draws at: half the resolution, the cheapest step that still reads well.</summary>
    public static ViewStep Low => new(false, 0.5f);

    public override string ToString() => (Multisampled ? "multisampled, " : "") + $"{Scale:0.##} resolution";
}
