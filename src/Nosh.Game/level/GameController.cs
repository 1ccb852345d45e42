using System.Globalization;
using System.Numerics;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Routines;
using Nosh.Engine.Scene;
using Nosh.Engine.Services;
using Nosh.Engine.Tweens;
using Nosh.Engine.Ui;
using Nosh.Game.Audio;
using Nosh.Game.Player;
using Nosh.Game.Ui;

namespace Nosh.Game.Level;

/// <summary>
/// The hub of a level, on the object tagged "GameController": the saved point total and
/// its label, the point particles that fly to the counter, the meal-complete check with
/// the end-of-level objects, and the links to the player's and the HUD's controllers.
/// </summary>
public sealed class GameController : Component, ITraceStateSource
{
    public const string PointKey = "Point";
    private const int PointsPerParticle = 2;

    /// <summary>Whether the target pointer's arrow may show.</summary>
    public bool isActivePointer;
    /// <summary>True once the level's meal is complete.</summary>
    public bool GameFinished;

    [SceneField(Required = true)] public PlayerController? PlayerController;
    [SceneField(Required = true)] public PlayerAnimationController? PlayerAnimationController;
    [SceneField(Required = true)] public UIController? UIController;
    /// <summary>A full-screen fade panel, inactive until <see cref="FadeOut"/>.</summary>
    [SceneField(Required = true)] public SceneObject? FadeScreen;
    /// <summary>The end-of-level objects: hidden on creation, shown when the meal is complete.</summary>
    [SceneField] public List<SceneObject> ObjectLists = new();
    /// <summary>One point particle, a UI element; copied for every particle.</summary>
    [SceneField(Required = true)] public ObjectTemplate? PointParticleTemplate;
    /// <summary>The point counter on the HUD: particles are made as its children and fly to it.</summary>
    [SceneField(Required = true)] public UiRect? PointCollectorObject;
    [SceneField(Required = true)] public TextLabel? PointText;
    /// <summary>The player's point total over all levels, as saved.</summary>
    public int Point;
    [SceneField(Required = true)] public ButtonsController? ButtonsController;
    private SoundController? soundController;

    protected override void OnCreate()
    {
        // The player's start-up sounds come through here, and starts run after every creation.
        soundController = SoundManager.Find(Scene, this);
        ButtonsController!.CheckLevel();
        isActivePointer = true;
        Point = Services.Prefs.GetInt(PointKey, 0);

        // The level text is reported as saved, even when the buttons controller had to
        // read it as "Level1".
        var level = Services.Prefs.GetString(ButtonsController.CurrentLevelKey, "");
        Services.Analytics1.Progression(ProgressionStatus.Start, "Oynadigi Level :", level);
        Services.Analytics1.Design("Oynadigi Level: " + level + "Point :", Point);
        Services.Analytics2.Progression(ProgressionType.Started, "Level_Start", level);

        UpdatePointText();
        DisableOnEnd();
    }

    /// <summary>The game controller of the object tagged "GameController"; a scene without one is a fault named after the seeker.</summary>
    public static GameController Find(GameScene scene, Component seeker) =>
        scene.FindWithTag("GameController")?.GetComponent<GameController>()
        ?? throw new InvalidOperationException($"{seeker}: the scene has no object tagged \"GameController\" with a GameController");

    public bool isGameFinished() => GameFinished;

    public void WriteTraceState(System.Text.Json.Utf8JsonWriter writer) => writer.WriteNumber("point", Point);

    public void setGameFinished(bool state)
    {
        isActivePointer = true;
        if (!GameFinished && state) soundController!.PlaySound("CollectedAllFoods");
        GameFinished = state;
    }

    /// <summary>Passes a sound name to the sound controller.</summary>
    public void soundPlayer(string? soundName) => soundController!.PlaySound(soundName);

    public void ActiveOnEnd()
    {
        foreach (var obj in ObjectLists) obj.SetActive(true);
    }

    private void DisableOnEnd()
    {
        foreach (var obj in ObjectLists) obj.SetActive(false);
    }

    /// <summary>
    /// Asks the HUD whether the meal is complete; every time it is, the end-of-level
    /// objects are shown and the level is marked finished.
    /// </summary>
    public bool CheckGameComplated()
    {
        if (!UIController!.CheckComplete()) return false;
        ActiveOnEnd();
        setGameFinished(true);
        return true;
    }

    /// <summary>One particle from above the character, worth 2 points.</summary>
    public void CreateParticle()
    {
        var particle = NewParticle();
        Launch(particle, PlayerController!.Owner.Position + new Vector3(0, 2, 0), 1f);
        CollectPoint(PointsPerParticle);
        soundController!.PlaySound("Earn");
    }

    /// <summary>A burst of particles, at most one a frame, each worth 2 points.</summary>
    public void ParticleBomb(int _amount) => StartRoutine(ParticleBombCourtine(_amount));

    private IEnumerator<Wait> ParticleBombCourtine(int _amount)
    {
        var counter = 0;
        while (counter < _amount)
        {
            soundController!.PlaySound("Earn");
            var particle = NewParticle();
            // Integers from -2 to 2 across and from 1 to 2 up, drawn in that order.
            var dx = Services.Random.Range(-2, 3);
            var dy = Services.Random.Range(1, 3);
            Launch(particle, PlayerController!.Owner.Position + new Vector3(dx, dy, 0), 1.2f);
            counter++;
            CollectPoint(PointsPerParticle);
            yield return Wait.Seconds(0.005f);
        }
        yield return Wait.EndOfFrame;
    }

    /// <summary>Shows the fade panel; the catch sequence calls it before the lose scene.</summary>
    public void FadeOut() => FadeScreen!.SetActive(true);

    private SceneObject NewParticle() => Scene.Instantiate(PointParticleTemplate!, PointCollectorObject!.Owner);

    /// <summary>Puts a particle on the screen at a world point and flies it to the counter, where it ends.</summary>
    private void Launch(SceneObject particle, Vector3 world, float seconds)
    {
        var rect = particle.GetComponent<UiRect>()
            ?? throw new InvalidOperationException($"{this}: point particle template '{PointParticleTemplate!.Name}' has no UiRect on its root");
        var camera = Scene.MainCamera
            ?? throw new InvalidOperationException($"{this}: scene '{Scene.Name}' has no camera to place point particles with");
        var screen = camera.WorldToScreen(world);
        rect.ScreenPosition = new Vector2(screen.X, screen.Y);
        Scene.Tweens.Start(new ScreenMoveTween(rect, PointCollectorObject!.ScreenPosition, seconds)
        {
            OnComplete = () => Scene.Destroy(particle),
        });
    }

    private void CollectPoint(int _amount)
    {
        Point = Points.Earn(Point, _amount);
        SavePoint();
    }

    private void SavePoint()
    {
        Services.Prefs.SetInt(PointKey, Point);
        UpdatePointText();
    }

    private void UpdatePointText() => PointText!.Text = Point.ToString(CultureInfo.InvariantCulture);

    /// <summary>A level whose character cannot walk to its places cannot be won.</summary>
    protected override void ValidatePlay(SceneFaults faults) => LevelReach.Check(Scene, faults, faults.CurrentFile);
}
