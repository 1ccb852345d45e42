using System.Numerics;
using Nosh.Engine.Routines;
using Nosh.Engine.Scene;
using Nosh.Game.Level;

namespace Nosh.Game.Player;

/// <summary>
/// An arrow that turns about the vertical axis towards a target: the one the scene gives
/// it, and the exit door once the meal is complete. The arrow shown and hidden is the
/// object's first child.
/// </summary>
public sealed class TargetPointer : Component
{
    [SceneField(Required = true)] public SceneObject? Target;
    /// <summary>Closer to the target than this, on the floor, the arrow hides.</summary>
    [SceneField(Min = 0, Max = 1000)] public float HideDistance;
    /// <summary>Seconds between two updates of the arrow.</summary>
    [SceneField(Max = 60)] public float followTime;
    private Vector3 lookPos;
    private SceneObject? player;
    private GameController? GameController;
    [SceneField(Required = true)] public SceneObject? Door;

    protected override void OnStart()
    {
        player = Scene.FindWithTag("Player");
        GameController = Level.GameController.Find(Scene, this);
        StartRoutine(PointerAngle(false));
    }

    /// <summary>Every <see cref="followTime"/> seconds: show or hide the arrow, switch to the door when the meal is done, and turn.</summary>
    private IEnumerator<Wait> PointerAngle(bool _value)
    {
        var arrow = Owner.GetChild(0);
        while (true)
        {
            arrow.SetActive(GameController!.isActivePointer);
            var here = Owner.Position;
            var there = Target!.Position;
            var distance = new Vector2(there.X - here.X, there.Z - here.Z).Length();
            if (distance < HideDistance) arrow.SetActive(false);
            if (GameController.GameFinished && Target != Door) Target = Door;
            lookPos = new Vector3(Target!.Position.X, here.Y, Target.Position.Z);
            Owner.LookAt(lookPos);
            yield return Wait.Seconds(followTime);
        }
    }

    protected override void Validate(SceneFaults faults)
    {
        if (Owner.ChildCount == 0) faults.Field(nameof(Target), "a target pointer needs its arrow as its first child");
        if (followTime < 0) faults.Field(nameof(followTime), $"must not be negative, got {followTime}");
    }
}
