using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Engine.Navigation;
using Nosh.Game.Hosting;
using Nosh.Game.Level;
using Nosh.Game.Ui;

namespace Nosh.Bench;

/// <summary>What one headless frame of a level costs, idle and with the character walking, and what loading it costs.</summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private SceneLibrary _library = null!;
    private GameHost _idle = null!;
    private GameHost _walking = null!;
    private NavAgent _agent = null!;

    [GlobalSetup]
    public void Setup()
    {
        _library = new SceneLibrary().AddFolder(Path.Combine(AppContext.BaseDirectory, "content", "scenes"));
        _idle = NewHost(new NoPointer());
        // Past the consent question, which pauses a level until it is answered.
        _idle.Services.Consent.Save(ads: false, analytics: false);
        _idle.Start("Level1");
        // Past the start-up: the level's first sounds, routines and saves are behind it.
        _idle.Step(600);

        _walking = NewHost(new PacingFinger());
        // Past the first-run tutorial, which would take the first press.
        _walking.Services.Prefs.SetInt(UIController.FirstTimeKey, 1);
        _walking.Services.Consent.Save(ads: false, analytics: false);
        _walking.Start("Level1");
        _walking.Step(600);
        _agent = _walking.Scene!.FindWithTag("Player")!.GetComponent<NavAgent>()!;
        LevelRuns.Check(_idle, "idle Level1");
        var at = _agent.Owner.Position;
        LevelRuns.Check(_walking, "walking Level1");
        if (Vector3.Distance(at, _agent.Owner.Position) < 0.5f) throw new InvalidOperationException("walking Level1: the character does not walk");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _idle.Dispose();
        _walking.Dispose();
    }

    /// <summary>One frame of Level1 with nobody touching the screen.</summary>
    [Benchmark]
    public void IdleLevel1Frame() => _idle.Step();

    /// <summary>One frame of Level1 with the character walking under a held drag.</summary>
    [Benchmark]
    public void WalkingLevel1Frame() => _walking.Step();

    /// <summary>A path from the door to the far corner of Level1, round its tables.</summary>
    [Benchmark]
    public int PathAcrossLevel1()
    {
        _agent.SetDestination(new Vector3(-5, 0, 18));
        var corners = _agent.PathCorners.Count;
        _agent.ResetPath();
        return corners;
    }

    /// <summary>Reading, checking and building Level1, through its first frame.</summary>
    [Benchmark]
    public void LoadLevel1()
    {
        using var host = NewHost(new NoPointer());
        host.Start("Level1");
        host.Step();
    }

    private GameHost NewHost(IPointerSource pointer) => new(GameHosts.Options(_library) with { Pointer = pointer });

    /// <summary>A finger held 100 px from where it went down, pointing up for two seconds, then down for two.</summary>
    private sealed class PacingFinger : IPointerSource
    {
        private static readonly Vector2 Anchor = new(270, 480);

        public PointerState Sample(long frame)
        {
            if (frame == 0) return new PointerState(Anchor, WentDown: true, Held: true, Released: false);
            var up = frame / 120 % 2 == 0;
            return new PointerState(Anchor + new Vector2(0, up ? 100 : -100), WentDown: false, Held: true, Released: false);
        }
    }
}
