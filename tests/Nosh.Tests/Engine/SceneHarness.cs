using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;

namespace Nosh.Tests.Engine;

/// <summary>
/// A headless host and a scene built in code: add objects to <see cref="Scene"/>, then
/// <see cref="Play"/> hands it to the host as a loaded scene (creation, then start) before frame 0.
/// </summary>
internal sealed class SceneHarness : IDisposable
{
    public SceneHarness(
        IPointerSource? pointer = null, Stream? trace = null, bool strict = true, string sceneName = "test",
        string? dataDirectory = null, int screenWidth = Screen.ReferenceWidth, int screenHeight = Screen.ReferenceHeight)
    {
        Host = TestHost.New(TestHost.Options(new SceneLibrary()) with
        {
            StrictErrors = strict,
            RecordLog = true,
            Pointer = pointer ?? new NoPointer(),
            Trace = trace,
            DataDirectory = dataDirectory,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        Scene = new GameScene(sceneName, Host.Services);
        Scene.BeginBuilding();
    }

    public GameHost Host { get; }
    public GameScene Scene { get; }
    public long Frame => Host.Clock.Frame;

    public T Add<T>(string name, T component, SceneObject? parent = null) where T : Component
    {
        var obj = Scene.CreateObject(name, parent);
        obj.AddComponent(component);
        return component;
    }

    public SceneHarness Play()
    {
        Host.AdoptScene(Scene);
        return this;
    }

    public void Dispose() => Host.Dispose();
}
