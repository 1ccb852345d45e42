using System.Numerics;
using Nosh.Engine.Navigation;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Physics;

/// <summary>
/// The colliders of one scene: ray casts and sphere overlaps against layer masks, and the
/// trigger contacts of moving bodies (objects with a navigation agent), reported once
/// when a contact begins and once when it ends.
/// A query looks only at the colliders near where it searches: those standing still are
/// filed in a grid of floor cells on the first query, the rest (under a walking agent,
/// added later, or moved since) are looked at every time. Candidates are tested in the
/// order the colliders were added, as a test of every collider would test them, so the
/// answers are the same.
/// </summary>
public sealed class PhysicsWorld
{
    private static readonly IComparer<Collider> ByOrder = Comparer<Collider>.Create((a, b) => a.Order.CompareTo(b.Order));
    private static readonly Comparison<(Collider Body, Collider Trigger)> ByBodyThenTrigger = (a, b) =>
    {
        var byBody = ListedOrder(a.Body).CompareTo(ListedOrder(b.Body));
        return byBody != 0 ? byBody : ListedOrder(a.Trigger).CompareTo(ListedOrder(b.Trigger));
    };

    private readonly List<Collider> _colliders = new();
    private readonly ColliderGrid _grid = new();
    /// <summary>The colliders outside the grid, in the order they were added.</summary>
    private readonly List<Collider> _loose = new();
    /// <summary>The loose colliders again, by layer, each list in the order added; made again when the loose ones or any layer change.</summary>
    private readonly List<Collider>[] _looseByLayer = Enumerable.Range(0, 32).Select(_ => new List<Collider>()).ToArray();
    private long _looseVersion;
    private long _byLayerVersion = -1;
    private long _byLayerLayers = -1;
    private readonly List<Collider> _still = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _triggers = new();
    private bool _indexed;
    private long _nextOrder;
    private readonly List<Collider> _bodyColliders = new();
    private HashSet<(Collider Body, Collider Trigger)> _contacts = new();
    private HashSet<(Collider Body, Collider Trigger)> _nextContacts = new();
    private readonly List<(Collider Body, Collider Trigger)> _changes = new();

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>
    /// Whether a collider on <paramref name="body"/> is inside <paramref name="trigger"/> as of the
    /// last contact update: its entering contact has been reported and its leaving one has not.
    /// </summary>
    public bool InContact(SceneObject body, Collider trigger)
    {
        foreach (var (b, t) in _contacts)
        {
            if (t == trigger && b.Owner == body) return true;
        }
        return false;
    }

    internal void Register(Collider collider)
    {
        collider.Order = _nextOrder++;
        collider.IsRegistered = true;
        _colliders.Add(collider);
        if (_indexed) _loose.Add(collider);
        _looseVersion++;
    }

    internal void Unregister(Collider collider)
    {
        if (collider.IsStill) Loosen(collider);
        collider.IsRegistered = false;
        _colliders.Remove(collider);
        _loose.Remove(collider);
        _looseVersion++;
    }

    /// <summary>Grows whenever a collider leaves the grid of those standing still: it moved, or went.</summary>
    public long StillVersion { get; private set; }

    /// <summary>Grows whenever the colliders looked at by every query change: one came, went or left the grid.</summary>
    internal long LooseVersion => _looseVersion;

    /// <summary>How many colliders stand still in the grid now; the rest are looked at by every query.</summary>
    public int StillCount
    {
        get
        {
            EnsureIndex();
            return _still.Count;
        }
    }

    /// <summary>How many colliders a query looks at whatever it asks: those that move or moved.</summary>
    public int LooseCount
    {
        get
        {
            EnsureIndex();
            return _loose.Count;
        }
    }

    /// <summary>
    /// Whether a collider that moves, or has moved, on a layer of <paramref name="mask"/>
    /// lies within the sphere's floor box: while none does and the scene's make-up stays
    /// the same, queries inside the sphere give the same answers as before.
    /// </summary>
    public bool AnyMovingNear(Vector3 center, float radius, LayerMask mask)
    {
        EnsureIndex();
        for (var i = 0; i < _loose.Count; i++)
        {
            var c = _loose[i];
            if (!mask.Contains(c.Layer)) continue;
            var (min, max) = c.WorldBounds;
            if (max.X >= center.X - radius && min.X <= center.X + radius && max.Z >= center.Z - radius && min.Z <= center.Z + radius) return true;
        }
        return false;
    }

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, LayerMask mask, out RaycastHit hit, bool hitTriggers = true)
    {
        hit = default;
        var best = float.MaxValue;
        var end = ray.Origin + ray.Direction * maxDistance;
        // A ray without limit has no end to go along to: its whole box is searched.
        if (float.IsFinite(end.X) && float.IsFinite(end.Z))
            Candidates(new Vector2(ray.Origin.X, ray.Origin.Z), new Vector2(end.X, end.Z), mask, along: true);
        else
            Candidates(new Vector2(MathF.Min(ray.Origin.X, end.X), MathF.Min(ray.Origin.Z, end.Z)),
                new Vector2(MathF.Max(ray.Origin.X, end.X), MathF.Max(ray.Origin.Z, end.Z)), mask);
        var candidates = _candidates;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            // Cheapest tests first: layer, trigger, the cached bounds; whether it is live walks its parents.
            if (!mask.Contains(c.Layer) || (c.IsTrigger && !hitTriggers)) continue;
            if (!c.MayBeHitBy(ray, MathF.Min(maxDistance, best)) || !c.IsLiveCollider) continue;
            if (c.Raycast(ray, maxDistance, out var d) && d < best)
            {
                best = d;
                hit = new RaycastHit(c, ray.GetPoint(d), d);
            }
        }
        return best < float.MaxValue;
    }

    /// <summary>
    /// Every collider a query of the floor box (x, z) from <paramref name="min"/> to
    /// <paramref name="max"/> on the layers of <paramref name="mask"/> may meet, in the order a
    /// query tests them; for <see cref="RayFan"/>, which tests them itself. The list is the
    /// world's own: read it before the next query.
    /// </summary>
    internal IReadOnlyList<Collider> Gather(Vector2 min, Vector2 max, LayerMask mask)
    {
        EnsureIndex();
        // A room of a few dozen colliders is read faster whole, in order, than cell by cell and
        // sorted: in the crowded dining room, 39 colliders read whole came quicker than a cone's
        // 31 cells.
        if (_colliders.Count <= 2 * _grid.CellsCovered(min, max))
        {
            _candidates.Clear();
            for (var i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (mask.Contains(c.Layer) && Reaches(c, min, max)) _candidates.Add(c);
            }
            return _candidates;
        }
        Candidates(min, max, mask);
        return _candidates;
    }

    /// <summary>Fills <paramref name="results"/> with every collider touching the sphere, in scene order; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool hitTriggers = true)
    {
        results.Clear();
        Candidates(new Vector2(center.X - radius, center.Z - radius), new Vector2(center.X + radius, center.Z + radius), mask);
        var candidates = _candidates;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!c.IsLiveCollider || !mask.Contains(c.Layer) || (c.IsTrigger && !hitTriggers)) continue;
            if (c.OverlapsSphere(center, radius)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Reports the trigger contacts that ended, then those that began, since the last call.</summary>
    internal void UpdateContacts(IReadOnlyList<NavAgent> bodies)
    {
        _nextContacts.Clear();
        // Index loops: enumerating the read-only lists would allocate every frame.
        for (var a = 0; a < bodies.Count; a++)
        {
            var agent = bodies[a];
            if (!agent.IsLive) continue;
            _bodyColliders.Clear();
            var components = agent.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Collider own && own.IsLiveCollider) _bodyColliders.Add(own);
            }
            foreach (var body in _bodyColliders)
            {
                var (min, max) = body.WorldBounds;
                Candidates(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), null);
                // The candidates are the shared buffer, which the overlap tests must not refill.
                _triggers.Clear();
                _triggers.AddRange(_candidates);
                foreach (var trigger in _triggers)
                {
                    if (!trigger.IsTrigger || trigger.Owner == body.Owner || !trigger.IsLiveCollider) continue;
                    if (body.Overlaps(trigger)) _nextContacts.Add((body, trigger));
                }
            }
        }

        _changes.Clear();
        foreach (var pair in _contacts)
        {
            if (!_nextContacts.Contains(pair)) _changes.Add(pair);
        }
        SortChanges();
        foreach (var (body, trigger) in _changes)
        {
            Notify(body.Owner, trigger, enter: false);
            Notify(trigger.Owner, body, enter: false);
        }

        _changes.Clear();
        foreach (var pair in _nextContacts)
        {
            if (!_contacts.Contains(pair)) _changes.Add(pair);
        }
        SortChanges();
        foreach (var (body, trigger) in _changes)
        {
            Notify(body.Owner, trigger, enter: true);
            Notify(trigger.Owner, body, enter: true);
        }

        (_contacts, _nextContacts) = (_nextContacts, _contacts);
    }

    /// <summary>Contacts are reported in a fixed order, whatever the set's order: by body, then trigger, as registered.</summary>
    private void SortChanges()
    {
        if (_changes.Count < 2) return;
        _changes.Sort(ByBodyThenTrigger);
    }

    /// <summary>Where a collider stands among those registered; one removed since comes before them all.</summary>
    private static long ListedOrder(Collider c) => c.IsRegistered ? c.Order : -1;

    /// <summary>
    /// Fills the candidate buffer with every collider a query of the floor box (x, z) from
    /// <paramref name="min"/> to <paramref name="max"/> could meet, in the order they were
    /// added: the still ones filed in the cells it covers, and of the moving ones those on a
    /// layer of <paramref name="mask"/> (any layer for none) whose bounds reach the box. A
    /// query that met one outside its box or off its layers would pass it by anyway, so the
    /// answers are the same; a crowd of walking staff is not tested by every ray of every cone.
    /// </summary>
    /// <param name="along">The query is the segment from <paramref name="min"/> to <paramref name="max"/>, a ray's, rather than the box between them.</param>
    private void Candidates(Vector2 min, Vector2 max, LayerMask? mask, bool along = false)
    {
        EnsureIndex();
        _candidates.Clear();
        if (along)
        {
            _grid.QueryAlong(min, max, _candidates);
            (min, max) = (Vector2.Min(min, max), Vector2.Max(min, max));
        }
        else _grid.Query(min, max, _candidates);
        var filed = _candidates.Count;
        var lists = 0;
        if (mask is { } layers)
        {
            FileLooseByLayer();
            for (var layer = 0; layer < 32; layer++)
            {
                if (!layers.Contains(layer) || _looseByLayer[layer].Count == 0) continue;
                var before = _candidates.Count;
                AddReaching(_looseByLayer[layer], min, max);
                if (_candidates.Count > before) lists++;
            }
        }
        else
        {
            AddReaching(_loose, min, max);
            lists = 1;
        }
        if (filed > 0 || lists > 1) SortByOrder(_candidates);
    }

    /// <summary>Adds the colliders of a list whose bounds reach the floor box.</summary>
    private void AddReaching(List<Collider> colliders, Vector2 min, Vector2 max)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            if (Reaches(colliders[i], min, max)) _candidates.Add(colliders[i]);
        }
    }

    /// <summary>Whether a collider's bounds reach the floor box, give or take the margin.</summary>
    private static bool Reaches(Collider c, Vector2 min, Vector2 max)
    {
        var (low, high) = c.WorldBounds;
        return !(high.X < min.X - Margin || low.X > max.X + Margin || high.Z < min.Y - Margin || low.Z > max.Y + Margin);
    }

    private void FileLooseByLayer()
    {
        var layerChanges = SceneObject.LayerChanges;
        if (_byLayerVersion == _looseVersion && _byLayerLayers == layerChanges) return;
        _byLayerVersion = _looseVersion;
        _byLayerLayers = layerChanges;
        foreach (var list in _looseByLayer) list.Clear();
        for (var i = 0; i < _loose.Count; i++)
        {
            var layer = _loose[i].Layer;
            if (layer is >= 0 and < 32) _looseByLayer[layer].Add(_loose[i]);
        }
    }

    /// <summary>How far past a query's box a moving collider's bounds may end and still be tested: far more than rounding moves them.</summary>
    private const float Margin = 1e-3f;

    /// <summary>
    /// Insertion sort by the order added: the lists are short and mostly in order already,
    /// and unlike <see cref="List{T}.Sort(IComparer{T})"/> it makes no delegate per call.
    /// </summary>
    private static void SortByOrder(List<Collider> list)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var i = 1; i < span.Length; i++)
        {
            var c = span[i];
            var j = i - 1;
            while (j >= 0 && span[j].Order > c.Order)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = c;
        }
    }

    /// <summary>Files the colliders that stand still (under no walking agent) in the grid, once.</summary>
    private void EnsureIndex()
    {
        if (_indexed) return;
        _indexed = true;
        _still.Clear();
        _loose.Clear();
        _looseVersion++;
        foreach (var c in _colliders)
        {
            if (UnderAgent(c.Owner)) _loose.Add(c);
            else _still.Add(c);
        }
        _grid.Build(_still);
        foreach (var c in _still)
        {
            c.IsStill = true;
            for (var o = c.Owner; o != null; o = o.Parent) o.StillCollidersBelow++;
        }
    }

    /// <summary>An object moved: the still colliders on it and below it leave the grid for the loose list.</summary>
    internal void Moved(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsStill: true } c) Loosen(c);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count && obj.StillCollidersBelow > 0; i++)
        {
            if (children[i].StillCollidersBelow > 0) Moved(children[i]);
        }
    }

    private void Loosen(Collider c)
    {
        StillVersion++;
        c.IsStill = false;
        _still.Remove(c);
        for (var o = c.Owner; o != null; o = o.Parent) o.StillCollidersBelow--;
        if (!c.IsRegistered) return;
        // Kept in the order added, so the candidates need no other order.
        var at = _loose.BinarySearch(c, ByOrder);
        _loose.Insert(at < 0 ? ~at : at, c);
        _looseVersion++;
    }

    private static bool UnderAgent(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<NavAgent>() != null) return true;
        }
        return false;
    }

    private static void Notify(SceneObject obj, Collider other, bool enter)
    {
        if (obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsLive) continue;
            // Called directly, as the per-frame handlers are: a closure for each component would
            // allocate at every contact, and a walking character makes and ends them all the time.
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) when (c.Services.SwallowsFailures)
            {
                c.Services.ReportFailure(c, enter ? nameof(c.OnTriggerEnter) : nameof(c.OnTriggerExit), e);
            }
        }
    }
}
