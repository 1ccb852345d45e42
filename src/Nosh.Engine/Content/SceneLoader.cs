using Nosh.Engine.Hosting;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Content;

public sealed class SceneLoader
{
    private readonly SceneLibrary _library;
    private readonly ComponentRegistry _registry;

    public SceneLoader(SceneLibrary library, ComponentRegistry registry)
    {
        _library = library;
        _registry = registry;
    }

    public GameScene Build(string sceneName, EngineServices services) => throw new NotImplementedException();

    public void Check(string sceneName, EngineServices services) => throw new NotImplementedException();
}
