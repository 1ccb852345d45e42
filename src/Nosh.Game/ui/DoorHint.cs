using Nosh.Engine.Physics;
using Nosh.Engine.Routines;
using Nosh.Engine.Scene;
using Nosh.Engine.Ui;
using Nosh.Game.Level;

namespace Nosh.Game.Ui;

/// <summary>
/// On a trigger at the door: when the character walks onto the door before the meal is
/// complete, a short hint says what is still to eat, for a few seconds. Once the meal is
/// complete the door wins the level and the hint stays away.
/// </summary>
public sealed class DoorHint : Component
{
    /// <summary>The hint's panel, shown while the hint is up.</summary>
    [SceneField(Required = true)] public SceneObject? Panel;
    /// <summary>The hint's text, written each time it shows.</summary>
    [SceneField(Required = true)] public TextLabel? Text;
    [SceneField(Required = true)] public UIController? UIController;
    [SceneField(Max = 3600)] public float Seconds = 2.5f;

    private GameController? _game;
    private RoutineHandle? _hiding;

    protected override void OnStart()
    {
        _game = Scene.FindWithTag("GameController")?.GetComponent<GameController>();
        Panel!.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != "Player" || _game is { GameFinished: true }) return;
        var missing = UIController!.MissingFoods();
        if (missing.Count == 0) return;
        Text!.Text = "Not yet! Still to eat:\n" + Listed(missing);
        Panel!.SetActive(true);
        StopRoutine(_hiding);
        _hiding = StartRoutine(HideLater());
    }

    /// <summary>"Cake", "Cake and Beef", "Hamburger, Cake and Beef".</summary>
    public static string Listed(IReadOnlyList<string> foods) =>
        foods.Count == 1 ? foods[0] : string.Join(", ", foods.Take(foods.Count - 1)) + " and " + foods[^1];

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(Seconds);
        Panel!.SetActive(false);
    }

    protected override void Validate(SceneFaults faults)
    {
        if (Seconds <= 0) faults.Field(nameof(Seconds), $"must be positive, got {Seconds}");
    }
}
