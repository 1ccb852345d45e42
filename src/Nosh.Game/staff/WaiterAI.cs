using System.Numerics;
using Nosh.Engine.Maths;
using Nosh.Engine.Navigation;
using Nosh.Engine.Routines;
using Nosh.Engine.Scene;
using Nosh.Engine.Tweens;
using Nosh.Game.Player;

namespace Nosh.Game.Staff;

/// <summary>
/// The older waiter, tagged "AI": the same service as <see cref="newWaiterAI"/> (eaten
/// menus from the tables to the serving places, refilled ones back), with its own older
/// ways. It never clears its walk or carry pose once set, plays no sound, splits a clearing
/// trip in two routines, and stays waiting for a checkpoint that a trip walked it away
/// from. Nothing outside this class calls it: no cone catches through it, no catch stops it
/// and the alert shows it no bubble, so it serves on until the level is left.
/// </summary>
public sealed class WaiterAI : Component
{
    private const float CheckPeriod = 1f;
    private const float TripPoll = 0.3f;
    private const float IdlePoll = 0.5f;
    private const float Pause = 1f;
    /// <summary>How close the waiter comes to a table to clear it; every other target is <see cref="Reach"/>.</summary>
    private const float TableReach = 2.0f;
    private const float Reach = 1.7f;
    private const float CarryTime = 0.2f;
    private const float DropTime = 0.3f;
    private const float DropHeight = 1f;

    /// <summary>The carry pose on the hand: a menu is held there, relative to the hand.</summary>
    private static readonly Vector3 CarryPosition = new(-0.152f, 0.082f, 0.005f);
    private static readonly Quaternion CarryRotation = Angles.FromEuler(-84.35f, -4.94f, 89.493f);
    private static readonly Quaternion TakeRotation = Angles.FromEuler(-90f, 0f, 0f);

    private PlayerController? PlayerController;
    private NavAgent? navMeshAgent;
    private AIAnimationController? AIAnimationController;
    /// <summary>The places at the tables, in the order they are looked over.</summary>
    public List<SceneObject> AllFoodAreas = new();
    /// <summary>The serving places, in the order they are searched.</summary>
    public List<SceneObject> ServiceZones = new();
    public List<SceneObject> WaiterCheckPoints = new();
    /// <summary>Only its own catch, which nothing calls, shows a bubble.</summary>
    [SceneField(Required = true)] private Emoji? Emoji = null;
    /// <summary>Holds two children of its own; a carried menu is added after them, as its child 2.</summary>
    [SceneField(Required = true)] public SceneObject? WaiterHand;
    /// <summary>Its direct children are the checkpoints of the stroll.</summary>
    [SceneField(Required = true)] public SceneObject? WaiterCheckpointsParent;
    /// <summary>Set by <see cref="AIStop"/> and never cleared.</summary>
    public bool isGameEnded;
    /// <summary>Set while a trip runs (by <see cref="BosTabakTopla"/> for a clearing trip), and for good by <see cref="AIStop"/>.</summary>
    public bool isWaiterBusy;

    protected override void OnStart()
    {
        navMeshAgent = GetComponent<NavAgent>();
        AIAnimationController = GetComponent<AIAnimationController>();
        PlayerController = Scene.FindWithTag("Player")?.GetComponent<PlayerController>()
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"Player\" with a PlayerController");
        CheckAllMasa();
    }

    /// <summary>Reads the zones and checkpoints, then starts the check loop (its first check runs now) and the stroll.</summary>
    private void CheckAllMasa()
    {
        AllFoodAreas.AddRange(Scene.FindAllWithTag(WaiterZones.FoodZoneTag));
        ServiceZones.AddRange(Scene.FindAllWithTag(WaiterZones.ServiceZoneTag));
        foreach (var child in WaiterCheckpointsParent!.Children) WaiterCheckPoints.Add(child);
        StartRoutine(Waiter());
        StartRoutine(WaiterIdle());
    }

    private IEnumerator<Wait> Waiter()
    {
        while (true)
        {
            if (!isWaiterBusy && !isGameEnded) CheckMasaState();
            yield return Wait.Seconds(CheckPeriod);
        }
    }

    /// <summary>One trip at most: for the first place that needs one, of either kind.</summary>
    private void CheckMasaState()
    {
        for (var i = 0; i < AllFoodAreas.Count; i++)
        {
            var zone = AllFoodAreas[i];
            if (zone.ChildCount == 0)
            {
                if (HazirYemekVarMi() == null) continue;
                StartRoutine(GitServisYap(zone));
                return;
            }
            if (WaiterZones.IsEaten(zone) && bosServisVarMi())
            {
                BosTabakTopla(zone);
                return;
            }
        }
    }

    /// <summary>The first serving place holding a full menu: ready food.</summary>
    private SceneObject? HazirYemekVarMi() => WaiterZones.FirstReady(ServiceZones);

    private bool bosServisVarMi() => WaiterZones.FirstEmpty(ServiceZones) != null;

    /// <summary>The first serving place with nothing on it.</summary>
    private SceneObject? bosServisTransformGetir() => WaiterZones.FirstEmpty(ServiceZones);

    /// <summary>The serve trip: fetch ready food from its serving place and set it down on the empty place <paramref name="to"/>.</summary>
    private IEnumerator<Wait> GitServisYap(SceneObject to)
    {
        isWaiterBusy = true;
        var source = HazirYemekVarMi()!;
        navMeshAgent!.SetDestination(source.Position);
        AIAnimationController!.Walk();
        while (Farther(source, Reach)) yield return Wait.Seconds(TripPoll);

        AIAnimationController.Idle();
        if (!ElineAl(source))
        {
            isWaiterBusy = false;
            yield break;
        }
        SceneObject? target = to;
        navMeshAgent.SetDestination(to.Position);
        AIAnimationController.WaiterWalk();
        while (true)
        {
            target = FreeTarget(target, AllFoodAreas);
            if (CanSetDown(target)) break;
            yield return Wait.Seconds(TripPoll);
        }

        ElindenBirak(target!);
        AIAnimationController.Idle();
        isWaiterBusy = false;
        yield return Wait.EndOfFrame;
    }

    /// <summary>Starts a clearing trip, busy from this moment.</summary>
    private void BosTabakTopla(SceneObject foodPlace)
    {
        isWaiterBusy = true;
        StartRoutine(BosTabakToplaCourtine(foodPlace));
    }

    /// <summary>The clearing trip's first leg: to the table, to take up its eaten menu.</summary>
    private IEnumerator<Wait> BosTabakToplaCourtine(SceneObject foodPlace)
    {
        AIAnimationController!.Walk();
        navMeshAgent!.SetDestination(foodPlace.Position);
        while (Farther(foodPlace, TableReach))
        {
            AIAnimationController.Walk();
            yield return Wait.Seconds(TripPoll);
        }

        AIAnimationController.Idle();
        FaceOnTheFloor(foodPlace.Position);
        if (!ElineAl(foodPlace))
        {
            isWaiterBusy = false;
            yield break;
        }
        StartRoutine(ServiseGitVeBirakCourtine());
        yield return Wait.EndOfFrame;
    }

    /// <summary>The clearing trip's second leg: the menu in hand to an empty serving place, chosen now.</summary>
    private IEnumerator<Wait> ServiseGitVeBirakCourtine()
    {
        AIAnimationController!.WaiterWalk();
        var target = bosServisTransformGetir();
        if (target != null) navMeshAgent!.SetDestination(target.Position);
        while (true)
        {
            target = FreeTarget(target, ServiceZones);
            if (CanSetDown(target)) break;
            yield return Wait.Seconds(TripPoll);
        }

        AIAnimationController.Idle();
        FaceOnTheFloor(target!.Position);
        ElindenBirak(target);
        isWaiterBusy = false;
    }

    /// <summary>
    /// Where the carried menu goes: the chosen zone while it stays empty. Should another
    /// waiter fill it first (or none was free at pick-up), the first empty zone of the same
    /// kind instead; while there is none, the waiter keeps its choice and waits.
    /// </summary>
    private SceneObject? FreeTarget(SceneObject? chosen, List<SceneObject> zones)
    {
        if (chosen is { ChildCount: 0 }) return chosen;
        var free = WaiterZones.FirstEmpty(zones);
        if (free == null) return chosen;
        navMeshAgent!.SetDestination(free.Position);
        return free;
    }

    private bool CanSetDown(SceneObject? target) => target is { ChildCount: 0 } && !Farther(target, Reach);

    /// <summary>
    /// The stroll: a checkpoint drawn at random, walked to until it is reached, whatever
    /// happens meanwhile, then a pause. Once stopped, it only waits, 1 or 2 s at a time.
    /// </summary>
    private IEnumerator<Wait> WaiterIdle()
    {
        while (true)
        {
            if (isGameEnded)
            {
                yield return Wait.Seconds(Services.Random.Range(1, 3));
                continue;
            }
            if (isWaiterBusy)
            {
                yield return Wait.Seconds(Pause);
                continue;
            }

            var checkpoint = WaiterCheckPoints[Services.Random.Range(0, WaiterCheckPoints.Count)];
            navMeshAgent!.SetDestination(checkpoint.Position);
            AIAnimationController!.Walk();
            // A trip that takes the waiter elsewhere leaves this walk waiting until it passes by here again.
            while (Farther(checkpoint, Reach)) yield return Wait.Seconds(IdlePoll);

            AIAnimationController.Idle();
            yield return Wait.Seconds(Pause);
        }
    }

    /// <summary>
    /// Takes the menu on <paramref name="from"/> into the hand, into the carry pose. False
    /// when another waiter has taken it first: the zone is empty and nothing is taken.
    /// </summary>
    private bool ElineAl(SceneObject from)
    {
        if (from.ChildCount == 0) return false;
        var menu = from.GetChild(0);
        menu.SetParent(WaiterHand);
        menu.Rotation = TakeRotation;
        Scene.Tweens.Start(new MoveTween(menu, CarryPosition, CarryTime) { Local = true });
        Scene.Tweens.Start(new RotateTween(menu, CarryRotation, CarryTime) { Local = true });
        return true;
    }

    /// <summary>Sets the carried menu down on the empty zone <paramref name="to"/>: it jumps there in one arc.</summary>
    private void ElindenBirak(SceneObject to)
    {
        var menu = WaiterHand!.GetChild(WaiterZones.HandChildren);
        menu.SetParent(to);
        Scene.Tweens.Start(new JumpTween(menu, to.Position, DropHeight, 1, DropTime));
        Scene.Tweens.Start(new RotateTween(menu, to.Rotation, CarryTime));
        menu.Rotation = Quaternion.Identity;
    }

    private bool Farther(SceneObject target, float distance) => Vector3.Distance(Owner.Position, target.Position) > distance;

    /// <summary>Turns at once about the vertical axis only, to face a point.</summary>
    private void FaceOnTheFloor(Vector3 point) => Owner.LookAt(new Vector3(point.X, Owner.Position.Y, point.Z));

    /// <summary>Catches the character as the new waiter does; no cone calls it.</summary>
    public void Yakala()
    {
        AIStop();
        isWaiterBusy = true;
        Emoji!.Sinister();
        PlayerController!.setBusted();
        StopOtherAIs();
        StartRoutine(YakalaCourtine());
    }

    /// <summary>Ends the service and the stroll, stands still and faces the character at once.</summary>
    public void AIStop()
    {
        isGameEnded = true;
        isWaiterBusy = true;
        navMeshAgent!.IsStopped = true;
        AIAnimationController!.Idle();
        Owner.LookAt(PlayerController!.Owner.Position);
    }

    /// <summary>Stops the cooks, the guards and the other older waiters; new waiters go on.</summary>
    private void StopOtherAIs()
    {
        foreach (var obj in Scene.FindAllWithTag(StaffChecks.Tag))
        {
            if (obj == Owner) continue;
            if (obj.GetComponent<CookerAI>() is { } cook) cook.AIStop();
            else if (obj.GetComponent<GuardAI>() is { } guard) guard.AIStop();
            else if (obj.GetComponent<WaiterAI>() is { } waiter) waiter.AIStop();
        }
    }

    /// <summary>Turns to the first guard and calls it in, then turns back to watch the character.</summary>
    private IEnumerator<Wait> YakalaCourtine()
    {
        GuardAI? guard = null;
        foreach (var obj in Scene.FindAllWithTag(StaffChecks.Tag))
        {
            guard = obj.GetComponent<GuardAI>();
            if (guard != null) break;
        }
        if (guard != null)
        {
            Scene.Tweens.Start(new LookAtTween(Owner, guard.Owner.Position, 1f));
            guard.GuardYakala();
            yield return Wait.Seconds(1f);
        }
        Scene.Tweens.Start(new LookAtTween(Owner, PlayerController!.Owner.Position, 1f));
        AIAnimationController!.Idle();
        yield return Wait.EndOfFrame;
    }

    protected override void ValidatePlay(SceneFaults faults) => StaffChecks.CheckpointsOnFloor(faults, WaiterCheckpointsParent, Scene);

    protected override void Validate(SceneFaults faults)
    {
        if (GetComponent<NavAgent>() == null) faults.Field(nameof(navMeshAgent), $"the waiter needs a NavAgent on {Owner.Path}");
        if (GetComponent<AIAnimationController>() == null) faults.Field(nameof(AIAnimationController), $"the waiter needs an AIAnimationController on {Owner.Path}");
        StaffChecks.Tagged(faults, this);
        WaiterZones.Check(faults, Scene, WaiterHand, WaiterCheckpointsParent);
    }
}
