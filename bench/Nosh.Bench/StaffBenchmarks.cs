using BenchmarkDotNet.Attributes;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;

namespace Nosh.Bench;

/// <summary>
/// One idle headless frame of each level and of Level1 crowded with guards: what the staff
/// and their view cones cost as levels and staff grow. Each level is checked to run, its
/// staff walking, before it is timed.
/// </summary>
[MemoryDiagnoser]
public class StaffBenchmarks
{
    private readonly Dictionary<string, GameHost> _hosts = new();
    private string _crowds = "";

    [GlobalSetup]
    public void Setup()
    {
        _crowds = Path.Combine(Path.GetTempPath(), "nosh-staff-bench-" + Environment.ProcessId);
        foreach (var level in new[] { "Level1", "Level2", "Level3" }) _hosts[level] = Start(BuiltIn(), level);
        foreach (var guards in new[] { 10, 30, 100, 300 })
        {
            var folder = Path.Combine(_crowds, guards.ToString(System.Globalization.CultureInfo.InvariantCulture));
            StaffScenes.Write(folder, guards);
            _hosts[$"{guards} guards"] = Start(BuiltIn().AddFolder(folder), "Level1");
            var placed = LevelRuns.Staff(_hosts[$"{guards} guards"]).Count;
            if (placed != guards) throw new InvalidOperationException($"the {guards}-guard copy of Level1 has {placed} staff");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var host in _hosts.Values) host.Dispose();
        Directory.Delete(_crowds, recursive: true);
    }

    [Benchmark] public void IdleLevel2Frame() => _hosts["Level2"].Step();
    [Benchmark] public void IdleLevel3Frame() => _hosts["Level3"].Step();
    [Benchmark] public void Idle10GuardsFrame() => _hosts["10 guards"].Step();
    [Benchmark] public void Idle30GuardsFrame() => _hosts["30 guards"].Step();
    [Benchmark] public void Idle100GuardsFrame() => _hosts["100 guards"].Step();
    [Benchmark] public void Idle300GuardsFrame() => _hosts["300 guards"].Step();

    private static SceneLibrary BuiltIn() => BenchHosts.BuiltIn();

    private static GameHost Start(SceneLibrary library, string level)
    {
        var host = BenchHosts.AtLevel(library, level);
        // Past the start-up: the level's first sounds, routines and saves are behind it.
        host.Step(600);
        LevelRuns.Check(host, level);
        return host;
    }
}
