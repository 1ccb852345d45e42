using System.Numerics;
using Nosh.Engine.Navigation;
using Nosh.Engine.Routines;
using Nosh.Engine.Scene;
using Nosh.Engine.Tweens;
using Nosh.Game.Player;

namespace Nosh.Game.Staff;

/// <summary>
/// A cook, tagged "AI", busy in its kitchen: every 2 to 4 s it is sent to another of its
/// checkpoints, arrived or not, and five times a second it walks while it moves and, while
/// it stands, faces the checkpoint's look point. A cook that sees the character catches
/// it, stops everyone and calls the first guard over to finish the catch.
/// </summary>
public sealed class CookerAI : Component, IStaffMember
{
    [SceneField(Required = true)] public Emoji? Emoji;
    /// <summary>Both loops end at their next step once this is false; only the cook's own catch clears it.</summary>
    public bool isActive = true;
    private PlayerController? PlayerController;
    private AIAnimationController? AIAnimationController;
    private NavAgent? navMeshAgent;
    /// <summary>The checkpoint of the last trip.</summary>
    public int TempIndex = -1;
    /// <summary>The checkpoint being chosen for the next trip.</summary>
    public int RandomIndex;
    public Vector3 TargetCheckPoint;
    /// <summary>The current checkpoint's look point; the status loop gives it the cook's height.</summary>
    public Vector3 TargetLookPos;
    /// <summary>Its direct children are the checkpoints (at least two); each one's first child marks its look point.</summary>
    [SceneField(Required = true)] public SceneObject? CookerCheckPoint;
    public List<SceneObject> CheckPoints = new();

    Emoji? IStaffMember.Emoji => Emoji;
    bool IStaffMember.IsGuard => false;

    protected override void OnStart()
    {
        AIAnimationController = GetComponent<AIAnimationController>();
        navMeshAgent = GetComponent<NavAgent>();
        PlayerController = Scene.FindWithTag("Player")?.GetComponent<PlayerController>()
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"Player\" with a PlayerController");
        StartAI();
    }

    /// <summary>Reads the checkpoints and starts the trip loop, then the status loop.</summary>
    public void StartAI()
    {
        foreach (var child in CookerCheckPoint!.Children) CheckPoints.Add(child);
        StartRoutine(TripCheckPoints());
        StartRoutine(CheckStatus());
    }

    /// <summary>Sends the cook to a checkpoint other than the last one, then waits 2 to 4 s; it never waits for arrival.</summary>
    private IEnumerator<Wait> TripCheckPoints()
    {
        while (isActive)
        {
            // The first trip (-1 against 0) goes to the first checkpoint without a draw.
            if (TempIndex == RandomIndex)
            {
                while (RandomIndex == TempIndex) RandomIndex = Services.Random.Range(0, CheckPoints.Count);
            }
            TempIndex = RandomIndex;
            var target = CheckPoints[RandomIndex];
            TargetCheckPoint = target.Position;
            TargetLookPos = target.GetChild(0).Position;
            navMeshAgent!.SetDestination(target.Position);
            yield return Wait.Seconds(Services.Random.Range(2, 5));
        }
    }

    /// <summary>Five times a second: walking while the cook moves; standing, it faces the look point.</summary>
    private IEnumerator<Wait> CheckStatus()
    {
        while (isActive)
        {
            if (navMeshAgent!.Velocity.Length() > 0)
            {
                AIAnimationController!.Walk();
            }
            else
            {
                AIAnimationController!.DontWalk();
                AIAnimationController.Idle();
                TargetLookPos.Y = Owner.Position.Y;
                Owner.LookAt(TargetLookPos);
            }
            yield return Wait.Seconds(0.2f);
        }
    }

    /// <summary>Catches the character: the cook stops and grins, everyone stops, and the first guard is called over.</summary>
    public void Yakala()
    {
        AIStop();
        Emoji!.Sinister();
        isActive = false;
        PlayerController!.setBusted();
        StopOtherAIs();
        StartRoutine(YakalaCourtine());
    }

    /// <summary>Stops walking and faces the character at once; the loops go on, with an agent that stays put.</summary>
    public void AIStop()
    {
        navMeshAgent!.IsStopped = true;
        AIAnimationController!.Idle();
        Owner.LookAt(PlayerController!.Owner.Position);
    }

    private void StopOtherAIs()
    {
        foreach (var obj in Scene.FindAllWithTag(StaffChecks.Tag))
        {
            if (obj == Owner) continue;
            if (obj.GetComponent<CookerAI>() is { } cook) cook.AIStop();
            else if (obj.GetComponent<GuardAI>() is { } guard) guard.AIStop();
            else if (obj.GetComponent<newWaiterAI>() is { } waiter) waiter.AIStop();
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
        AIAnimationController!.Idle();
        // A level with a cook always has a guard (a scene check); without one the cook only watches.
        if (guard != null)
        {
            Scene.Tweens.Start(new LookAtTween(Owner, guard.Owner.Position, 1f));
            guard.GuardYakala();
            yield return Wait.Seconds(1f);
        }
        Scene.Tweens.Start(new LookAtTween(Owner, PlayerController!.Owner.Position, 1f));
        AIAnimationController.Idle();
        yield return Wait.EndOfFrame;
    }

    protected override void ValidatePlay(SceneFaults faults) => StaffChecks.CheckpointsOnFloor(faults, CookerCheckPoint, Scene);

    protected override void Validate(SceneFaults faults)
    {
        if (GetComponent<NavAgent>() == null) faults.Field(nameof(navMeshAgent), $"the cook needs a NavAgent on {Owner.Path}");
        if (GetComponent<AIAnimationController>() == null) faults.Field(nameof(AIAnimationController), $"the cook needs an AIAnimationController on {Owner.Path}");
        StaffChecks.Tagged(faults, this);
        // A trip never repeats the last checkpoint, so it needs a second one to go to.
        StaffChecks.Checkpoints(faults, nameof(CookerCheckPoint), CookerCheckPoint, 2);
        if (!Scene.ChecksTemplateAlone && !Scene.FindAll<GuardAI>(includeInactive: true).Any(g => g.Owner.Tag == StaffChecks.Tag))
            faults.Field(nameof(Yakala), "a level with a cook needs a guard (a GuardAI tagged \"AI\") to finish a catch the cook makes");
    }
}
