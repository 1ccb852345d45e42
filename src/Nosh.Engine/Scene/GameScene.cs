using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Nosh.Engine.Hosting;
using Nosh.Engine.Navigation;
using Nosh.Engine.Physics;
using Nosh.Engine.Rendering;
using Nosh.Engine.Routines;
using Nosh.Engine.Tweens;

namespace Nosh.Engine.Scene;

/// <summary>
/// The objects of the loaded scene and the bookkeeping of their components' lifecycle.
/// Additions during a frame wait for the next frame's start step; destruction is applied
/// at fixed points of the frame, so no handler is skipped or called twice.
/// </summary>
public sealed class GameScene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _startBuffer = new();
    private int _building;

    public GameScene(string name, EngineServices services)
    {
        Name = name;
        Services = services;
        Routines = new RoutineScheduler(services.Clock);
        Tweens = new TweenRunner();
    }

    public string Name { get; }

    /// <summary>
    /// A scratch scene that checks a template on its own: checks of the whole level (a cook
    /// needs a guard) wait for the scene the template is placed in.
    /// </summary>
    public bool ChecksTemplateAlone { get; internal init; }

    public EngineServices Services { get; }
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; } = new();
    public NavigationWorld Navigation { get; } = new();
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Grows whenever any object's pose or parent changes; cached world poses older than it are stale.</summary>
    internal long PoseEpoch { get; private set; }

    /// <summary>An object's own pose or parent changed: every cached world pose is stale, and a still collider under it moves.</summary>
    internal void PoseChanged(SceneObject obj)
    {
        PoseEpoch++;
        if (obj.StillCollidersBelow > 0) Physics.Moved(obj);
    }

    /// <summary>
    /// Grows whenever the scene's make-up changes: an object or component is added or
    /// destroyed, an object is activated, deactivated or moved to another parent, or a
    /// component is enabled or disabled. Whatever keeps lists of the scene's parts (the
    /// renderer) builds them again only when this has changed.
    /// </summary>
    public long LayoutVersion { get; private set; }

    internal void LayoutChanged() => LayoutVersion++;

    private readonly Dictionary<string, SceneObject?> _tags = new(StringComparer.Ordinal);
    private long _tagsLayout = -1;

    /// <summary>While building, creation handlers wait until the build is finished.</summary>
    internal void BeginBuilding() => _building++;

    internal void EndBuilding() => _building--;

    /// <summary>Creates the components of a tree built while playing, as adding them one by one would have.</summary>
    internal void CreateNewTree(SceneObject root)
    {
        if (_building == 0 && root.ActiveInHierarchy) CreateAllBelow(root);
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        _roots.Add(obj);
        if (parent != null) obj.AttachTo(parent);
        return obj;
    }

    internal void AddRoot(SceneObject obj)
    {
        _roots.Add(obj);
        LayoutChanged();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        LayoutChanged();
    }

    // ---- finding ----

    /// <summary>
    /// The first active object with the tag, in scene order (depth first, children in order).
    /// The answer for each tag is kept until the scene's make-up (or an object's tag) changes,
    /// so asking again, as every staff member does when it starts, walks the scene once.
    /// </summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (_tagsLayout != LayoutVersion)
        {
            _tags.Clear();
            _tagsLayout = LayoutVersion;
        }
        if (_tags.TryGetValue(tag, out var known)) return known;
        SceneObject? found = null;
        for (var i = 0; i < _roots.Count && found == null; i++) found = FindWithTag(_roots[i], tag);
        _tags[tag] = found;
        return found;
    }

    /// <summary>Every active object with the tag, in scene order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        foreach (var root in _roots) CollectWithTag(root, tag, results);
        return results;
    }

    /// <summary>The object at a path from the root, such as "/Canvas/Points".</summary>
    public SceneObject? Find(string path)
    {
        var names = path.Trim('/').Split('/');
        SceneObject? current = null;
        foreach (var name in names)
        {
            current = current == null ? _roots.FirstOrDefault(r => r.Name == name && !r.IsDestroyed) : current.FindChild(name);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>Every live component of a kind, in scene order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots) root.GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>The camera the level is seen through: the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var root in _roots)
            {
                var cam = root.GetComponentInChildren<Camera>();
                if (cam != null) return cam;
            }
            return null;
        }
    }

    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Tag == tag) return obj;
        // Index loops here and below: enumerating the read-only list would allocate for every
        // object walked, and these walks run during play, after any object shows or hides.
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindWithTag(children[i], tag);
            if (found != null) return found;
        }
        return null;
    }

    private static void CollectWithTag(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.Tag == tag) results.Add(obj);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) CollectWithTag(children[i], tag, results);
    }

    // ---- cloning and destroying ----

    /// <summary>Builds a copy of a template as the last child of <paramref name="parent"/> (or at the root).</summary>
    public SceneObject Instantiate(ObjectTemplate template, SceneObject? parent) => template.Build(this, parent);

    /// <summary>
    /// Marks the object and everything below it destroyed: at once it stops being found,
    /// updated or resumed; its destruction handlers run at the end of the current step.
    /// </summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        MarkDestroyed(obj);
        _pendingDestroy.Add(obj);
        LayoutChanged();
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        Routines.StopAllOf(obj);
        Tweens.StopAllOf(obj);
        foreach (var child in obj.Children) MarkDestroyed(child);
    }

    /// <summary>Runs destruction handlers for what was destroyed and removes it from the scene.</summary>
    internal void ApplyDestruction()
    {
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            var obj = _pendingDestroy[i];
            RunDestroyHandlers(obj);
            obj.DetachFromParentList();
        }
        _pendingDestroy.Clear();
    }

    /// <summary>Ends the whole scene: every object is destroyed, its routines and tweens stop.</summary>
    internal void Unload()
    {
        foreach (var root in _roots.ToArray()) Destroy(root);
        ApplyDestruction();
        _updaters.Clear();
        _lateUpdaters.Clear();
        _pendingStart.Clear();
    }

    private void RunDestroyHandlers(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            if (c is Collider collider) Physics.Unregister(collider);
            if (c is NavAgent agent) Navigation.Unregister(agent);
            _updaters.Remove(c);
            _lateUpdaters.Remove(c);
            if (c.IsCreated) Services.Guard(c, "OnDestroy", c.OnDestroy);
        }
        foreach (var child in obj.Children) RunDestroyHandlers(child);
    }

    // ---- lifecycle ----

    internal void OnComponentAdded(Component component)
    {
        LayoutChanged();
        if (component is Collider collider) Physics.Register(collider);
        if (component is NavAgent agent) Navigation.Register(agent);
        if (_building > 0) return;
        if (component.Owner.ActiveInHierarchy) Create(component);
    }

    internal void OnActiveChanged(SceneObject obj)
    {
        LayoutChanged();
        if (_building > 0 || !obj.ActiveInHierarchy) return;
        CreateAllBelow(obj);
    }

    private void CreateAllBelow(SceneObject obj)
    {
        if (!obj.ActiveSelf) return;
        foreach (var c in obj.Components.ToArray())
        {
            if (!c.IsCreated && !c.IsDestroyed) Create(c);
        }
        foreach (var child in obj.Children.ToArray()) CreateAllBelow(child);
    }

    private void Create(Component component)
    {
        component.IsCreated = true;
        Services.Guard(component, "OnCreate", component.OnCreate);
        if (!component.IsDestroyed) _pendingStart.Add(component);
    }

    /// <summary>
    /// Ends the build of a loaded scene: every component of an active object is created,
    /// in scene order, then every one is started.
    /// </summary>
    internal void FinishBuilding()
    {
        _building = 0;
        Navigation.Build(this, Physics.Colliders);
        foreach (var root in _roots.ToArray())
        {
            if (root.ActiveInHierarchy) CreateAllBelow(root);
        }
        StartPending();
    }

    /// <summary>Start handlers of components created since the last call, in creation order.</summary>
    internal void StartPending()
    {
        while (_pendingStart.Count > 0)
        {
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                if (c.IsDestroyed || c.IsStarted) continue;
                c.IsStarted = true;
                Register(c);
                Services.Guard(c, "OnStart", c.OnStart);
            }
            _startBuffer.Clear();
        }
    }

    private void Register(Component c)
    {
        var kind = UpdateKinds.Of(c.GetType());
        if (kind.HasUpdate) _updaters.Add(c);
        if (kind.HasLateUpdate) _lateUpdaters.Add(c);
    }

    /// <summary>Agents walk their paths, then trigger contacts that began or ended are reported.</summary>
    internal void RunPhysics(float deltaTime)
    {
        Navigation.MoveAgents(deltaTime);
        Physics.UpdateContacts(Navigation.Agents);
    }

    internal void RunUpdate()
    {
        for (var i = 0; i < _updaters.Count; i++)
        {
            var c = _updaters[i];
            if (!c.IsLive) continue;
            // Called directly, not through a delegate: an idle frame allocates nothing.
            try { c.OnUpdate(); }
            catch (Exception e) when (Services.SwallowsFailures) { Services.ReportFailure(c, nameof(c.OnUpdate), e); }
        }
    }

    internal void RunLateUpdate()
    {
        for (var i = 0; i < _lateUpdaters.Count; i++)
        {
            var c = _lateUpdaters[i];
            if (!c.IsLive) continue;
            try { c.OnLateUpdate(); }
            catch (Exception e) when (Services.SwallowsFailures) { Services.ReportFailure(c, nameof(c.OnLateUpdate), e); }
        }
    }

    /// <summary>Which per-frame handlers a component type overrides, found once per type.</summary>
    private static class UpdateKinds
    {
        private static readonly Dictionary<Type, (bool HasUpdate, bool HasLateUpdate)> Cache = new();
        private static readonly object CacheLock = new();

        public static (bool HasUpdate, bool HasLateUpdate) Of(Type type)
        {
            lock (CacheLock)
            {
                if (!Cache.TryGetValue(type, out var kind))
                {
                    kind = (Overrides(type, nameof(Component.OnUpdate)), Overrides(type, nameof(Component.OnLateUpdate)));
                    Cache[type] = kind;
                }
                return kind;
            }
        }

        [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Content.TrimmingNote.KeptWhole)]
        private static bool Overrides(Type type, string method) =>
            type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.DeclaringType != typeof(Component);
    }
}
