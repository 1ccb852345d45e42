using Nosh.Engine.Animation;
using Nosh.Engine.Scene;
using Nosh.Game.Audio;

namespace Nosh.Game.Staff;

/// <summary>
/// A staff member's animation controller, next to its animation state machine: the staff
/// logic asks for walking, running, carrying a tray or boxing, and this writes the bool
/// parameters. Nothing sets "Boxing" back: a guard that has boxed keeps boxing until the
/// level is replaced.
/// </summary>
public sealed class AIAnimationController : Component
{
    /// <summary>Every parameter the staff's state machine must define.</summary>
    public static readonly (string Name, ParameterKind Kind)[] Parameters =
    {
        ("Walk", ParameterKind.Bool), ("Run", ParameterKind.Bool), ("WaiterWalk", ParameterKind.Bool), ("Boxing", ParameterKind.Bool),
    };

    private AnimationStateMachine? animator;
    private SoundController? soundController;

    // On creation, so that the staff components may call it from their own start.
    protected override void OnCreate()
    {
        animator = GetComponent<AnimationStateMachine>();
        soundController = SoundManager.Find(Scene, this);
    }

    public void Walk() => animator!.SetBool("Walk", true);

    public void DontWalk() => animator!.SetBool("Walk", false);

    public void Run() => animator!.SetBool("Run", true);

    public void DontRun() => animator!.SetBool("Run", false);

    /// <summary>Stops running; walking is left as it is (only <see cref="DontWalk"/> and <see cref="Boxing"/> clear it).</summary>
    public void Idle() => animator!.SetBool("Run", false);

    public void WaiterWalk() => animator!.SetBool("WaiterWalk", true);

    public void DontWaiterWalk() => animator!.SetBool("WaiterWalk", false);

    public void Boxing()
    {
        animator!.SetBool("WaiterWalk", false);
        animator.SetBool("Walk", false);
        animator.SetBool("Run", false);
        animator.SetBool("Boxing", true);
    }

    /// <summary>Plays a named sound through the sound controller.</summary>
    public void soundPlayer(string? soundName) => soundController!.PlaySound(soundName);

    protected override void Validate(SceneFaults faults) =>
        AnimationStateMachine.Require(faults, Owner, nameof(animator), Parameters);
}
