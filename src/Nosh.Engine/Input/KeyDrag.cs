using System.Numerics;

namespace Nosh.Engine.Input;

/// <summary>
/// The direction keys (the arrows, WASD) as the drag of a finger: a key going down touches
/// down at the anchor (the centre of the screen, as it is each frame); while keys are held the thumb sits in
/// their direction, further out the longer they are held (a tap walks slowly, holding walks
/// at full speed and can get up from a chair); letting go of them all releases it.
/// </summary>
public sealed class KeyDrag
{
    /// <summary>How far from the anchor the thumb is on its first held frame, in pixels.</summary>
    public const float StartReach = 20f;
    /// <summary>How many held frames the thumb takes to reach <see cref="VirtualDrag.Reach"/>.</summary>
    public const int RampFrames = 36;

    private Vector2 _thumb;
    private int _heldFrames;

    /// <summary>True from the touch-down to the release.</summary>
    public bool Active { get; private set; }

    /// <summary>
    /// This frame's pointer from the keys. A drag starts on a key going down when
    /// <paramref name="mayStart"/> allows; once started it lasts while a key is held and
    /// <paramref name="mayGoOn"/> is true. Null when no drag is under way and none starts.
    /// </summary>
    /// <param name="direction">The sum of the held keys' directions, y up; opposite keys cancel out.</param>
    public PointerState? Next(bool keyWentDown, bool anyHeld, Vector2 direction, Vector2 anchor, bool mayStart, bool mayGoOn)
    {
        if (!Active)
        {
            if (!keyWentDown || !mayStart) return null;
            Active = true;
            _heldFrames = 0;
            _thumb = anchor;
            return new PointerState(_thumb, WentDown: true, Held: true, Released: false);
        }
        if (!anyHeld || !mayGoOn)
        {
            Active = false;
            return new PointerState(_thumb, WentDown: false, Held: false, Released: true);
        }
        _heldFrames++;
        var ramp = Math.Min(1f, (_heldFrames - 1) / (float)RampFrames);
        var length = StartReach + (VirtualDrag.Reach - StartReach) * ramp;
        // Opposite keys cancel out: the thumb rests at the anchor.
        _thumb = anchor + (direction == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(direction) * length);
        return new PointerState(_thumb, WentDown: false, Held: true, Released: false);
    }
}
