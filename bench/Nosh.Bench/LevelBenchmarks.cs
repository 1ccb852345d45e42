using BenchmarkDotNet.Attributes;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Game.Level;

namespace Nosh.Bench;

/// <summary>What one headless frame of a level costs, and what loading it costs.</summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private SceneLibrary _library = null!;
    private GameHost _idle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _library = new SceneLibrary().AddFolder(Path.Combine(AppContext.BaseDirectory, "content", "scenes"));
        _idle = NewHost();
        _idle.Start("Level1");
        // Past the start-up: the level's first sounds, routines and saves are behind it.
        _idle.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _idle.Dispose();

    /// <summary>One frame of Level1 with nobody touching the screen.</summary>
    [Benchmark]
    public void IdleLevel1Frame() => _idle.Step();

    /// <summary>Reading, checking and building Level1, through its first frame.</summary>
    [Benchmark]
    public void LoadLevel1()
    {
        using var host = NewHost();
        host.Start("Level1");
        host.Step();
    }

    private GameHost NewHost() => new(new HostOptions
    {
        Library = _library,
        ComponentAssemblies = new[] { typeof(GameController).Assembly },
    });
}
