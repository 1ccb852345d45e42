using BenchmarkDotNet.Attributes;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Game.Hosting;
using Nosh.Game.Level;

namespace Nosh.Bench;

/// <summary>
/// What one edit in the editor costs on the largest level: the scene document read and
/// written in the stable form (each edit writes it twice, before and after, and undo reads
/// it again), and the scene rebuilt with its faults for the view.
/// </summary>
[MemoryDiagnoser]
public class SceneDocumentBenchmarks
{
    private SceneLibrary _library = null!;
    private SceneLoader _loader = null!;
    private GameHost _host = null!;
    private string _text = "";
    private SceneDocument _document = null!;

    [GlobalSetup]
    public void Setup()
    {
        _library = new SceneLibrary().AddFolder(Path.Combine(AppContext.BaseDirectory, "content", "scenes"));
        _library.TryGetScene("Level3", out var source);
        _document = SceneDocument.Parse(source.ReadText(), _library.TemplateRootName);
        _text = _document.Write();
        _library.AddScene("Level3", _text);
        _host = new GameHost(GameHosts.Options(_library));
        _loader = new SceneLoader(_library, new ComponentRegistry(typeof(GameController).Assembly));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public SceneDocument ReadLevel3() => SceneDocument.Parse(_text, _library.TemplateRootName);

    [Benchmark]
    public string WriteLevel3() => _document.Write();

    [Benchmark]
    public int RebuildLevel3WithFaults()
    {
        var scene = _loader.BuildWithFaults("Level3", _host.Services, out var faults);
        SceneLoader.Discard(scene);
        return faults.Count;
    }
}
