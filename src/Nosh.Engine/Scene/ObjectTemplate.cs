namespace Nosh.Engine.Scene;

/// <summary>
/// A reusable piece of a scene (a point particle, a table with its chairs) that can be
/// built again and again. Scene files name templates; the content loader makes them.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameScene, SceneObject?, SceneObject> _build;

    public ObjectTemplate(string name, Func<GameScene, SceneObject?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a new copy as the last child of <paramref name="parent"/>; its components are created at once when active.</summary>
    public SceneObject Build(GameScene scene, SceneObject? parent) => _build(scene, parent);

    public override string ToString() => $"template {Name}";
}
