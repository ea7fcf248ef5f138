using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velkin.Engine.Simulation;

/// <summary>
/// Jitter2 has no sensors, so triggers come from an overlap pass after each step, driven by what moved:
/// each shape of a body that is awake or was moved queries the tree with its box and tests the
/// triggers it finds (or, being a trigger, everything it finds) exactly. Pairs whose two sides both
/// stood still keep their state, so thousands of parked triggers cost nothing. After a layer or ignore
/// change every trigger is queried once. Pairs need a body on at least one side, and the layer matrix
/// and ignores apply. Wheel colliders take part as spheres at their wheel centres.
/// Callbacks: each collider's own object hears every pair it is in; a rigid body's object hears one
/// enter and one exit per trigger (or, for a trigger on a body, per other collider), however many of
/// its colliders overlap. With no trigger in the world the pass does nothing.
/// </summary>
internal sealed class TriggerTracker
{
    private HashSet<ulong> previous = new();
    private HashSet<ulong> current = new();
    private readonly Dictionary<ulong, (Collider trigger, Collider other)> sides = new();
    private HashSet<ulong> bodyPrevious = new();
    private HashSet<ulong> bodyCurrent = new();
    private readonly Dictionary<ulong, (Collider collider, Rigidbody body)> bodySides = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<ulong> keys = new();
    private readonly List<ulong> doomed = new();
    private readonly SphereShape probe = new(1f);

    public void Clear()
    {
        previous.Clear();
        current.Clear();
        sides.Clear();
        bodyPrevious.Clear();
        bodyCurrent.Clear();
        bodySides.Clear();
    }

    public void Forget(Collider c)
    {
        doomed.Clear();
        foreach (var (k, s) in sides)
            if (ReferenceEquals(s.trigger, c) || ReferenceEquals(s.other, c)) doomed.Add(k);
        foreach (var k in doomed)
        {
            sides.Remove(k);
            previous.Remove(k);
            current.Remove(k);
        }
        ForgetBodyPairs(c, null);
    }

    /// <summary>A body leaving the world takes its body-level pairs with it, without exit calls.</summary>
    public void Forget(Rigidbody rb) => ForgetBodyPairs(null, rb);

    private void ForgetBodyPairs(Collider? c, Rigidbody? rb)
    {
        doomed.Clear();
        foreach (var (k, s) in bodySides)
            if (ReferenceEquals(s.collider, c) || ReferenceEquals(s.body, rb)) doomed.Add(k);
        foreach (var k in doomed)
        {
            bodySides.Remove(k);
            bodyPrevious.Remove(k);
            bodyCurrent.Remove(k);
        }
    }

    public void Update(PhysicsWorld world, bool everything)
    {
        var w = world.currentWorld;
        if (w is null) return;
        if (world.triggerList.Count == 0 && previous.Count == 0 && bodyPrevious.Count == 0)
        {
            // No trigger and no pair left to end: a query per moving shape would find nothing. A trigger added
            // later marks its body moved, so its first pass still looks at everything it overlaps.
            world.ClearMoved();
            return;
        }
        current.Clear();
        if (everything)
        {
            foreach (var trigger in world.triggerList)
            {
                foreach (var shape in trigger.shapes) QueryFrom(world, w, trigger, shape);
                if (trigger.meshShape is { } mesh) QueryFromMesh(world, w, trigger, mesh);
            }
        }
        else
        {
            // Awake bodies are all in the walk; moved ones (static ones too) are listed apart.
            foreach (var pb in world.walkList)
                if (!pb.moved && Moving(pb)) QueryFromBody(world, w, pb);
            foreach (var pb in world.movedList) QueryFromBody(world, w, pb);
            foreach (var wheel in world.wheelList)
                if (Moving(wheel.attachedBody)) QueryFromWheel(world, w, wheel);
            // Neither side moved: nothing can have changed.
            foreach (var k in previous)
            {
                if (current.Contains(k) || !sides.TryGetValue(k, out var s)) continue;
                if (Moving(s.trigger.attachedBody) || Moving(s.other.attachedBody)) continue;
                if (s.trigger.isInWorld && (s.other.isInWorld || s.other is WheelCollider)) current.Add(k);
            }
        }
        world.ClearMoved();
        GatherBodies();
        Deliver();
        foreach (var k in previous)
            if (!current.Contains(k)) sides.Remove(k);
        foreach (var k in bodyPrevious)
            if (!bodyCurrent.Contains(k)) bodySides.Remove(k);
        (previous, current) = (current, previous);
        (bodyPrevious, bodyCurrent) = (bodyCurrent, bodyPrevious);
    }

    // Awake and walked: a body Jitter2 wakes only as the next step starts has not moved yet, and keeps its pairs.
    private static bool Moving(PhysicsBody? pb) => pb is not null && (pb.moved || (pb.inWalk && pb.body.IsActive));

    private void QueryFromBody(PhysicsWorld world, Jitter2.World w, PhysicsBody pb)
    {
        foreach (var c in pb.colliderList)
        {
            foreach (var shape in c.shapes) QueryFrom(world, w, c, shape);
            if (c.isTriggerValue && c.meshShape is { } mesh) QueryFromMesh(world, w, c, mesh);
        }
    }

    /// <summary>Pairs of one shape with what its box touches: a trigger with anything, anything else with triggers.</summary>
    private void QueryFrom(PhysicsWorld world, Jitter2.World w, Collider c, RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        var body = shape.RigidBody;
        candidates.Clear();
        w.DynamicTree.Query(candidates, box);
        foreach (var proxy in candidates)
        {
            if (proxy is not IOwnedShape owned) continue;
            var other = owned.owner;
            if (!c.isTriggerValue && !other.isTriggerValue) continue;
            var (trigger, rest) = c.isTriggerValue ? (c, other) : (other, c);
            if (!Allowed(world, trigger, rest, out var key)) continue;
            bool overlap = proxy switch
            {
                StaticMeshShape mesh => mesh.Overlaps(shape, box, body.Orientation, body.Position),
                RigidBodyShape otherShape => Overlap(shape, otherShape),
                _ => false,
            };
            if (overlap) Add(key, trigger, rest);
        }
        // The found shapes are not kept past the query: one destroyed later would keep its scene alive.
        candidates.Clear();
        if (!c.isTriggerValue) return;
        foreach (var wheel in world.wheelList)
        {
            if (!Allowed(world, c, wheel, out var key)) continue;
            if (!wheel.TryGetWheelSphere(out var centre, out float radius)) continue;
            probe.Radius = radius;
            var identity = JQuaternion.Identity;
            if (NarrowPhase.Overlap(probe, shape, identity, body.Orientation, centre.ToJ(), body.Position)) Add(key, c, wheel);
        }
    }

    /// <summary>A static mesh trigger placed or moved (or looked at again after a filter change) finds the shapes in it itself.</summary>
    private void QueryFromMesh(PhysicsWorld world, Jitter2.World w, Collider trigger, StaticMeshShape mesh)
    {
        var bounds = mesh.WorldBoundingBox;
        candidates.Clear();
        w.DynamicTree.Query(candidates, bounds);
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IOwnedShape owned) continue;
            var other = owned.owner;
            if (!Allowed(world, trigger, other, out var key)) continue;
            var body = shape.RigidBody;
            if (mesh.Overlaps(shape, shape.WorldBoundingBox, body.Orientation, body.Position)) Add(key, trigger, other);
        }
        candidates.Clear();
    }

    private void QueryFromWheel(PhysicsWorld world, Jitter2.World w, WheelCollider wheel)
    {
        if (!wheel.TryGetWheelSphere(out var centre, out float radius)) return;
        var box = new JBoundingBox((centre - new Vector3(radius)).ToJ(), (centre + new Vector3(radius)).ToJ());
        candidates.Clear();
        w.DynamicTree.Query(candidates, box);
        probe.Radius = radius;
        var identity = JQuaternion.Identity;
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IOwnedShape owned || !owned.owner.isTriggerValue) continue;
            var trigger = owned.owner;
            if (!Allowed(world, trigger, wheel, out var key)) continue;
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(probe, shape, identity, body.Orientation, centre.ToJ(), body.Position)) Add(key, trigger, wheel);
        }
        candidates.Clear();
    }

    private bool Allowed(PhysicsWorld world, Collider trigger, Collider other, out ulong key)
    {
        key = PairFilter.Key(trigger.colliderId, other.colliderId);
        if (ReferenceEquals(trigger, other) || current.Contains(key)) return false;
        if (!other.isInWorld && other is not WheelCollider) return false;
        if (other.attachedBody is null && other is WheelCollider) return false;
        if (ReferenceEquals(trigger.attachedBody, other.attachedBody)) return false;
        if (trigger.attachedRigidbody is null && other.attachedRigidbody is null) return false;
        if (!Layers.Collide(trigger.layerCached, other.layerCached)) return false;
        return !world.filter.IsIgnored(trigger, other);
    }

    private void Add(ulong key, Collider trigger, Collider other)
    {
        current.Add(key);
        if (!sides.ContainsKey(key)) sides[key] = (trigger, other);
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    /// <summary>Body-level pairs: each collider pair counts once for the body on either side.</summary>
    private void GatherBodies()
    {
        bodyCurrent.Clear();
        foreach (var k in current)
        {
            var (trigger, other) = sides[k];
            if (other.attachedRigidbody is { } ob) AddBody(trigger, ob);
            if (trigger.attachedRigidbody is { } tb) AddBody(other, tb);
        }
    }

    private void AddBody(Collider c, Rigidbody rb)
    {
        var key = PairFilter.Key(c.colliderId, rb.stableId);
        if (!bodyCurrent.Add(key)) return;
        if (!bodySides.ContainsKey(key)) bodySides[key] = (c, rb);
    }

    private void Deliver()
    {
        keys.Clear();
        keys.AddRange(current);
        keys.Sort();
        foreach (var k in keys) Send(k, previous.Contains(k) ? PhysicsCallback.TriggerStay : PhysicsCallback.TriggerEnter);
        keys.Clear();
        foreach (var k in previous)
            if (!current.Contains(k)) keys.Add(k);
        keys.Sort();
        foreach (var k in keys) Send(k, PhysicsCallback.TriggerExit);

        keys.Clear();
        keys.AddRange(bodyCurrent);
        keys.Sort();
        foreach (var k in keys) SendBody(k, bodyPrevious.Contains(k) ? PhysicsCallback.TriggerStay : PhysicsCallback.TriggerEnter);
        keys.Clear();
        foreach (var k in bodyPrevious)
            if (!bodyCurrent.Contains(k)) keys.Add(k);
        keys.Sort();
        foreach (var k in keys) SendBody(k, PhysicsCallback.TriggerExit);
    }

    private void Send(ulong key, PhysicsCallback kind)
    {
        if (!sides.TryGetValue(key, out var pair)) return;
        var (trigger, other) = pair;
        PhysicsCallbacks.TriggerToCollider(trigger, kind, other);
        PhysicsCallbacks.TriggerToCollider(other, kind, trigger);
    }

    private void SendBody(ulong key, PhysicsCallback kind)
    {
        if (!bodySides.TryGetValue(key, out var pair)) return;
        PhysicsCallbacks.TriggerToBody(pair.body, kind, pair.collider);
    }
}
