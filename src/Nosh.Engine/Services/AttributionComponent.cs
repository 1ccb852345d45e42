using Nosh.Engine.Scene;

namespace Nosh.Engine.Services;

/// <summary>
/// The attribution client's foothold in a scene: the client starts only while one of
/// these lives, and the game adds it on an object of its own before starting the client.
/// </summary>
public sealed class AttributionComponent : Component
{
    protected internal override void OnCreate() => Services.Attribution.Attach(this);

    protected internal override void OnDestroy() => Services.Attribution.Detach(this);
}
