using System.Numerics;
using Nosh.Engine.Input;
using Nosh.Engine.Randomness;
using Nosh.Engine.Scene;
using Nosh.Game.Player;

namespace Nosh.App.Running;

/// <summary>
/// Drags the pointer as a restless player would: drags of random length and direction held
/// for random times, some aimed at the level's places, and quick long drags out of a hiding
/// place or a chair just after getting in.
/// </summary>
internal sealed class RandomDragger
{
    public static readonly Vector2 Centre = new(270, 480);
    private static readonly string[] Places = ["Hide", "FoodZone", "Chair", "EatWithoutSit", "Door", "Yazarkasarrr"];

    private readonly RandomSource _random;
    private readonly ManualPointer _pointer;
    private Vector2 _anchor;
    private Vector2? _pendingMove;
    private bool _leaveNext;
    private int _wait;
    private int _hold;
    private int _lastState;

    public RandomDragger(RandomSource random, ManualPointer pointer)
    {
        _random = random;
        _pointer = pointer;
    }

    /// <summary>Changes whenever a new drag starts or a held drag changes direction.</summary>
    public int DragId { get; private set; }
    /// <summary>The drag as the game sees it: from where the pointer went down to where it is.</summary>
    public Vector2 Drag => _pointer.IsHeld && _pendingMove == null ? _pointer.Position - _anchor : Vector2.Zero;

    /// <summary>Decides the pointer for the coming frame.</summary>
    public void Act(PlayerController player, GameScene scene)
    {
        var state = player.PlayerState;
        if (state != _lastState && state is PlayerController.Hidden or PlayerController.Seated && _random.Value < 0.6f)
        {
            // Out again at once, or nearly: the moment the moves into the place are still running.
            _pointer.Up();
            _wait = _random.Range(0, state == PlayerController.Hidden ? 31 : 61);
            _leaveNext = true;
        }
        _lastState = state;

        if (_pointer.IsHeld)
        {
            if (_pendingMove is { } move)
            {
                // The drag is measured from where the pointer went down, a frame earlier.
                _pointer.MoveTo(_anchor + move);
                _pendingMove = null;
                DragId++;
            }
            else if (--_hold <= 0)
            {
                _pointer.Up();
                _wait = _random.Range(0, 40);
            }
            else if (_random.Value < 0.01f)
            {
                _pointer.MoveTo(_anchor + RandomDirection() * _random.Range(20f, 300f));
                DragId++;
            }
            return;
        }
        if (_wait-- > 0) return;

        Vector2 drag;
        if (_leaveNext)
        {
            drag = RandomDirection() * _random.Range(210f, 320f);
            _hold = _random.Range(2, 20);
            _leaveNext = false;
        }
        else if (_random.Value < 0.4f && TowardsAPlace(player, scene) is { } towards)
        {
            drag = towards * _random.Range(40f, 250f);
            _hold = _random.Range(10, 180);
        }
        else
        {
            drag = RandomDirection() * _random.Range(0f, 300f);
            _hold = _random.Range(1, 180);
        }
        // Below the HUD's buttons, so that the run plays rather than opens the options.
        _anchor = new Vector2(_random.Range(60f, 480f), _random.Range(80f, 780f));
        _pointer.Down(_anchor);
        _pendingMove = drag;
    }

    private Vector2 RandomDirection()
    {
        var angle = _random.Range(0f, MathF.Tau);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>The screen direction from the character to one of the level's places, picked at random.</summary>
    private Vector2? TowardsAPlace(PlayerController player, GameScene scene)
    {
        var places = scene.FindAllWithTag(Places[_random.Range(0, Places.Length)]);
        if (places.Count == 0) return null;
        var to = places[_random.Range(0, places.Count)].Position - player.Owner.Position;
        // The level camera looks along +z: world x is screen right, world z screen up.
        var flat = new Vector2(to.X, to.Z);
        return flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : null;
    }
}
