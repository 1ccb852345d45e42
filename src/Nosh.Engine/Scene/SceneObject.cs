using System.Numerics;
using Nosh.Engine.Maths;

namespace Nosh.Engine.Scene;

/// <summary>
/// One object of a scene: a name, a tag, a layer, an active flag, a pose relative to its
/// parent, ordered children and the components that give it behaviour.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;

    internal SceneObject(GameScene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public GameScene Scene { get; }
    public string Name { get; set; }
    private string _tag = "Untagged";

    /// <summary>A label the game finds objects by; changing it counts as a change of the scene's make-up.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value;
            Scene.LayoutChanged();
        }
    }
    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Interlocked.Increment(ref s_layerChanges);
        }
    }

    private int _layer;
    private static long s_layerChanges;

    /// <summary>
    /// Grows whenever any object's layer changes, in any scene: the physics files its moving colliders by layer.
    /// Read without a locked instruction (a long is read whole on the 64-bit machines the game runs on): every ray of a cone reads it.
    /// </summary>
    internal static long LayerChanges => Volatile.Read(ref s_layerChanges);

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _worldMatrix;
    private long _worldMatrixEpoch = -1;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Scene.PoseChanged(this); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Scene.PoseChanged(this); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Scene.PoseChanged(this); }
    }

    /// <summary>Still colliders on this object and below it, which the physics world must hear about when it moves.</summary>
    internal int StillCollidersBelow { get; set; }

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True once <see cref="GameScene.Destroy"/> was asked for this object or an ancestor.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents, and not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o._parent)
            {
                if (!o._activeSelf || o.IsDestroyed) return false;
            }
            return true;
        }
    }

    /// <summary>The path from the scene root, names joined by '/', as scene files write references.</summary>
    public string Path => _parent == null ? "/" + Name : _parent.Path + "/" + Name;

    public SceneObject GetChild(int index) => _children[index];

    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene.OnActiveChanged(this);
    }

    // ---- pose ----

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>
    /// Local to world: scale, then rotation, then translation, then the parent's. Kept until
    /// any pose in the scene changes, so the many ray casts of a frame compute it once.
    /// </summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldMatrixEpoch == Scene.PoseEpoch) return _worldMatrix;
            _worldMatrix = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
            _worldMatrixEpoch = Scene.PoseEpoch;
            return _worldMatrix;
        }
    }

    public Vector3 Position
    {
        get => _parent == null ? LocalPosition : Vector3.Transform(LocalPosition, _parent.WorldMatrix);
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.WorldMatrix, out var toLocal);
            LocalPosition = Vector3.Transform(value, toLocal);
        }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? LocalRotation : Quaternion.Normalize(Quaternion.Concatenate(LocalRotation, _parent.Rotation));
        set => LocalRotation = _parent == null
            ? value
            : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation)));
    }

    /// <summary>The scale along each axis in the world, ignoring any shear.</summary>
    public Vector3 LossyScale => _parent == null ? LocalScale : LocalScale * _parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>, keeping the world up.</summary>
    public void LookAt(Vector3 target)
    {
        var d = target - Position;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Angles.LookRotation(d);
    }

    // ---- hierarchy ----

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (or to the root for null) as its
    /// last child, keeping its world position, rotation and scale.
    /// </summary>
    public void SetParent(SceneObject? newParent)
    {
        if (newParent == this || (newParent != null && newParent.IsDescendantOf(this)))
            throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant '{newParent?.Path}'.");
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        AttachTo(newParent);
        Position = position;
        Rotation = rotation;
        var parentScale = newParent?.LossyScale ?? Vector3.One;
        LocalScale = new Vector3(
            SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        Scene.OnActiveChanged(this);
    }

    /// <summary>Attaches without changing the local pose: for building scenes.</summary>
    internal void AttachTo(SceneObject? newParent)
    {
        Scene.PoseChanged(this);
        Scene.LayoutChanged();
        if (_parent != null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        _parent = newParent;
        if (newParent != null) newParent._children.Add(this);
        else Scene.AddRoot(this);
    }

    internal void DetachFromParentList()
    {
        if (_parent != null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var o = _parent; o != null; o = o._parent)
        {
            if (o == ancestor) return true;
        }
        return false;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    /// <summary>The first component of that kind on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
        foreach (var child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    internal void RemoveComponentFromList(Component component)
    {
        _components.Remove(component);
        Scene.LayoutChanged();
    }

    public override string ToString() => Path;

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
}
