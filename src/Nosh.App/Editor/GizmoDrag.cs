using System.Numerics;
using Nosh.Engine.Maths;

namespace Nosh.App.Editor;

/// <summary>
/// One drag of the gizmo, with no window: where the pointer went down, how far it has gone,
/// and the pose it proposes. A press becomes a move or a turn only once the pointer has gone
/// <see cref="Threshold"/> pixels: a click moves nothing. A move keeps the offset between
/// the object and the point of the floor where it was grabbed; a turn turns the object by
/// the angle the pointer swept round it since the press; the height handle lifts it by as much
/// as the pointer goes up the screen. With snapping on, a move and a lift land on the grid and
/// a turn goes in steps of <see cref="TurnStep"/> degrees.
/// </summary>
internal sealed class GizmoDrag
{
    /// <summary>How far, in pixels, the pointer goes before a press is a drag.</summary>
    public const float Threshold = 4;
    public const float TurnStep = 15;

    private readonly Vector2 _pressedAt;
    private readonly Vector3 _grabbed;
    private readonly float _grabAngle;

    private readonly float _unitsPerPixel;

    /// <param name="grabbed">The point of the floor (at the object's height) under the pointer when it went down.</param>
    /// <param name="yaw">The object's compass angle in the world when it was grabbed.</param>
    /// <param name="unitsPerPixel">For the height handle: how far up one pixel up the screen is, at the object.</param>
    public GizmoDrag(GizmoHandle handle, Vector2 pressedAt, Vector3 grabbed, Vector3 position, float yaw, float unitsPerPixel = 0)
    {
        Handle = handle;
        _unitsPerPixel = unitsPerPixel;
        _pressedAt = pressedAt;
        _grabbed = grabbed;
        Start = position;
        StartYaw = yaw;
        Position = position;
        Yaw = yaw;
        _grabAngle = Angles.CompassAngle(grabbed - position);
    }

    public GizmoHandle Handle { get; }
    public bool Turning => Handle == GizmoHandle.Turn;
    public Vector3 Start { get; }
    public float StartYaw { get; }

    /// <summary>Whether the pointer has gone far enough for the press to be a drag.</summary>
    public bool Dragging { get; private set; }

    /// <summary>The position the drag proposes, in the world.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>The compass angle the drag proposes, in the world.</summary>
    public float Yaw { get; private set; }

    /// <summary>Follows the pointer: its pixel and the point of the floor (at the object's height) under it, if the ray meets the floor.</summary>
    /// <param name="grid">The grid a move snaps to; 0 for none. A turn snaps whenever the grid does.</param>
    public void Follow(Vector2 pointer, Vector3? floor, float grid)
    {
        if (!Dragging && Vector2.Distance(pointer, _pressedAt) < Threshold) return;
        Dragging = true;
        if (Handle == GizmoHandle.Height)
        {
            var y = Start.Y + (_pressedAt.Y - pointer.Y) * _unitsPerPixel;
            Position = Start with { Y = grid > 0 ? Snap(y, grid) : MathF.Round(y, 3) };
            return;
        }
        if (floor is not { } at) return;
        if (Turning)
        {
            var d = at - Start;
            if ((d with { Y = 0 }).LengthSquared() < 1e-4f) return;
            var swept = Normalize(Angles.CompassAngle(d) - _grabAngle);
            if (grid > 0) swept = MathF.Round(swept / TurnStep) * TurnStep;
            Yaw = StartYaw + swept;
            return;
        }
        var moved = Start + (at - _grabbed);
        if (grid > 0) moved = new Vector3(Snap(moved.X, grid), moved.Y, Snap(moved.Z, grid));
        Position = moved with { Y = Start.Y };
    }

    private static float Snap(float v, float grid) => MathF.Round(MathF.Round(v / grid) * grid, 3);

    private static float Normalize(float degrees)
    {
        var d = degrees % 360;
        if (d > 180) d -= 360;
        if (d <= -180) d += 360;
        return d;
    }
}

/// <summary>The part of the gizmo a drag began on: its centre moves, its ring turns, its handle above lifts.</summary>
internal enum GizmoHandle { Move, Turn, Height }
