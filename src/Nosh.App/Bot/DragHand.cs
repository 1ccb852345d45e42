using System.Numerics;
using Nosh.Engine.Input;

namespace Nosh.App.Bot;

/// <summary>
/// The bot's finger on the screen: it presses at one spot below the HUD's buttons and
/// drags from there, as a player's thumb works the joystick. The game sees a press one
/// frame after it is made, so a drag's direction is set from the frame after the press.
/// </summary>
internal sealed class DragHand
{
    /// <summary>A drag this long walks at full speed.</summary>
    public const float FullDrag = 200f;
    /// <summary>A drag longer than 200 pixels along one axis leaves a chair or a hiding place.</summary>
    private const float LeavingDrag = 240f;

    private readonly ManualPointer _pointer;
    private readonly Vector2 _anchor;

    public DragHand(ManualPointer pointer, Vector2 anchor)
    {
        _pointer = pointer;
        _anchor = anchor;
    }

    public bool IsHeld => _pointer.IsHeld;

    /// <summary>Drags towards a direction on the floor (x right, z up the screen), <paramref name="amount"/> of a full walk.</summary>
    public void Drag(Vector2 direction, float amount)
    {
        if (Press()) return;
        var n = direction.LengthSquared() > 1e-8f ? Vector2.Normalize(direction) : Vector2.UnitY;
        _pointer.MoveTo(_anchor + n * FullDrag * Math.Clamp(amount, 0f, 1f));
    }

    /// <summary>A drag past 200 pixels along its longer axis, towards a direction: out of a chair or a hiding place.</summary>
    public void Leave(Vector2 direction)
    {
        if (Press()) return;
        var n = direction.LengthSquared() > 1e-8f ? Vector2.Normalize(direction) : Vector2.UnitY;
        var longer = MathF.Max(MathF.Abs(n.X), MathF.Abs(n.Y));
        _pointer.MoveTo(_anchor + n * (LeavingDrag / longer));
    }

    public void Release() => _pointer.Up();

    /// <summary>Presses when the finger is up; true on the frame of the press, when the drag cannot point yet.</summary>
    private bool Press()
    {
        if (_pointer.IsHeld) return false;
        _pointer.Down(_anchor);
        return true;
    }
}
