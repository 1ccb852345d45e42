using System.Numerics;
using Nosh.Game.Player;

namespace Nosh.App.Running;

/// <summary>
/// Watches the drags that a free character should walk under. A drag that moves it nowhere
/// marks its direction blocked (a wall may do that); when both directions along one axis are
/// blocked with no move in between, the character is stuck. A character out of a seat, a
/// hiding place and a meal that the drag does not steer (on a walk of its own, or anything
/// else that holds it) and that stands still for 3 s of a held drag is stuck too: a player
/// does not care why it will not move.
/// </summary>
internal sealed class StuckWatch
{
    /// <summary>A drag this long (pixels) or shorter only turns the character.</summary>
    private const float TurningDrag = 10f;
    /// <summary>Frames of a drag watched before it is judged.</summary>
    private const int JudgedAfter = 10;
    private const float NoMove = 0.02f;
    /// <summary>Frames of held drags through which a character the drag does not steer may stand still.</summary>
    private const int HeldStillLimit = 180;
    /// <summary>A meal takes 3 s at a table and 2.2 s standing: busy for this long, uncaught, it never ends.</summary>
    private const int BusyLimit = 600;

    // Blocked since the last move: +x, -x, +z, -z.
    private readonly bool[] _blocked = new bool[4];
    private int _dragId = -1;
    private int _direction;
    private int _watched;
    private Vector3 _from;
    private bool _watching;
    private int _heldStill;
    private int _busy;
    private Vector3 _stillAt;

    private void WatchBusy(PlayerController player, bool running, long frame, RandomPlayResult result)
    {
        if (player is not { PlayerState: PlayerController.Busy, Busted: false })
        {
            _busy = 0;
            return;
        }
        if (running && ++_busy == BusyLimit)
            result.Fault(frame, $"stuck: the character at {player.Owner.Position} has been eating for {BusyLimit / 60} s and no meal ends{Surroundings(player)}");
    }

    /// <summary>Counts the frames of held drags through which a character the drag does not steer stands still.</summary>
    private void WatchHeldStill(PlayerController player, RandomDragger dragger, bool running, long frame, RandomPlayResult result)
    {
        var unsteered = player is { PlayerState: PlayerController.Free, playerCanMove: false, Busted: false } && running;
        var at = player.Owner.Position;
        if (!unsteered || Vector3.Distance(at, _stillAt) > NoMove)
        {
            _heldStill = 0;
            _stillAt = at;
            return;
        }
        if (dragger.Drag.Length() <= TurningDrag || ++_heldStill != HeldStillLimit) return;
        var walk = player.GoFoodZoneActive ? "on its walk to a chair" : "out of the drag's control";
        result.Fault(frame, $"stuck: the character stands at {at}, {walk}, through 3 s of held drags{Surroundings(player)}");
    }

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
        var running = player.Services.Clock.TimeScale > 0;
        var free = player is { PlayerState: PlayerController.Free, playerCanMove: true, Busted: false } && running;
        WatchHeldStill(player, dragger, running, frame, result);
        WatchBusy(player, running, frame, result);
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
