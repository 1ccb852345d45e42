using System.Numerics;
using Nosh.Engine.Effects;
using Nosh.Engine.Navigation;
using Nosh.Engine.Routines;
using Nosh.Engine.Scene;
using Nosh.Engine.Tweens;
using Nosh.Game.Level;
using Nosh.Game.Player;

namespace Nosh.Game.Staff;

/// <summary>
/// A guard, tagged "AI": walks to checkpoints picked at random, and at each one stops, may
/// doze off, turns to the checkpoint's look point and waits 2 to 4 s. When its cone sees
/// the character, or a cook or waiter calls it in, it catches: everyone stops, and the
/// guard runs to the character at triple speed, boxes, and the level fades out and is lost.
/// </summary>
public sealed class GuardAI : Component, IStaffMember
{
    private const float ArrivalDistance = 1.0f;
    private const float BoxingDistance = 1.5f;
    /// <summary>How far the character may stand from where the chase was aimed before the guard re-aims.</summary>
    private const float ChaseRetarget = 0.25f;

    [SceneField(Required = true)] public Emoji? Emoji;
    /// <summary>The fight effect shown while the guard boxes; hidden on start.</summary>
    [SceneField(Required = true)] public SceneObject? FightParticle;
    private PlayerController? PlayerController;
    private GameController? GameController;
    private NavAgent? navMeshAgent;
    private AIAnimationController? AIAnimationController;
    /// <summary>Its direct children are the checkpoints; each one's first child marks its look point.</summary>
    [SceneField(Required = true)] public SceneObject? GuardCheckpointsParent;
    /// <summary>Set by <see cref="AIStop"/> and never cleared: the patrol ends.</summary>
    public bool isStopped;
    public List<SceneObject> GuardCheckpoints = new();

    /// <summary>The checkpoint the patrol walks to or stands at, and where it looks there.</summary>
    private SceneObject? checkpoint;
    private Vector3 lookPos;

    Emoji? IStaffMember.Emoji => Emoji;
    bool IStaffMember.IsGuard => true;

    protected override void OnStart()
    {
        GameController = Scene.FindWithTag("GameController")?.GetComponent<GameController>()
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"GameController\" with a GameController");
        FightParticle!.SetActive(false);
        navMeshAgent = GetComponent<NavAgent>();
        AIAnimationController = GetComponent<AIAnimationController>();
        PlayerController = Scene.FindWithTag("Player")?.GetComponent<PlayerController>()
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"Player\" with a PlayerController");
        ReadAllCheckpoints();
        StartRoutine(Idle());
    }

    private void ReadAllCheckpoints()
    {
        foreach (var child in GuardCheckpointsParent!.Children) GuardCheckpoints.Add(child);
    }

    /// <summary>The patrol: pick a checkpoint, walk there, pause, and again, until the guard is stopped.</summary>
    private IEnumerator<Wait> Idle()
    {
        while (!isStopped)
        {
            // The pick may repeat the checkpoint the guard stands at.
            checkpoint = GuardCheckpoints[Services.Random.Range(0, GuardCheckpoints.Count)];
            var look = checkpoint.GetChild(0).Position;
            lookPos = new Vector3(look.X, Owner.Position.Y, look.Z);
            navMeshAgent!.SetDestination(checkpoint.Position);

            while (Vector3.Distance(Owner.Position, checkpoint.Position) > ArrivalDistance && !isStopped)
            {
                AIAnimationController!.Walk();
                yield return Wait.Seconds(0.3f);
            }

            // Arrived, or stopped on the way: either way the pause comes once more.
            if (Services.Random.Range(0, 4) == 1) Emoji!.Sleep();
            AIAnimationController!.DontWalk();
            AIAnimationController.Idle();
            Scene.Tweens.Start(new LookAtTween(Owner, lookPos, 0.6f));
            yield return Wait.Seconds(Services.Random.Range(2, 5));
        }
    }

    /// <summary>Catches the character: this guard and every other staff member stop, then the chase begins.</summary>
    public void Yakala()
    {
        AIStop();
        PlayerController!.setBusted();
        StopOtherAIs();
        StartRoutine(GuardYakalaCourtine());
    }

    /// <summary>Called in by a cook or waiter that caught the character: only the chase.</summary>
    public void GuardYakala() => StartRoutine(GuardYakalaCourtine());

    /// <summary>Stops the patrol and the walking, and faces the character at once.</summary>
    public void AIStop()
    {
        isStopped = true;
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

    /// <summary>Runs to the frozen character, boxes, fades the screen and loses the level.</summary>
    private IEnumerator<Wait> GuardYakalaCourtine()
    {
        var player = PlayerController!.Owner;
        // Released, whatever isStopped says.
        navMeshAgent!.IsStopped = false;
        navMeshAgent.Speed *= 3;
        var runTo = player.Position;
        navMeshAgent.SetDestination(runTo);
        while (Vector3.Distance(Owner.Position, player.Position) > BoxingDistance)
        {
            AIAnimationController!.Run();
            yield return Wait.Seconds(0.6f);
            // The caught character is frozen; should it still stand elsewhere than where the run
            // was aimed, the guard runs on to where it stands, so that the catch always ends.
            if (Vector3.DistanceSquared(runTo, player.Position) > ChaseRetarget * ChaseRetarget)
            {
                runTo = player.Position;
                navMeshAgent.SetDestination(runTo);
            }
        }

        navMeshAgent.IsStopped = true;
        AIAnimationController!.DontRun();
        AIAnimationController.Boxing();
        Owner.LookAt(player.Position);
        // Face to face: the guard may have come round from another side than the one the
        // caught character turned to.
        PlayerController.FaceOnTheFloor(Owner.Position);
        FightParticle!.SetActive(true);
        // Shown as it appears, as an effect that plays when its object comes on.
        FightParticle.GetComponentInChildren<ParticleEffect>()?.Play();
        yield return Wait.Seconds(1.5f);

        GameController!.FadeOut();
        yield return Wait.Seconds(0.5f);

        PlayerController.LoseCheck();
        yield return Wait.EndOfFrame;
    }

    protected override void ValidatePlay(SceneFaults faults) => StaffChecks.CheckpointsOnFloor(faults, GuardCheckpointsParent, Scene);

    protected override void Validate(SceneFaults faults)
    {
        if (GetComponent<NavAgent>() == null) faults.Field(nameof(navMeshAgent), $"the guard needs a NavAgent on {Owner.Path}");
        if (GetComponent<AIAnimationController>() == null) faults.Field(nameof(AIAnimationController), $"the guard needs an AIAnimationController on {Owner.Path}");
        if (FightParticle != null && FightParticle.GetComponentInChildren<ParticleEffect>(includeInactive: true) == null)
            faults.Field(nameof(FightParticle), $"{FightParticle.Path} holds no ParticleEffect");
        StaffChecks.Tagged(faults, this);
        StaffChecks.Checkpoints(faults, nameof(GuardCheckpointsParent), GuardCheckpointsParent, 1);
    }
}
