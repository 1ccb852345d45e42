using Nosh.Engine.Rendering;

namespace Nosh.Game.Player;

/// <summary>
/// How the view cones show the alert. The usual colours are white, yellow and red; the
/// colour-blind palette, chosen in the options, keeps white and turns the warning sky blue
/// and the danger vermilion, which stay apart under the common colour-vision deficiencies
/// (they differ in lightness and along the blue-yellow axis), and marks the phases without
/// colour as well: stripes with a solid edge in danger, a dashed edge in the warning.
/// </summary>
public static class ConePalette
{
    /// <summary>The saved integer preference: 1 for the colour-blind palette, anything else the usual one.</summary>
    public const string ColorBlindKey = "ColorBlind";

    public static readonly Color Danger = new(213, 94, 0);
    public static readonly Color Warning = new(86, 180, 233);

    /// <summary>The colour a phase's cones show: the phase's own colour (white, yellow or red), or its colour-blind one.</summary>
    public static Color Shown(Color phase, bool colorBlind)
    {
        if (!colorBlind) return phase;
        if (phase == PlayerController.Red) return Danger;
        if (phase == PlayerController.Yellow) return Warning;
        return phase;
    }

    /// <summary>The mark over the cones in a phase: none with the usual palette.</summary>
    public static MaterialPattern PatternOf(Color phase, bool colorBlind)
    {
        if (!colorBlind) return MaterialPattern.Plain;
        if (phase == PlayerController.Red) return MaterialPattern.Striped;
        if (phase == PlayerController.Yellow) return MaterialPattern.DashedEdge;
        return MaterialPattern.Plain;
    }
}
