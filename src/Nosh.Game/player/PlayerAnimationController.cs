/*
 * Turns each change of pose into parameter writes on the state machine of the same object, usually
 * followed by a sound name handed to the sound controller. OnStart fetches both, so the pose
 * methods work only after it has run. Bool parameters keep their value between calls, so each
 * method clears just the flags it lists and leaves the rest as earlier calls set them.
 */
using Nosh.Engine.Animation;
using Nosh.Engine.Scene;
using Nosh.Game.Audio;

namespace Nosh.Game.Player;

/// <summary>
/// The character's animation controller, next to its animation state machine: one
/// operation per change of pose, each a fixed group of parameter writes and at most one
/// sound. The player's controller plays every character animation through it.
/// </summary>
public sealed class PlayerAnimationController : Component
{
    /// <summary>Every parameter the character's state machine must define.</summary>
    public static readonly (string Name, ParameterKind Kind)[] Parameters =
    {
        ("Walk", ParameterKind.Bool), ("Run", ParameterKind.Bool), ("MoveSpeed", ParameterKind.Float),
        ("Sit", ParameterKind.Bool), ("Eat", ParameterKind.Bool), ("Hide", ParameterKind.Bool),
        ("Fear", ParameterKind.Bool), ("EatWithoutSit", ParameterKind.Bool), ("Drink", ParameterKind.Trigger),
    };

    private AnimationStateMachine? animator;
    private SoundController? soundController;

    protected override void OnStart()
    {
        animator = GetComponent<AnimationStateMachine>();
        soundController = SoundManager.Find(Scene, this);
    }

    /// <summary>
    /// Ends a run, a sit and a meal at a chair in one call, but not Hide or EatWithoutSit, which
    /// have their own ending methods.
    /// </summary>
    public void Walk(float _walkSpeed)
    {
        animator!.SetBool("Walk", true);
        animator.SetBool("Run", false);
        animator.SetFloat("MoveSpeed", _walkSpeed);
        animator.SetBool("Sit", false);
        animator.SetBool("Eat", false);
    }

    /// <summary>
    /// Leaves Walk as it was, so after Walk both flags are true until Idle or another pose clears
    /// them.
    /// </summary>
    public void Run()
    {
        animator!.SetBool("Run", true);
        animator.SetBool("Eat", false);
        soundPlayer("Run");
    }

    public void ChairSit()
    {
        animator!.SetBool("Sit", true);
        animator.SetBool("Walk", false);
        animator.SetBool("Run", false);
        animator.SetBool("Eat", false);
        soundPlayer("Sit");
    }

    public void ChairGetUp()
    {
        animator!.SetBool("Sit", false);
        animator.SetBool("Eat", false);
        soundPlayer("Sit");
    }

    /// <summary>
    /// Sit and Eat are untouched, so a seated character stays seated.
    /// </summary>
    public void Idle()
    {
        animator!.SetBool("Walk", false);
        animator.SetBool("Run", false);
        soundPlayer("Idle");
    }

    /// <summary>
    /// Sit is kept, so a meal begun after ChairSit goes on in the chair.
    /// </summary>
    public void Eat()
    {
        animator!.SetBool("Eat", true);
        soundPlayer("Eat");
    }

    /// <summary>
    /// A trigger, unlike the bools, has no method here to switch it off.
    /// </summary>
    public void Drink()
    {
        animator!.SetTrigger("Drink");
        soundPlayer("Drink");
    }

    public void Hide()
    {
        animator!.SetBool("Hide", true);
        soundPlayer("Hide");
    }

    public void UnHide()
    {
        animator!.SetBool("Hide", false);
        soundPlayer("Hide");
    }

    public void Fear()
    {
        animator!.SetBool("Walk", false);
        animator.SetBool("Run", false);
        animator.SetBool("Sit", false);
        animator.SetBool("Fear", true);
        soundPlayer("Fear");
    }

    /// <summary>
    /// Uses its own flag, which only StopEatWithoutSit lowers; Walk and Run do not end this pose.
    /// </summary>
    public void EatWithoutSit()
    {
        animator!.SetBool("Walk", false);
        animator.SetBool("Run", false);
        animator.SetBool("Sit", false);
        animator.SetBool("EatWithoutSit", true);
        soundPlayer("Eat");
    }

    public void StopEatWithoutSit()
    {
        animator!.SetBool("Walk", false);
        animator.SetBool("Run", false);
        animator.SetBool("Sit", false);
        animator.SetBool("EatWithoutSit", false);
    }

    /// <summary>Passes a sound name to the sound controller; animation events may call it.</summary>
    public void soundPlayer(string? soundName) => soundController!.PlaySound(soundName);

    /// <summary>
    /// Checks against the shared table, so a parameter newly written above must be added there too.
    /// </summary>
    protected override void Validate(SceneFaults faults) =>
        AnimationStateMachine.Require(faults, Owner, "animator", Parameters);
}
