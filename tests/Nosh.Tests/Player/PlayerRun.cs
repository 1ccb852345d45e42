using System.Numerics;
using System.Text.Json;
using Nosh.Engine.Animation;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Game.Level;
using Nosh.Game.Player;
using Nosh.Game.Ui;
using Nosh.Tests.Game;
using Nosh.Tests.Services;

namespace Nosh.Tests.Player;

/// <summary>A fixture level with the character, driven by an input script; the trace is kept for the test.</summary>
internal sealed class PlayerRun : IDisposable
{
    private readonly MemoryStream _trace = new();
    private readonly int _startupSounds;

    private PlayerRun(string script, SceneLibrary library, string scene, ulong seed = 0)
        : this(InputScript.Parse(script, "test script"), library, scene, seed)
    {
    }

    private PlayerRun(IPointerSource pointer, SceneLibrary library, string scene, ulong seed)
    {
        Host = TestHost.New(TestHost.Options(library) with
        {
            Seed = seed,
            Pointer = pointer,
            StrictErrors = true,
            RecordLog = true,
            Trace = _trace,
        });
        ConsentGiven.Answer(Host);
        if (scene.StartsWith("Level", StringComparison.Ordinal)) Host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, scene);
        // Past the first-run tutorial, whose panel would take the script's first press.
        Host.Services.Prefs.SetInt(UIController.FirstTimeKey, 1);
        Host.Start(scene);
        Host.Step();
        Player = Host.Scene!.FindWithTag(PlayerController.Tag)!.GetComponent<PlayerController>()!;
        _startupSounds = Events("sound").Count;
    }

    public GameHost Host { get; }
    public PlayerController Player { get; }
    public Vector3 Position => Player.Owner.Position;
    public AnimationStateMachine Animator => Player.Owner.GetComponent<AnimationStateMachine>()!;

    /// <summary>The fixture level (no walkable area: the character moves freely) with this input script from frame 0.</summary>
    public static PlayerRun Fixture(string script = "", string extraPlayerFields = "") =>
        new(script, FixtureScenes.Library(extraPlayerFields: extraPlayerFields), "Level1");

    /// <summary>
    /// The fixture level asking for <paramref name="foods"/>, with more objects (a JSON fragment
    /// of objects, each followed by a comma), and every win and lose scene to end in.
    /// </summary>
    public static PlayerRun Restaurant(string foods, string extraObjects, int seed = 0, IPointerSource? pointer = null)
    {
        var library = FixtureScenes.Library(foods)
            .AddScene("Level1", FixtureScenes.Level(foods, extraObjects: extraObjects));
        foreach (var end in new[] { "Win 1", "Lose", "Lose 1", "Lose 2" }) library.AddScene(end, FixtureScenes.ButtonsOnly());
        return new(pointer ?? InputScript.Parse("", "test script"), library, "Level1", (ulong)seed);
    }

    /// <summary>A built-in scene.</summary>
    public static PlayerRun BuiltIn(string scene, string script, int seed = 0) =>
        new(script, BuiltInScenes(), scene, (ulong)seed);

    /// <summary>A built-in scene, the pointer moved by the test.</summary>
    public static PlayerRun BuiltIn(string scene, ManualPointer pointer, int seed = 0) =>
        new(pointer, BuiltInScenes(), scene, (ulong)seed);

    private static SceneLibrary BuiltInScenes() =>
        new SceneLibrary().AddFolder(Path.Combine(AppContext.BaseDirectory, "content", "scenes"));

    /// <summary>The names of the sounds played since the level's start-up ("Intro", "Bell"), in order.</summary>
    public List<string> SoundsSinceStart() => TraceEvents.Names(_trace, "sound").Skip(_startupSounds).ToList();

    public List<JsonElement> Events(string type) => TraceEvents.Of(_trace, type);

    public void Dispose() => Host.Dispose();
}
