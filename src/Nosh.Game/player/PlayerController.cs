using System.Numerics;
using System.Text.Json;
using Nosh.Engine.Animation;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Maths;
using Nosh.Engine.Navigation;
using Nosh.Engine.Physics;
using Nosh.Engine.Rendering;
using Nosh.Engine.Routines;
using Nosh.Engine.Scene;
using Nosh.Engine.Tweens;
using Nosh.Game.Level;
using Nosh.Game.Props;
using Nosh.Game.Staff;

namespace Nosh.Game.Player;

/// <summary>
/// The character the player steers, on the object tagged "Player". One finger drives it
/// as a virtual joystick anchored where the finger went down: the character turns to the
/// drag and walks, faster for a longer drag; hidden or seated, a long drag gets it out.
/// <see cref="PlayerState"/>: 0 free, 1 hidden, 2 seated, 3 busy (eating, or caught).
/// </summary>
public sealed partial class PlayerController : Component, ITraceStateSource
{
    /// <summary>The tag of the character's object, by which the staff, the HUD and a drag find it.</summary>
    public const string Tag = "Player";

    public const int Free = 0;
    public const int Hidden = 1;
    public const int Seated = 2;
    public const int Busy = 3;

    /// <summary>A drag this long (pixels) or shorter only turns the character.</summary>
    private const float TurnOnlyDrag = 10f;
    /// <summary>Walk factor 1 is a drag of this many pixels.</summary>
    private const float FullWalkDrag = 200f;
    /// <summary>A drag longer than this along either axis leaves a chair or a hiding place.</summary>
    private const float LeaveDrag = 200f;
    /// <summary>The automatic walks play a step this often.</summary>
    private const float WalkStepSeconds = 0.2f;
    /// <summary>A walk to a chair that comes no nearer than this (world units) ...</summary>
    private const float WalkProgress = 0.05f;
    /// <summary>... for this long has been held up for good, and ends.</summary>
    private const float WalkStalledSeconds = 2f;

    /// <summary>The character's emotion bubbles.</summary>
    [SceneField(Required = true)] public Emoji? Emoji;
    /// <summary>The one material of every staff view cone; its colour shows the alert.</summary>
    [SceneField(Required = true)] public Material? FovMaterial;
    /// <summary>The character's hand; dishes move to it while eaten.</summary>
    [SceneField(Required = true)] public SceneObject? HandTransform;
    private GameController? gameController;
    private NavAgent? navMeshAgent;
    private BubbleDeformer? BellyBubble;
    /// <summary>Dishes eaten in this level.</summary>
    public int YemekCounter;
    public bool Busted;
    public bool Warning = true;
    /// <summary>Staff can see and catch the character only while this is set.</summary>
    public bool Danger;
    /// <summary>When set, a drag runs instead of walking.</summary>
    [SceneField] public bool inAction;
    /// <summary>An automatic walk is under way; hiding places are ignored meanwhile.</summary>
    public bool TapToGoActive;
    private RoutineHandle? TapToGoCourtineTemp;
    /// <summary>Whether the drag may turn and move the character.</summary>
    public bool playerCanMove = true;
    /// <summary>Lower bound of the walk factor.</summary>
    [SceneField(Min = 0, Max = 10)] public float minSpeed;
    /// <summary>Upper bound of the walk factor.</summary>
    [SceneField(Min = 0, Max = 10)] public float maxSpeed;
    /// <summary>World units moved a frame at walk factor 1.</summary>
    [SceneField(Min = 0, Max = 10)] public float walkSpeed = 0.5f;
    /// <summary>World units moved a frame while running.</summary>
    [SceneField(Min = 0, Max = 10)] public float runSpeed = 0.7f;
    /// <summary>The drag origin, in pixels.</summary>
    public Vector2 oldPos;
    public Vector2 mousePos;
    /// <summary>The drag vector, <see cref="mousePos"/> − <see cref="oldPos"/>.</summary>
    public Vector2 deltaPos;
    /// <summary>The chair the character sits on, or last sat on.</summary>
    public Chair? TempChair;
    /// <summary>The hiding place the character is in, or was last in.</summary>
    public SceneObject? TempHide;
    /// <summary>The target pointer that turns to the door once the meal is complete.</summary>
    [SceneField(Required = true)] public SceneObject? targetPointer;
    /// <summary>A second pointer, shown once the meal is complete.</summary>
    [SceneField(Required = true)] public SceneObject? targetPointer2;
    /// <summary>The running alert routine, if any.</summary>
    private RoutineHandle? TempCheckStatusCourtine;
    /// <summary>Set on entering a chair's trigger; ends a <see cref="TapToGo"/> walk.</summary>
    public bool CanSit;
    /// <summary>Sitting down and walking to a food zone are allowed (not until 2 s after getting up).</summary>
    public bool CanSit2 = true;
    /// <summary>The automatic walk to a chair is under way.</summary>
    public bool GoFoodZoneActive;
    public int PlayerState
    {
        get => _playerState;
        set
        {
            _playerState = value;
            // The window draws a hidden character as a ghost over the plant in front of it.
            if (_figure != null) _figure.Hidden = value == Hidden;
        }
    }

    private int _playerState;
    private CharacterFigure? _figure;

    /// <summary>Whether the pointer's last touch-down was on a food zone. Nothing acts on it yet.</summary>
    public bool TouchedFoodZone { get; private set; }

    public GameController GameController => gameController!;
    private PlayerAnimationController Animation => gameController!.PlayerAnimationController!;

    protected override void OnStart()
    {
        BellyBubble = Owner.GetChild(2).GetComponent<BubbleDeformer>();
        _figure = GetComponent<CharacterFigure>();
        gameController = GameController.Find(Scene, this);
        navMeshAgent = GetComponent<NavAgent>();
        Danger = false;
        SetWarning(false);
        SetFovColor(Color.White, 0.4f);
        BellyBubble!.Radius = 0;
        gameController.soundPlayer("Intro");
        gameController.soundPlayer("Bell");
    }

    protected override void OnUpdate() => Movement();

    /// <summary>The per-frame input: touch-down anchors the drag, a held drag turns and walks, release stops.</summary>
    public void Movement()
    {
        var pointer = Services.Pointer;
        mousePos = pointer.Position;
        if (pointer.WentDown)
        {
            oldPos = mousePos;
            TouchedFoodZone = PointerOnFoodZone();
            return;
        }
        if (pointer.Held)
        {
            deltaPos = mousePos - oldPos;
            var length = deltaPos.Length();
            // Paused (the options panel is open): the drag neither turns nor moves the character.
            if (Services.Clock.TimeScale == 0) return;
            if (playerCanMove)
            {
                var n = Normalised(deltaPos);
                var p = Owner.Position;
                Owner.LookAt(new Vector3(p.X + n.X, p.Y, p.Z + n.Y));
                if (length > TurnOnlyDrag && !inAction)
                {
                    TapToGoActive = false;
                    Walk(Math.Clamp(length / FullWalkDrag, minSpeed, maxSpeed));
                }
                else if (length > TurnOnlyDrag && inAction)
                {
                    Run();
                }
            }
            else if (MathF.Abs(deltaPos.X) > LeaveDrag || MathF.Abs(deltaPos.Y) > LeaveDrag)
            {
                if (PlayerState == Seated) ChairGetUp();
                else if (PlayerState == Hidden) UnHide();
            }
            return;
        }
        if (pointer.Released)
        {
            deltaPos = Vector2.Zero;
            Animation.Idle();
        }
    }

    /// <summary>One frame of walking along the drag: a fixed offset, not scaled by the frame time.</summary>
    public void Walk(float _amount)
    {
        var n = Normalised(deltaPos);
        navMeshAgent!.Move(new Vector3(n.X * walkSpeed * _amount, 0, n.Y * walkSpeed * _amount));
        Animation.Walk(_amount);
    }

    /// <summary>One frame of running along the drag.</summary>
    public void Run()
    {
        var n = Normalised(deltaPos);
        navMeshAgent!.Move(new Vector3(n.X * runSpeed, 0, n.Y * runSpeed));
        Animation.Run();
    }

    /// <summary>Walks by itself to a chair point; the drag cannot steer meanwhile.</summary>
    public void GoFoodZone(SceneObject _destination)
    {
        TapToGoActive = true;
        GoFoodZoneActive = true;
        FaceOnTheFloor(_destination.Position);
        navMeshAgent!.SetDestination(_destination.Position);
        StartRoutine(GoFoodZoneC(ChairHolding(_destination.Position)));
    }

    /// <summary>
    /// The walk's steps, until the chair's trigger seats the character. The walk never runs
    /// for ever: inside the chair's trigger already (its entering contact came while sitting
    /// was not allowed) the character sits as the trigger would have seated it; at the end of
    /// its path, or held up with no progress, it stops and the drag steers again.
    /// </summary>
    private IEnumerator<Wait> GoFoodZoneC(Chair? chair)
    {
        var nearest = navMeshAgent!.RemainingDistance;
        var stalled = 0f;
        var pathEnded = false;
        while (GoFoodZoneActive)
        {
            Animation.Walk(1);
            yield return Wait.Seconds(WalkStepSeconds);
            if (!GoFoodZoneActive || Busted) break;
            if (chair != null && CanSit2 && chair.GetComponent<BoxCollider>() is { } seat && Scene.Physics.InContact(Owner, seat))
            {
                SitAt(chair);
                break;
            }
            var remaining = navMeshAgent.RemainingDistance;
            if (remaining < nearest - WalkProgress)
            {
                nearest = remaining;
                stalled = 0;
            }
            else stalled += WalkStepSeconds;
            // One more step after the path ends, for a contact still to come.
            var ended = !navMeshAgent.HasPath;
            if ((ended && pathEnded) || stalled >= WalkStalledSeconds)
            {
                EndFoodZoneWalk();
                break;
            }
            pathEnded = ended;
        }
        yield return Wait.EndOfFrame;
    }

    /// <summary>A walk to a chair that cannot seat the character: it stands, and the drag steers again.</summary>
    private void EndFoodZoneWalk()
    {
        GoFoodZoneActive = false;
        navMeshAgent!.ResetPath();
        playerCanMove = true;
        Animation.Idle();
    }

    /// <summary>The chair whose trigger holds a chair point, seen from above; none in a scene that lacks it.</summary>
    private Chair? ChairHolding(Vector3 point)
    {
        var floor = new Vector2(point.X, point.Z);
        foreach (var chair in Scene.FindAll<Chair>())
        {
            if (chair.GetComponent<BoxCollider>() is { IsTrigger: true } box && box.FloorDistance(floor) < 1e-4f) return chair;
        }
        return null;
    }

    /// <summary>Walks by itself to any destination, until a chair's trigger is reached.</summary>
    public void TapToGo(SceneObject _destination)
    {
        if (TapToGoActive) StopRoutine(TapToGoCourtineTemp);
        if (PlayerState != Hidden) TapToGoCourtineTemp = StartRoutine(TapToGoCourtine(_destination));
    }

    private IEnumerator<Wait> TapToGoCourtine(SceneObject _destination)
    {
        TapToGoActive = true;
        FaceOnTheFloor(_destination.Position);
        navMeshAgent!.SetDestination(_destination.Position);
        while (true)
        {
            if (CanSit)
            {
                navMeshAgent.ResetPath();
                CanSit = false;
                TapToGoActive = false;
                yield return Wait.EndOfFrame;
                yield break;
            }
            Animation.Walk(1);
            yield return Wait.Seconds(0.2f);
        }
    }

    public void WriteTraceState(Utf8JsonWriter w)
    {
        var p = Owner.Position;
        w.WriteStartObject("player");
        w.WriteStartArray("pos");
        w.WriteNumberValue(MathF.Round(p.X, 4));
        w.WriteNumberValue(MathF.Round(p.Y, 4));
        w.WriteNumberValue(MathF.Round(p.Z, 4));
        w.WriteEndArray();
        w.WriteNumber("yaw", MathF.Round(Angles.YawOf(Owner.Rotation), 2));
        w.WriteNumber("playerState", PlayerState);
        w.WriteBoolean("danger", Danger);
        w.WriteBoolean("busted", Busted);
        w.WriteEndObject();
    }

    /// <summary>Casts the touch-down ray from the main camera and compares what it meets with "FoodZone".</summary>
    private bool PointerOnFoodZone()
    {
        var camera = Scene.MainCamera;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(mousePos);
        return Scene.Physics.Raycast(ray, 1000f, LayerMask.Everything, out var hit) && hit.Collider.Owner.Tag == "FoodZone";
    }

    /// <summary>Turns at once to face a point, upright.</summary>
    public void FaceOnTheFloor(Vector3 point)
    {
        var p = Owner.Position;
        Owner.LookAt(new Vector3(point.X, p.Y, point.Z));
    }

    private static Vector2 Normalised(Vector2 v) => v.LengthSquared() > 0 ? Vector2.Normalize(v) : Vector2.Zero;

    protected override void Validate(SceneFaults faults)
    {
        if (minSpeed > maxSpeed) faults.Field(nameof(minSpeed), $"minSpeed {minSpeed} is more than maxSpeed {maxSpeed}");
        if (GetComponent<NavAgent>() == null) faults.Field("navMeshAgent", "the character needs a NavAgent on its object");
        if (Owner.ChildCount < 3 || Owner.GetChild(2).GetComponent<BubbleDeformer>() == null)
            faults.Field(nameof(BellyBubble), "the character's child at index 2 needs a BubbleDeformer (the belly)");
        if (targetPointer != null && targetPointer.GetComponent<TargetPointer>() == null)
            faults.Field(nameof(targetPointer), $"{targetPointer.Path} has no TargetPointer");
    }
}
