using System.Numerics;

namespace Nosh.Engine.Input;

/// <summary>
/// The left stick as the drag of a finger: tilting it out of the dead zone touches down at
/// an anchor (the centre of the screen), the tilt holds the thumb away from the anchor in
/// its direction, further for a fuller tilt, and letting the stick spring back releases.
/// The game sees only the pointer, so the stick plays by the drag's rules: a slight tilt
/// only turns, a fuller one walks faster, a full tilt leaves a chair or a hiding place.
/// The keys' drag (<see cref="KeyDrag"/>) reaches as far.
/// </summary>
public sealed class StickDrag
{
    /// <summary>A tilt this small (of 1) is the stick at rest: worn sticks never quite centre.</summary>
    public const float DeadZone = 0.2f;

    private Vector2 _anchor;
    private Vector2 _thumb;

    /// <summary>True from the touch-down to the release.</summary>
    public bool Active { get; private set; }

    /// <summary>The thumb's offset from the anchor for a tilt: nothing inside the dead zone, then growing evenly to <see cref="VirtualDrag.Reach"/> at a full tilt.</summary>
    public static Vector2 Offset(Vector2 stick)
    {
        var tilt = stick.Length();
        if (!(tilt > DeadZone)) return Vector2.Zero; // also NaN
        var share = (MathF.Min(tilt, 1f) - DeadZone) / (1f - DeadZone);
        return stick / tilt * (share * VirtualDrag.Reach);
    }

    /// <summary>
    /// This frame's pointer from the stick. A drag starts only when <paramref name="mayStart"/>
    /// allows; once started it lasts until the stick rests or <paramref name="mayGoOn"/> is false.
    /// Null when the stick is at rest and no drag is under way: the stick says nothing this frame.
    /// </summary>
    public PointerState? Next(Vector2 stick, Vector2 anchor, bool mayStart, bool mayGoOn)
    {
        var offset = Offset(stick);
        if (!Active)
        {
            if (offset == Vector2.Zero || !mayStart) return null;
            Active = true;
            _anchor = anchor;
            _thumb = anchor;
            // The frame of the touch-down never moves anyone, so the thumb starts at the anchor.
            return new PointerState(_thumb, WentDown: true, Held: true, Released: false);
        }
        if (offset == Vector2.Zero || !mayGoOn)
        {
            Active = false;
            return new PointerState(_thumb, WentDown: false, Held: false, Released: true);
        }
        _thumb = _anchor + offset;
        return new PointerState(_thumb, WentDown: false, Held: true, Released: false);
    }

    /// <summary>Ends the drag without a release: the mouse took the pointer over.</summary>
    public void Drop() => Active = false;
}
