using Nosh.Engine.Animation;
using Nosh.Engine.Effects;
using Nosh.Engine.Hosting;
using Nosh.Engine.Navigation;
using Nosh.Engine.Scene;
using Nosh.Game.Level;
using Nosh.Game.Player;
using Nosh.Game.Staff;
using Nosh.Tests.Game;
using Nosh.Tests.Services;

namespace Nosh.Tests.Staff;

/// <summary>The fixture level with staff added, run headless; the lose scenes exist to end in.</summary>
internal sealed class StaffRun : IDisposable
{
    public static readonly string[] LoseScenes = ["Lose", "Lose 1", "Lose 2"];
    private readonly MemoryStream _trace = new();

    /// <param name="staff">Objects for the fixture level, each followed by a comma.</param>
    public StaffRun(string staff, ulong seed = 0)
    {
        var library = FixtureScenes.Library().AddScene("Level1", FixtureScenes.Level("Cake", extraObjects: staff));
        foreach (var end in LoseScenes) library.AddScene(end, FixtureScenes.ButtonsOnly());
        Host = TestHost.New(TestHost.Options(library) with
        {
            Seed = seed,
            StrictErrors = true,
            RecordLog = true,
            Trace = _trace,
        });
        ConsentGiven.Answer(Host);
        Host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, "Level1");
        Host.Start("Level1");
        Host.Step();
        Player = Host.Scene!.FindWithTag(PlayerController.Tag)!.GetComponent<PlayerController>()!;
    }

    public GameHost Host { get; }
    public GameScene Scene => Host.Scene!;
    public PlayerController Player { get; }
    public long Frame => Host.Clock.Frame;

    /// <summary>How many times the character has been caught: each catch frightens it once.</summary>
    public int Catches => Scene.Find("/Player/Emoji/Scared")!.GetComponent<ParticleEffect>()!.PlayCount;

    public SceneObject Object(string name) => Scene.Find("/" + name) ?? throw new InvalidOperationException($"no object /{name}");
    public GuardAI Guard(string name = "Guard") => Object(name).GetComponent<GuardAI>()!;
    public CookerAI Cook(string name = "Cook") => Object(name).GetComponent<CookerAI>()!;
    public FovScript Cone(string name = "Guard") => Object(name).GetComponent<FovScript>()!;
    public NavAgent Agent(string name = "Guard") => Object(name).GetComponent<NavAgent>()!;
    public AnimationStateMachine Animator(string name = "Guard") => Object(name).GetComponent<AnimationStateMachine>()!;
    public ParticleEffect Bubble(string name, string mood) => Scene.Find($"/{name}/Emoji/{mood}")!.GetComponent<ParticleEffect>()!;

    /// <summary>The names of the sounds played so far, in order.</summary>
    public List<string> Sounds() => TraceEvents.Names(_trace, "sound");

    public void Dispose() => Host.Dispose();
}
