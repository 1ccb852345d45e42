using System.Numerics;
using Nosh.Engine.Navigation;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Physics;

/// <summary>
/// The colliders of one scene: ray casts and sphere overlaps against layer masks, and the
/// trigger contacts of moving bodies (objects with a navigation agent), reported once
/// when a contact begins and once when it ends.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _bodyColliders = new();
    private HashSet<(Collider Body, Collider Trigger)> _contacts = new();
    private HashSet<(Collider Body, Collider Trigger)> _nextContacts = new();
    private readonly List<(Collider Body, Collider Trigger)> _changes = new();

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider collider) => _colliders.Add(collider);

    internal void Unregister(Collider collider) => _colliders.Remove(collider);

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, LayerMask mask, out RaycastHit hit, bool hitTriggers = true)
    {
        hit = default;
        var best = float.MaxValue;
        foreach (var c in _colliders)
        {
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

    /// <summary>Fills <paramref name="results"/> with every collider touching the sphere, in scene order; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool hitTriggers = true)
    {
        results.Clear();
        foreach (var c in _colliders)
        {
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
                foreach (var trigger in _colliders)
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
        _changes.Sort((a, b) =>
        {
            var byBody = _colliders.IndexOf(a.Body).CompareTo(_colliders.IndexOf(b.Body));
            return byBody != 0 ? byBody : _colliders.IndexOf(a.Trigger).CompareTo(_colliders.IndexOf(b.Trigger));
        });
    }

    private static void Notify(SceneObject obj, Collider other, bool enter)
    {
        if (obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsLive) continue;
            if (enter) c.Services.Guard(c, "OnTriggerEnter", () => c.OnTriggerEnter(other));
            else c.Services.Guard(c, "OnTriggerExit", () => c.OnTriggerExit(other));
        }
    }
}
