using System.Text.Json;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Scene;
using Nosh.Game.Level;
using Nosh.Tests.Services;

namespace Nosh.Tests.Game;

/// <summary>A headless host over fixture scenes, with its trace and log kept for the test to read.</summary>
internal sealed class GameRun : IDisposable
{
    public const ulong Seed = 7;
    private readonly MemoryStream _trace = new();
    private int _startupSounds;

    /// <param name="consent">Answers the consent question before the first scene, allowing everything; false leaves it unanswered.</param>
    public GameRun(SceneLibrary? library = null, bool consent = true)
    {
        Host = TestHost.New(TestHost.Options(library ?? FixtureScenes.Library()) with
        {
            Seed = Seed,
            StrictErrors = true,
            RecordLog = true,
            Trace = _trace,
        });
        if (consent) ConsentGiven.Answer(Host);
    }

    public GameHost Host { get; }
    public EngineServices Services => Host.Services;
    public GameScene Scene => Host.Scene ?? throw new InvalidOperationException("no scene is loaded yet");
    public IReadOnlyList<string> Log => Services.Log.Lines;

    /// <summary>Saves "CurrentLevel" and "Point" (those not null) and runs the first frame of a scene.</summary>
    public static GameRun Start(string scene, string? savedLevel = null, int? savedPoints = null, SceneLibrary? library = null, bool consent = true)
    {
        var run = new GameRun(library, consent);
        if (savedLevel != null) run.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, savedLevel);
        if (savedPoints != null) run.Services.Prefs.SetInt(GameController.PointKey, savedPoints.Value);
        run.Host.Start(scene);
        run.Host.Step();
        run._startupSounds = run.Events("sound").Count;
        return run;
    }

    /// <summary>The one live component of a kind in the scene.</summary>
    public T The<T>() where T : class => Scene.FindAll<T>(includeInactive: true).Single();

    /// <summary>The trace's events of one type, in order.</summary>
    public List<JsonElement> Events(string type) => TraceEvents.Of(_trace, type);

    /// <summary>The names of the sounds played since the first frame (the character's start-up "Intro" and "Bell" left out), in order.</summary>
    public List<string> SoundsPlayed() => TraceEvents.Names(_trace, "sound").Skip(_startupSounds).ToList();

    /// <summary>The names of the scenes built so far, in order.</summary>
    public List<string> ScenesBuilt() => TraceEvents.Names(_trace, "scene");

    public void Dispose() => Host.Dispose();
}
