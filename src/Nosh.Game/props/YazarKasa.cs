using System.Numerics;
using Nosh.Engine.Effects;
using Nosh.Engine.Physics;
using Nosh.Engine.Routines;
using Nosh.Engine.Scene;
using Nosh.Engine.Tweens;
using Nosh.Engine.Ui;
using Nosh.Game.Audio;
using Nosh.Game.Level;

namespace Nosh.Game.Props;

/// <summary>
/// The cash register (yazar kasa): while the character stands at it, its bar fills one
/// percent a frame; one step after it is full it explodes into 100 point particles (200
/// points), sinks into the floor and puts the character in lasting danger. Each register
/// explodes once. Its own trigger also fills it for colliders tagged "Detector".
/// </summary>
public sealed class YazarKasa : Component
{
    public const string DetectorTag = "Detector";
    private const float SinkDepth = 2f;
    private const float SinkSeconds = 1f;
    private const int BurstParticles = 100;

    private GameController? GameController;
    /// <summary>The fill bar; its parent is the bar's container, hidden when the register explodes.</summary>
    [SceneField(Required = true)] public UiImage? Filler;
    /// <summary>Fill level in percent, 0 to 100; never reset, so leaving and coming back goes on from here.</summary>
    public float Percent;
    public bool Exploded;
    /// <summary>The explosion, inactive until it plays.</summary>
    [SceneField(Required = true)] public SceneObject? ParticleObject;
    /// <summary>The fill routine started last.</summary>
    private RoutineHandle? TempKasa;
    /// <summary>Whether the fill routine started last is running: the bar is rising.</summary>
    public bool IsFilling => TempKasa is { IsRunning: true };
    private SoundController? soundController;

    protected override void OnStart()
    {
        soundController = SoundManager.Find(Scene, this);
        GameController = Level.GameController.Find(Scene, this);
        ParticleObject!.SetActive(false);
        Filler!.FillAmount = 0;
    }

    /// <summary>One fill step: true while filling, false once full (the first such step explodes the register).</summary>
    public bool SetPercent(float _amount)
    {
        // The test comes before the addition: the step that reaches 100 still returns true.
        if (Percent < 100)
        {
            Percent += _amount;
            Filler!.FillAmount = Math.Clamp(Percent * 0.01f, 0f, 1f);
            return true;
        }
        Percent = 100;
        Filler!.FillAmount = 1;
        if (!Exploded) Explode();
        return false;
    }

    /// <summary>Starts filling, unless the register has exploded. Does not look for a fill already running.</summary>
    public void StartKasa()
    {
        if (Exploded) return;
        TempKasa = StartRoutine(KasaCourtine());
    }

    /// <summary>Stops the fill routine started last.</summary>
    public void StopKasa() => StopRoutine(TempKasa);

    /// <summary>The fill routine: one percent a step, a step a frame, until full.</summary>
    public IEnumerator<Wait> KasaCourtine()
    {
        while (SetPercent(1))
        {
            // Shorter than a frame, so it lasts one.
            yield return Wait.Seconds(0.01f);
        }
        yield return Wait.EndOfFrame;
    }

    /// <summary>Passes a sound name to the sound controller.</summary>
    public void soundPlayer(string? soundName) => soundController!.PlaySound(soundName);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag == DetectorTag) StartKasa();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Owner.Tag == DetectorTag) StopRoutine(TempKasa);
    }

    private void Explode()
    {
        soundController!.PlaySound("Kasa");
        ParticleObject!.SetActive(true);
        ParticleObject.GetComponent<ParticleEffect>()!.Play();
        Exploded = true;
        StopRoutine(TempKasa);
        GameController!.ParticleBomb(BurstParticles);
        Filler!.Owner.Parent?.SetActive(false);
        var register = Owner;
        Scene.Tweens.Start(new MoveTween(register, register.Position - new Vector3(0, SinkDepth, 0), SinkSeconds)
        {
            OnComplete = () => register.SetActive(false),
        });
        var player = GameController.PlayerController!;
        player.SetDanger(true);
        player.CheckStatus();
        Services.Analytics1.Design("Kasayi Patlatti, level :", LevelNumber());
    }

    /// <summary>
    /// The number of the saved level: "Level2" is 2. The saved text is the only record of
    /// the level; when it is absent or names no level, the game plays the first level, so 1.
    /// </summary>
    private int LevelNumber()
    {
        var saved = Services.Prefs.GetString(ButtonsController.CurrentLevelKey, "");
        var index = Level.LevelRound.Of(Services).Round.IndexOf(saved);
        return index < 0 ? 1 : index + 1;
    }

    protected override void Validate(SceneFaults faults)
    {
        if (ParticleObject != null && ParticleObject.GetComponent<ParticleEffect>() == null)
            faults.Field(nameof(ParticleObject), $"'{ParticleObject.Path}' has no ParticleEffect to play when the register explodes");
        if (Filler != null && Filler.Owner.Parent == null)
            faults.Field(nameof(Filler), $"'{Filler.Owner.Path}' needs a parent: the bar's container, hidden when the register explodes");
    }
}
