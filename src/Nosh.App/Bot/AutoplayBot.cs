using System.Numerics;
using Nosh.Engine.Input;
using Nosh.Engine.Scene;
using Nosh.Game.Player;
using Nosh.Game.Props;
using Nosh.Game.Ui;

namespace Nosh.App.Bot;

/// <summary>
/// Plays a level as a careful player: from what the screen shows (the floor, the tables and
/// the dishes on them, the stands, the plants, the door, the HUD's foods, the staff and
/// their cones) it walks to a dish that the level still asks for, waits a little way off
/// until no cone is about to reach the seat, eats, hides behind a plant while the alarm is
/// on, and once the meal is complete goes from plant to door when the way is clear. It
/// acts only through the pointer, a drag at a time.
/// </summary>
internal sealed class AutoplayBot
{
    private const int ReplanFrames = 15;
    private const int DangerReplanFrames = 4;
    /// <summary>How much a seat that the cones have often covered so far counts against it.</summary>
    private const float CoverageWeight = 80f;
    /// <summary>How close to a route's corner counts as there.</summary>
    private const float CornerReach = 0.15f;
    /// <summary>How far before a dish the bot stops to watch the cones.</summary>
    private const float WatchDistance = 0.6f;
    /// <summary>Seconds from reaching the seat to the alarm: the sit, a second's wait, two of eating; at a stand a fifth of a second and two.</summary>
    private const float TableMealSeconds = 3.6f;
    private const float StandMealSeconds = 2.3f;
    /// <summary>How long getting up from the chair takes, the character held meanwhile.</summary>
    private const float GetUpSeconds = 0.6f;
    /// <summary>How far either side of the alarm's guessed start the seat must be out of sight, in seconds.</summary>
    private const float AlarmMargin = 0.75f;
    /// <summary>The longest the bot waits for a clear moment before it eats anyway, in frames.</summary>
    private const int PatienceFrames = 60 * 75;
    /// <summary>Every this many seconds of waiting, the bot looks a second less far ahead.</summary>
    private const float Relax = 20f;
    private const int StuckFrames = 40;
    /// <summary>In an alarm that lasts, how many seconds of the way ahead must be clear to set off.</summary>
    private const float DoorLook = 1f;
    /// <summary>An alarm on for longer than its six seconds, and a little, is one that lasts.</summary>
    private const int LastingAlarmFrames = 60 * 7;
    /// <summary>Where the finger presses: below the HUD's buttons on the reference screen the bot plays on.</summary>
    private static readonly Vector2 Thumb = new(270, 400);

    private readonly DragHand _hand;
    private readonly LevelMap _map;
    private readonly ConeWatch _cones = new();
    private readonly List<Vector2> _route = new();
    private readonly List<Vector2> _scratch = new();
    private readonly List<Vector2> _escape = new();
    private Goal? _goal;
    private int _replanIn;
    private int _waited;
    private int _stuckFor;
    private Vector2 _lastPosition;
    private int _hiddenFor;
    private Vector2? _leaving;
    private int _alarmFrames;
    private string _doing = "starting";

    public AutoplayBot(ManualPointer pointer, GameScene level)
    {
        _hand = new DragHand(pointer, Thumb);
        _map = new LevelMap(level);
    }

    /// <summary>What the bot was last about, in a few words: how a lost game is told.</summary>
    public string Doing => _goal == null ? _doing : $"{_doing} ({_goal.Kind.ToString().ToLowerInvariant()} {_goal.Place.Name})";

    /// <summary>Decides the pointer for the coming frame.</summary>
    public void Act(GameScene scene, PlayerController player)
    {
        _cones.Look(scene);
        _cones.Remember(_map.Floor);
        if (player.Busted || player.PlayerState == PlayerController.Busy || player.GoFoodZoneActive)
        {
            // Caught, eating, or walking to a seat by itself: the game has the character.
            if (!player.Busted) _doing = player.GoFoodZoneActive ? "walking to a seat" : "eating";
            // The wait for a clear moment is counted from the last meal, whichever dish it waits at.
            _waited = 0;
            _hand.Release();
            _goal = null;
            return;
        }
        var hud = scene.FindAll<UIController>().FirstOrDefault();
        var needed = hud == null ? [] : NeededFoods(hud);
        var complete = hud != null && needed.Count == 0;
        // An alarm that outlasts its six seconds (a second alarm came during the first) never ends.
        _alarmFrames = player.Danger ? _alarmFrames + 1 : 0;
        var lasting = complete || _alarmFrames > LastingAlarmFrames;

        switch (player.PlayerState)
        {
            case PlayerController.Seated:
                Seated(player);
                return;
            case PlayerController.Hidden:
                Hidden(scene, player, needed, complete, lasting);
                return;
        }
        _hiddenFor = 0;
        _leaving = null;
        if (!player.playerCanMove)
        {
            // Getting up from a chair, or out of a hiding place: the move is the game's.
            _doing = "getting up";
            _hand.Release();
            return;
        }

        var at = Flat(player.Owner.Position);
        if (--_replanIn <= 0 || _goal == null || _route.Count == 0)
        {
            // In the alarm the cones are watched closely: the plan is made again every few frames.
            _replanIn = player.Danger ? DangerReplanFrames : ReplanFrames;
            _route.Clear();
            _goal = complete ? DoorOrCover(scene, at, player)
                : lasting ? DishOrCover(scene, at, needed, player)
                : player.Danger ? BestHide(scene, at, WalkSpeed(player)) : BestDish(scene, at, needed, player);
        }
        if (_goal == null || _route.Count == 0)
        {
            _goal = null;
            _hand.Release();
            return;
        }
        _doing = player.Danger ? "walking in the alarm" : "walking";
        if (_goal.Kind == GoalKind.Hide && player.Danger && !lasting && !_cones.Threatened(at, 1.0f)
            && _cones.RouteThreat(at, _route, WalkSpeed(player), 0.1f) > 0)
        {
            // Out of sight where it stands, and the way to cover is watched: it keeps still.
            _doing = "keeping still in the alarm";
            _hand.Release();
            return;
        }
        if (_goal.Kind == GoalKind.Dish && !player.Danger && AboutToEnter(at) && !SafeToEat(scene, at, _goal, WalkSpeed(player)))
        {
            _doing = "watching the cones";
            // A little way off the seat, until no cone will reach it before the meal is over.
            _waited++;
            _hand.Release();
            return;
        }
        Walk(at, player);
    }

    /// <summary>Whether the way ahead reaches a place's zone within <see cref="WatchDistance"/>.</summary>
    private bool AboutToEnter(Vector2 at)
    {
        var ahead = _route[0] - at;
        var p = ahead.LengthSquared() > 1e-6f ? at + Vector2.Normalize(ahead) * MathF.Min(WatchDistance, ahead.Length()) : at;
        return !_map.IsFree(p, []) || (_route.Count == 1 && ahead.Length() < WatchDistance);
    }

    private void Seated(PlayerController player)
    {
        _doing = "seated";
        // Seated with no dish to eat (the place was emptied): up again, to look elsewhere.
        var menu = player.TempChair?.foodZone is { ChildCount: > 0 } zone ? zone.GetChild(0).GetComponent<YemekMenusu>() : null;
        if (menu != null && menu.isFoodFull())
        {
            _hand.Release();
            return;
        }
        _hand.Leave(-Vector2.UnitY);
    }

    private void Hidden(GameScene scene, PlayerController player, List<string> needed, bool complete, bool lasting)
    {
        _hiddenFor++;
        _goal = null;
        _doing = "hidden";
        if (_leaving is { } direction && _hand.IsHeld)
        {
            // Out it goes: the drag pressed last frame now points the way.
            _hand.Leave(direction);
            return;
        }
        _leaving = null;
        // The way out is looked at a few times a second, not every frame.
        if (_hiddenFor < 20 || player.Danger && !lasting || lasting && _hiddenFor % 5 != 0)
        {
            _hand.Release();
            return;
        }
        var exit = player.TempHide is { ChildCount: > 1 } hide ? Flat(hide.GetChild(1).Position) : Flat(player.Owner.Position);
        var dish = complete ? null : BestDish(scene, exit, needed, player);
        var next = complete ? Door(scene).Door : dish?.Place;
        if (lasting)
        {
            // In an alarm that does not end, out only when the way to the next place is clear.
            var wanted = complete ? Door(scene).Doors : dish?.Wanted ?? [];
            if (next == null || !_map.FindPath(exit, LevelMap.ZoneCentre(next), wanted, _scratch)
                || _cones.RouteThreat(exit, _scratch, WalkSpeed(player), 0.1f, maxSeconds: MathF.Max(DoorLook / 2, 3f - _hiddenFor / 60f / 10f)) > 0)
            {
                _goal = null;
                _hand.Release();
                return;
            }
        }
        _goal = null;
        var towards = next == null ? Vector2.UnitY : LevelMap.ZoneCentre(next) - exit;
        _leaving = towards;
        _hand.Leave(towards);
    }

    private void Walk(Vector2 at, PlayerController player)
    {
        while (_route.Count > 1 && Vector2.Distance(at, _route[0]) < CornerReach) _route.RemoveAt(0);
        var target = _route[0];
        var left = LevelMap.Length(at, _route);
        if (Vector2.Distance(at, _lastPosition) < 0.01f && _hand.IsHeld) _stuckFor++;
        else _stuckFor = 0;
        _lastPosition = at;
        if (_stuckFor > StuckFrames)
        {
            // Held against something the plan did not know: let go and plan again.
            _stuckFor = 0;
            _goal = null;
            _hand.Release();
            return;
        }
        // Slow down on the last stretch, so as not to overshoot a small zone.
        var step = WalkSpeed(player) / 60f;
        var amount = _route.Count == 1 ? Math.Clamp(left / step, 0.25f, 1f) : 1f;
        _hand.Drag(target - at, amount);
    }

    /// <summary>A dish the level still asks for, full now: the one that is near, near a plant to hide behind, and least watched.</summary>
    private Goal? BestDish(GameScene scene, Vector2 at, List<string> needed, PlayerController player)
    {
        Goal? best = null;
        var bestCost = float.PositiveInfinity;
        var hides = scene.FindAllWithTag("Hide");
        foreach (var (place, menu, wanted, firstSeat) in Dishes(scene))
        {
            if (!menu.isFoodFull() || !needed.Contains(menu.MenuAdi)) continue;
            var centre = LevelMap.ZoneCentre(place);
            if (!_map.FindPath(at, centre, wanted, _scratch)) continue;
            var cost = LevelMap.Length(at, _scratch);
            // Either chair may be the one the character walks to: both must be out of sight.
            // A standing spot is eaten where the walk ends, beside the stand.
            var seat = place.Tag == "EatWithoutSit" ? _scratch[^1] : NearestSeat(wanted, _scratch[^1], firstSeat);
            var cover = float.PositiveInfinity;
            foreach (var hide in hides) cover = MathF.Min(cover, Vector2.Distance(seat, Flat(hide.Position)));
            cost += 1.5f * (float.IsFinite(cover) ? cover : 10f) + CoverageWeight * _cones.Coverage(seat);
            if (cost >= bestCost) continue;
            cost += 6f * MealThreat(scene, _scratch[^1], place, wanted, seat, WalkSpeed(player), AlarmMargin);
            if (cost >= bestCost) continue;
            bestCost = cost;
            best = new Goal(GoalKind.Dish, place, wanted, seat);
            _route.Clear();
            _route.AddRange(_scratch);
        }
        if (best == null) return BestHide(scene, at, WalkSpeed(player));
        return best;
    }

    private static Vector2 NearestSeat(IReadOnlyCollection<SceneObject> wanted, Vector2 arrival, Vector2 fallback)
    {
        var seat = fallback;
        var nearest = float.PositiveInfinity;
        foreach (var w in wanted)
        {
            if (w.Tag != "Chair") continue;
            var d = Vector2.Distance(Flat(w.Position), arrival);
            if (d >= nearest) continue;
            nearest = d;
            seat = Flat(w.Position);
        }
        return seat;
    }

    /// <summary>The plant reached by the least watched way, then the shortest.</summary>
    private Goal? BestHide(GameScene scene, Vector2 at, float speed)
    {
        Goal? best = null;
        var bestCost = float.PositiveInfinity;
        foreach (var hide in scene.FindAllWithTag("Hide"))
        {
            var centre = Flat(hide.Position);
            if (!_map.FindPath(at, centre, [hide], _scratch)) continue;
            var cost = LevelMap.Length(at, _scratch) + 40f * _cones.RouteThreat(at, _scratch, speed, 0.1f, maxSeconds: 6f) + CoverageWeight * _cones.Coverage(centre);
            if (cost >= bestCost) continue;
            bestCost = cost;
            best = new Goal(GoalKind.Hide, hide, [hide], centre);
            _route.Clear();
            _route.AddRange(_scratch);
        }
        return best;
    }

    /// <summary>In an alarm that does not end: to the next dish while the way ahead is clear, else behind a plant.</summary>
    private Goal? DishOrCover(GameScene scene, Vector2 at, List<string> needed, PlayerController player)
    {
        var dish = BestDish(scene, at, needed, player);
        if (dish == null || dish.Kind != GoalKind.Dish) return dish;
        var left = LevelMap.Length(at, _route);
        if (left > 1.5f && _cones.RouteThreat(at, _route, WalkSpeed(player), 0.1f, maxSeconds: DoorLook) > 0) return BestHide(scene, at, WalkSpeed(player));
        return dish;
    }

    /// <summary>Meal complete: to the door while the way ahead is clear, else behind a plant.</summary>
    private Goal? DoorOrCover(GameScene scene, Vector2 at, PlayerController player)
    {
        var (door, doors) = Door(scene);
        if (door == null) return BestHide(scene, at, WalkSpeed(player));
        var centre = LevelMap.ZoneCentre(door);
        if (!_map.FindPath(at, centre, doors, _scratch)) return BestHide(scene, at, WalkSpeed(player));
        var left = LevelMap.Length(at, _scratch);
        if (left > 1.5f && _cones.RouteThreat(at, _scratch, WalkSpeed(player), 0.1f, maxSeconds: DoorLook) > 0) return BestHide(scene, at, WalkSpeed(player));
        _route.Clear();
        _route.AddRange(_scratch);
        return new Goal(GoalKind.Door, door, doors, centre);
    }

    /// <summary>The way out: the first object tagged "Door" that has a trigger to walk into, and every door.</summary>
    private static (SceneObject? Door, SceneObject[] Doors) Door(GameScene scene)
    {
        var doors = scene.FindAllWithTag("Door").ToArray();
        var door = doors.FirstOrDefault(d => d.Components.OfType<Nosh.Engine.Physics.Collider>().Any(c => c.IsTrigger)) ?? doors.FirstOrDefault();
        return (door, doors);
    }

    /// <summary>Whether the meal can be eaten unseen now: see <see cref="MealThreat"/>. The longer the wait, the less the bot asks.</summary>
    private bool SafeToEat(GameScene scene, Vector2 at, Goal goal, float speed)
    {
        if (_waited > PatienceFrames) return true;
        var margin = MathF.Max(0.25f, AlarmMargin - _waited / 60f / Relax);
        return MealThreat(scene, at, goal.Place, goal.Wanted, goal.Seat, speed, margin) == 0;
    }

    /// <summary>
    /// How badly the cones would see a meal started from here: the cones do not catch before
    /// the alarm, so what counts is the seat as the meal ends (three and a half seconds after
    /// sitting down, two and a bit at a stand), the spot where the character stands up, and
    /// the way from there into the plant reached by the least watched way. 0 when all are clear.
    /// </summary>
    private float MealThreat(GameScene scene, Vector2 at, SceneObject place, IReadOnlyCollection<SceneObject> wanted, Vector2 seat, float speed, float margin)
    {
        var standing = place.Tag == "EatWithoutSit";
        var alarm = Vector2.Distance(at, seat) / speed + (standing ? StandMealSeconds : TableMealSeconds);
        try
        {
            _cones.ExpectMealEnd(standing ? null : LevelMap.ZoneCentre(place), alarm);
            return MealThreat(scene, place, wanted, seat, speed, margin, standing, alarm);
        }
        finally
        {
            _cones.ExpectMealEnd(null, 0);
        }
    }

    private float MealThreat(GameScene scene, SceneObject place, IReadOnlyCollection<SceneObject> wanted, Vector2 seat, float speed, float margin, bool standing, float alarm)
    {
        var worst = _cones.Threat(seat, alarm - margin, alarm + margin);
        var up = seat;
        if (!standing)
        {
            var chair = wanted.Where(w => w.Tag == "Chair").MinBy(w => Vector2.Distance(Flat(w.Position), seat));
            if (chair?.GetComponent<Chair>()?.getUpPos is { } getUp) up = Flat(getUp.Position);
            worst = MathF.Max(worst, _cones.Threat(up, alarm, alarm + GetUpSeconds + margin));
        }
        if (worst > 0) return worst;
        // Then into cover: the best of the plants' ways, each walked from the alarm on.
        var start = alarm + (standing ? 0 : GetUpSeconds);
        var escape = float.PositiveInfinity;
        foreach (var hide in scene.FindAllWithTag("Hide"))
        {
            if (!_map.FindPath(up, Flat(hide.Position), [hide], _escape)) continue;
            escape = MathF.Min(escape, _cones.RouteThreat(up, _escape, speed, start, maxSeconds: start + 6f));
            if (escape == 0) break;
        }
        return float.IsFinite(escape) ? escape : 0;
    }

    /// <summary>Every place with a dish: the table places (with their chairs, where the character may sit) and the standing spots.</summary>
    private static IEnumerable<(SceneObject Place, YemekMenusu Menu, SceneObject[] Wanted, Vector2 Seat)> Dishes(GameScene scene)
    {
        var chairs = scene.FindAll<Chair>();
        foreach (var zone in scene.FindAllWithTag("FoodZone"))
        {
            if (zone.ChildCount == 0 || zone.GetChild(0).GetComponent<YemekMenusu>() is not { } menu) continue;
            var wanted = new List<SceneObject> { zone };
            foreach (var chair in chairs)
            {
                if (chair.foodZone == zone) wanted.Add(chair.Owner);
            }
            var seat = wanted.Count > 1 ? Flat(wanted[1].Position) : LevelMap.ZoneCentre(zone);
            yield return (zone, menu, wanted.ToArray(), seat);
        }
        foreach (var stand in scene.FindAllWithTag("EatWithoutSit"))
        {
            if (stand.ChildCount == 0 || stand.GetChild(0).GetComponent<YemekMenusu>() is not { } menu) continue;
            yield return (stand, menu, [stand], LevelMap.ZoneCentre(stand));
        }
    }

    /// <summary>The foods the HUD asks for that show no eaten mark yet.</summary>
    private static List<string> NeededFoods(UIController hud)
    {
        var needed = new List<string>();
        if (hud.Hamburger && !Eaten(hud.HamburgerIcon)) needed.Add("Hamburger");
        if (hud.Cake && !Eaten(hud.CakeIcon)) needed.Add("Cake");
        if (hud.Beef && !Eaten(hud.BeefIcon)) needed.Add("Beef");
        return needed;
    }

    private static bool Eaten(SceneObject? icon) =>
        icon is { ChildCount: > 0 } && icon.GetChild(0) is { ChildCount: > 0 } picture && picture.GetChild(0).ActiveSelf;

    private static float WalkSpeed(PlayerController player) => player.walkSpeed * player.maxSpeed * 60f;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private enum GoalKind { Dish, Hide, Door }

    private sealed record Goal(GoalKind Kind, SceneObject Place, IReadOnlyCollection<SceneObject> Wanted, Vector2 Seat);
}
