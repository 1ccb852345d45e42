using System.Numerics;
using Nosh.Engine.Input;
using Nosh.Engine.Rendering;
using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>
/// The virtual joystick under the player's thumb: while the game's pointer is held, a
/// translucent ring where the drag began and a knob that follows it, held inside the ring.
/// It reads the pointer the game got, so a press that a button took shows no joystick.
/// </summary>
internal sealed class JoystickPainter
{
    /// <summary>The ring's radius in reference pixels.</summary>
    private const float RingRadius = 90f;
    private const float KnobShare = 0.42f;
    private const float RimShare = 0.05f;
    private const int Segments = 48;

    private static readonly Raylib_cs.Color Well = new(20, 18, 30, 70);
    private static readonly Raylib_cs.Color Rim = new(255, 255, 255, 150);
    private static readonly Raylib_cs.Color Knob = new(255, 255, 255, 185);
    private static readonly Raylib_cs.Color KnobEdge = new(40, 36, 56, 90);

    private Vector2 _anchor;
    private Vector2 _at;
    private bool _held;

    /// <summary>Takes the pointer the game saw this frame; once every game frame, so that no touch-down is missed.</summary>
    /// <param name="shown">False where a drag steers nothing: there the joystick stays hidden.</param>
    public void Follow(Pointer pointer, bool shown)
    {
        if (pointer.WentDown) _anchor = pointer.Position;
        _held = shown && pointer.Held;
        _at = pointer.Position;
    }

    public void Draw(Screen screen)
    {
        if (!_held) return;
        var radius = RingRadius * screen.UiScale;
        var drag = _at - _anchor;
        if (drag.Length() > radius) drag = Vector2.Normalize(drag) * radius;
        var centre = OnScreen(_anchor, screen);
        // Game screens count y up, raylib's down.
        var knob = centre + new Vector2(drag.X, -drag.Y);
        var knobRadius = radius * KnobShare;

        Raylib.DrawCircleV(centre, radius, Well);
        Raylib.DrawRing(centre, radius * (1 - RimShare), radius, 0, 360, Segments, Rim);
        Raylib.DrawCircleV(knob, knobRadius * 1.08f, KnobEdge);
        Raylib.DrawCircleV(knob, knobRadius, Knob);
    }

    private static Vector2 OnScreen(Vector2 gamePoint, Screen screen) => new(gamePoint.X, screen.Height - gamePoint.Y);
}
