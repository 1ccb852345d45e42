using System.Numerics;
using Nosh.Game.Player;

namespace Nosh.App.Running;

/// <summary>
/// Watches the drags that a free character should walk under. A drag that moves it nowhere
/// marks its direction blocked (a wall may do that); when both directions along one axis are
/// blocked with no move in between, the character is stuck.
/// </summary>
internal sealed class StuckWatch
{
    /// <summary>A drag this long (pixels) or shorter only turns the character.</summary>
    private const float TurningDrag = 10f;
    /// <summary>Frames of a drag watched before it is judged.</summary>
    private const int JudgedAfter = 10;
    private const float NoMove = 0.02f;

    // Blocked since the last move: +x, -x, +z, -z.
    private readonly bool[] _blocked = new bool[4];
    private int _dragId = -1;
    private int _direction;
    private int _watched;
    private Vector3 _from;
    private bool _watching;

    /// <summary>What may hold the character: whether it stands on the walkable floor, and the agents beside it.</summary>
    private static string Surroundings(PlayerController player)
    {
        var at = player.Owner.Position;
        var grid = player.Scene.Navigation.Grid;
        var text = grid == null ? "" : grid.IsWalkable(new Vector2(at.X, at.Z)) ? " (on the floor" : " (off the floor";
        foreach (var agent in player.Scene.Navigation.Agents)
        {
            if (agent.Owner == player.Owner || Vector3.Distance(agent.Owner.Position, at) > 1.5f) continue;
            text += $"; {agent.Owner.Path} at {agent.Owner.Position}";
        }
        return text.Length == 0 ? "" : text + ")";
    }

    public void Observe(PlayerController player, RandomDragger dragger, long frame, RandomPlayResult result)
    {
        var free = player is { PlayerState: PlayerController.Free, playerCanMove: true, Busted: false, TapToGoActive: false }
            && player.Services.Clock.TimeScale > 0;
        if (dragger.DragId != _dragId)
        {
            _dragId = dragger.DragId;
            var drag = dragger.Drag;
            _watching = free && drag.Length() > TurningDrag;
            _watched = 0;
            _from = player.Owner.Position;
            _direction = MathF.Abs(drag.X) >= MathF.Abs(drag.Y) ? (drag.X >= 0 ? 0 : 1) : (drag.Y >= 0 ? 2 : 3);
            return;
        }
        if (!_watching) return;
        if (!free || dragger.Drag == Vector2.Zero)
        {
            _watching = false;
            return;
        }
        if (++_watched < JudgedAfter) return;
        _watching = false;

        if (Vector3.Distance(_from, player.Owner.Position) > NoMove)
        {
            Array.Clear(_blocked);
            return;
        }
        _blocked[_direction] = true;
        if ((_blocked[0] && _blocked[1]) || (_blocked[2] && _blocked[3]))
        {
            var axis = _direction < 2 ? "x" : "z";
            result.Fault(frame, $"stuck: a free character at {player.Owner.Position} walks neither way along {axis}{Surroundings(player)}");
        }
    }
}
