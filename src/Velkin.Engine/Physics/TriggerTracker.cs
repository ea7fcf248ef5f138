/*
 * Turns the overlaps found in a step into enter, stay and exit callbacks. Update gathers the keys
 * of the pairs that touch now, Deliver compares them with the keys of the last step, and Send
 * calls both colliders; then the two sets swap roles. A side table maps a key back to its
 * colliders and has to keep an ended pair until its exit is sent. Clear and Forget drop pairs
 * without any callback.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velkin.Engine;

/// <summary>
/// Jitter2 has no sensors, so triggers come from an overlap pass after each step: every trigger queries
/// the tree with its box, tests candidates exactly, and the pair set is diffed against the last step.
/// Pairs need a body on at least one side (two static colliders never report), and the layer matrix
/// and ignores apply. Wheel colliders take part as spheres at their wheel centres.
/// </summary>
internal sealed class TriggerTracker
{
    private HashSet<ulong> previous = new();
    private HashSet<ulong> current = new();
    private readonly Dictionary<ulong, (Collider trigger, Collider other)> sides = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<ulong> keys = new();
    private readonly SphereShape probe = new(1f);

    /// <summary>
    /// With the last step's keys gone, a pair that still overlaps at the next Update is reported as
    /// entered again, not as staying.
    /// </summary>
    public void Clear()
    {
        previous.Clear();
        current.Clear();
        sides.Clear();
    }

    /// <summary>
    /// Matching keys are collected first and removed afterwards, so the dictionary is not changed
    /// while it is enumerated. Since the pair leaves both sets and the table, no exit follows for
    /// it.
    /// </summary>
    public void Forget(Collider c)
    {
        List<ulong>? doomed = null;
        foreach (var (k, s) in sides)
            if (ReferenceEquals(s.trigger, c) || ReferenceEquals(s.other, c)) (doomed ??= new()).Add(k);
        if (doomed is null) return;
        foreach (var k in doomed)
        {
            sides.Remove(k);
            previous.Remove(k);
            current.Remove(k);
        }
    }

    public void Update(PhysicsWorld world)
    {
        var w = world.currentWorld;
        if (w is null) return;
        current.Clear();
        foreach (var trigger in world.triggerList)
        {
            foreach (var shape in trigger.shapes)
            {
                var box = shape.WorldBoundingBox;
                candidates.Clear();
                w.DynamicTree.Query(candidates, box);
                foreach (var proxy in candidates)
                {
                    if (proxy is not IOwnedShape owned) continue;
                    var other = owned.owner;
                    if (!Allowed(world, trigger, other, out var key)) continue;
                    if (proxy is StaticMeshShape mesh)
                    {
                        var tb = shape.RigidBody;
                        if (mesh.Overlaps(shape, box, tb.Orientation, tb.Position)) Add(key, trigger, other);
                    }
                    else if (proxy is RigidBodyShape otherShape && Overlap(shape, otherShape)) Add(key, trigger, other);
                }
                // Wheels come from their own list, not from the tree query, so the box does not
                // narrow them down.
                foreach (var wheel in world.wheelList)
                {
                    if (!Allowed(world, trigger, wheel, out var key)) continue;
                    if (!wheel.TryGetWheelSphere(out var centre, out float radius)) continue;
                    // One sphere serves all wheels, so its radius must be set before each test;
                    // its pose is passed in directly, and a sphere needs no rotation.
                    probe.Radius = radius;
                    var body = shape.RigidBody;
                    var identity = JQuaternion.Identity;
                    if (NarrowPhase.Overlap(probe, shape, identity, body.Orientation, centre.ToJ(), body.Position)) Add(key, trigger, wheel);
                }
            }
        }
        Deliver();
        // Must follow Deliver, which still looks up the colliders of ended pairs to send their
        // exits.
        foreach (var k in previous)
            if (!current.Contains(k)) sides.Remove(k);
        (previous, current) = (current, previous);
    }

    private bool Allowed(PhysicsWorld world, Collider trigger, Collider other, out ulong key)
    {
        key = PairFilter.Key(trigger.colliderId, other.colliderId);
        // A key already in the current set was found through an earlier shape, so a collider of
        // several shapes reports once per step and skips further exact tests.
        if (ReferenceEquals(trigger, other) || current.Contains(key)) return false;
        if (!other.isInWorld && other is not WheelCollider) return false;
        if (other.attachedBody is null && other is WheelCollider) return false;
        // Two null bodies compare equal, so this rejects a pair without bodies as well as two
        // colliders of one body.
        if (ReferenceEquals(trigger.attachedBody, other.attachedBody)) return false;
        if (trigger.attachedRigidbody is null && other.attachedRigidbody is null) return false;
        if (!Layers.Collide(trigger.layerCached, other.layerCached)) return false;
        return !world.filter.IsIgnored(trigger, other);
    }

    private void Add(ulong key, Collider trigger, Collider other)
    {
        current.Add(key);
        // A continuing pair keeps the trigger and other roles recorded when it began.
        if (!sides.ContainsKey(key)) sides[key] = (trigger, other);
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    /// <summary>
    /// With previous keys 5 and 9 and current keys 9 and 12, 9 gets stay, 12 gets enter, and then 5
    /// gets exit. Sorting makes the order follow the keys, not the set's enumeration, and looping
    /// over a copied list lets callbacks change the sets.
    /// </summary>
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
    }

    private void Send(ulong key, PhysicsCallback kind)
    {
        // The entry is missing if an earlier callback in the same delivery caused the pair to be
        // forgotten.
        if (!sides.TryGetValue(key, out var pair)) return;
        var (trigger, other) = pair;
        if ((PhysicsCallbacks.Wanted(trigger) & kind) != 0) PhysicsCallbacks.Trigger(trigger, kind, other);
        if ((PhysicsCallbacks.Wanted(other) & kind) != 0) PhysicsCallbacks.Trigger(other, kind, trigger);
    }
}
