using Nosh.Engine.Hosting;
using Nosh.Engine.Physics;
using Nosh.Engine.Routines;

namespace Nosh.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The engine calls a component in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when its object is first active (for a loaded scene,
/// after every object and field of the scene is in place, before any start).</item>
/// <item><see cref="OnStart"/>: once, before its first frame; for a loaded scene right after
/// all creations, for a component added later at the start of the next frame.</item>
/// <item>Every frame while the object is active and the component enabled: trigger contacts
/// (<see cref="OnTriggerEnter"/>, <see cref="OnTriggerExit"/>), then <see cref="OnUpdate"/>,
/// then its routines resume, then <see cref="OnLateUpdate"/>.</item>
/// <item><see cref="OnDestroy"/>: once, when its object is destroyed or its scene replaced.</item>
/// </list>
/// Only components that override <see cref="OnUpdate"/> or <see cref="OnLateUpdate"/> are
/// called every frame.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public GameScene Scene => Owner.Scene;

    /// <summary>The engine's services: clock, preferences, random numbers, log, input and the rest.</summary>
    public EngineServices Services => Owner.Scene.Services;

    private bool _enabled = true;

    /// <summary>A disabled component gets no per-frame or trigger calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _owner?.Scene.LayoutChanged();
        }
    }

    public bool IsCreated { get; internal set; }
    public bool IsStarted { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Active object, enabled component, not destroyed.</summary>
    public bool IsLive => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        if (_owner != null) throw new InvalidOperationException($"{GetType().Name} already belongs to '{_owner.Path}'.");
        _owner = owner;
    }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Checks the values a scene file gave this component against what its behaviour needs;
    /// each fault names the field. Runs when a scene is loaded or validated, before creation.
    /// </summary>
    protected internal virtual void Validate(SceneFaults faults) { }

    /// <summary>
    /// Checks of the whole built scene that cost more than a load should, such as whether
    /// the character can walk to every place it needs: only validation runs them, once the
    /// scene has no other fault.
    /// </summary>
    protected internal virtual void ValidatePlay(SceneFaults faults) { }

    // ---- routines ----

    /// <summary>Starts a timed routine owned by this component; its first step runs now.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Scene.Routines.Start(this, routine);

    /// <summary>Stops one routine; the component's other routines go on.</summary>
    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle != null) Scene.Routines.Stop(handle);
    }

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {_owner?.Path ?? "(unattached)"}";
}
