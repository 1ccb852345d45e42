using Nosh.Engine.Scene;

namespace Nosh.Tests.Engine;

/// <summary>A component whose handlers do what the test gives them.</summary>
internal sealed class Probe : Component
{
    public Action<Probe>? Created;
    public Action<Probe>? Started;
    public Action<Probe>? Updated;
    public Action<Probe>? LateUpdated;
    public Action<Probe>? Destroyed;

    /// <summary>What button bindings have added.</summary>
    public int Pokes;

    /// <summary>A public operation for button bindings to call.</summary>
    public void Poke(int amount) => Pokes += amount;

    protected internal override void OnCreate() => Created?.Invoke(this);
    protected internal override void OnStart() => Started?.Invoke(this);
    protected internal override void OnUpdate() => Updated?.Invoke(this);
    protected internal override void OnLateUpdate() => LateUpdated?.Invoke(this);
    protected internal override void OnDestroy() => Destroyed?.Invoke(this);
}
