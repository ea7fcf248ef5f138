using Jitter2.Dynamics;

namespace Velkin.Engine.Simulation;

/// <summary>
/// Turns Jitter2's arbiters into collider-pair contacts after each step and diffs them against the
/// previous step: enter, stay, exit. Arbiters are per shape pair, so a body on a triangle mesh gives
/// one collider pair with the points of all its triangles. While no behaviour anywhere has a collision
/// callback the pass gathers nothing (it was a tenth of a step for nobody).
/// </summary>
internal sealed class ContactTracker
{
    private const int MaxPoints = 16;

    private sealed class Pair
    {
        public Collider a = null!, b = null!;
        public readonly List<(Vector3 point, Vector3 normalTowardsA, float separation)> points = new();
        public float normalImpulse;
        public Vector3 relativeVelocityOfA;
        public bool hasVelocity;
        public float closingSpeed;
        public int closingIndex;
        public int generationA, generationB;
    }

    private static Vector3 PreStepPointVelocity(PhysicsWorld world, Collider c, Vector3 point)
    {
        if (c.attachedBody is not { isStatic: false } pb) return Vector3.Zero;
        world.PreStepMotion(pb, out var v, out var w, out var centre);
        return v + Vector3.Cross(w, point - centre);
    }

    private Dictionary<ulong, Pair> previous = new();
    private Dictionary<ulong, Pair> current = new();
    private readonly List<ulong> keys = new();
    private readonly Stack<Pair> pool = new();

    // No collision callback anywhere: nothing is gathered, and the pairs are found again once one appears.
    private bool idle;

    public void Clear()
    {
        previous.Clear();
        current.Clear();
        idle = false;
    }

    // A collider leaving the world takes its pairs with it, without exit calls: each pair remembers the
    // attach generations of its colliders, and a pair from before a detach no longer counts. No scan of
    // the pairs, so removing many touching bodies at once stays linear.
    private static bool Live(Pair p) => p.a.attachGeneration == p.generationA && p.b.attachGeneration == p.generationB && p.a.isInWorld && p.b.isInWorld;

    public void Update(PhysicsWorld world)
    {
        if (world.collisionListeners == 0)
        {
            if (!idle) GoIdle();
            return;
        }
        Gather(world);
        Deliver();
        (previous, current) = (current, previous);
    }

    /// <summary>
    /// Called before a step: after an idle stretch with a listener now in the world, the pairs as the last step
    /// left them become the previous ones, as if the pass had run all along (no calls are made for them).
    /// </summary>
    public void CatchUp(PhysicsWorld world)
    {
        if (!idle || world.collisionListeners == 0) return;
        idle = false;
        Gather(world);
        (previous, current) = (current, previous);
    }

    private void GoIdle()
    {
        idle = true;
        foreach (var p in current.Values) Recycle(p);
        foreach (var p in previous.Values) Recycle(p);
        current.Clear();
        previous.Clear();
    }

    private void Gather(PhysicsWorld world)
    {
        foreach (var p in current.Values) Recycle(p);
        current.Clear();
        foreach (var pb in world.bodyList)
        {
            if (pb.isStatic) continue;
            foreach (var arbiter in pb.body.Contacts) Collect(world, pb, arbiter);
        }
    }

    // A pooled pair forgets its colliders: they may be destroyed, and would keep their scene alive.
    private void Recycle(Pair p)
    {
        p.a = p.b = null!;
        p.points.Clear();
        pool.Push(p);
    }

    private void Collect(PhysicsWorld world, PhysicsBody from, Arbiter arbiter)
    {
        // Each arbiter is seen from both of its bodies; take it once, from its first non-static body.
        if (!ReferenceEquals(arbiter.Body1, from.body) && arbiter.Body1.Tag is PhysicsBody first && !first.isStatic) return;
        ref var data = ref arbiter.Handle.Data;
        // Valid now, or solved in this step with a push: a predicted (continuous) contact that stopped a
        // body short of the surface has broken again by the end of the step, but it was a hit.
        uint valid = data.UsageMask & 0xF;
        uint solved = (data.UsageMask >> 4) & 0xF & ~valid;
        uint used = valid;
        for (int i = 0; i < 4; i++)
            if ((solved & (1u << i)) != 0 && Slot(ref data, i).Impulse > 0f) used |= 1u << i;
        if (used == 0) return;
        var c1 = world.OwnerOf(data.Key.Key1);
        var c2 = world.OwnerOf(data.Key.Key2);
        if (c1 is null || c2 is null) return;
        if (!ReferenceEquals(c1.attachedBody?.body, arbiter.Body1)) (c1, c2) = (c2, c1);
        var key = PairFilter.Key(c1.colliderId, c2.colliderId);
        if (!current.TryGetValue(key, out var pair))
        {
            pair = pool.Count > 0 ? pool.Pop() : new Pair();
            pair.points.Clear();
            pair.normalImpulse = 0f;
            bool firstIsA = c1.colliderId < c2.colliderId;
            pair.a = firstIsA ? c1 : c2;
            pair.b = firstIsA ? c2 : c1;
            pair.generationA = pair.a.attachGeneration;
            pair.generationB = pair.b.attachGeneration;
            pair.relativeVelocityOfA = Vector3.Zero;
            pair.hasVelocity = false;
            pair.closingSpeed = 0f;
            pair.closingIndex = 0;
            current[key] = pair;
        }
        // Jitter2's normal points from body 1 towards body 2.
        bool aIsBody1 = ReferenceEquals(pair.a, c1);
        var origin = arbiter.Body1.Position.ToV();
        for (int i = 0; i < 4; i++)
        {
            if ((used & (1u << i)) == 0) continue;
            ref var contact = ref Slot(ref data, i);
            pair.normalImpulse += contact.Impulse;
            if (pair.points.Count >= MaxPoints) continue;
            var n = contact.Normal.ToV();
            var point = origin + contact.RelativePosition1.ToV();
            var normalTowardsA = aIsBody1 ? -n : n;
            // From the velocities before the solver ran, spin included: the pair's own is its first point's.
            var velocityOfA = PreStepPointVelocity(world, pair.a, point) - PreStepPointVelocity(world, pair.b, point);
            if (!pair.hasVelocity)
            {
                pair.hasVelocity = true;
                pair.relativeVelocityOfA = velocityOfA;
            }
            float closing = -Vector3.Dot(velocityOfA, normalTowardsA);
            if (closing > pair.closingSpeed)
            {
                pair.closingSpeed = closing;
                pair.closingIndex = pair.points.Count;
            }
            pair.points.Add((point, normalTowardsA, 0f));
        }
    }

    private static ref ContactData.Contact Slot(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private void Deliver()
    {
        keys.Clear();
        keys.AddRange(current.Keys);
        keys.Sort();
        foreach (var k in keys)
        {
            if (!current.TryGetValue(k, out var p)) continue;
            var kind = previous.TryGetValue(k, out var old) && old.generationA == p.generationA && old.generationB == p.generationB ? PhysicsCallback.CollisionStay : PhysicsCallback.CollisionEnter;
            Send(p, kind);
        }
        keys.Clear();
        foreach (var k in previous.Keys)
            if (!current.ContainsKey(k)) keys.Add(k);
        keys.Sort();
        foreach (var k in keys)
        {
            if (!previous.TryGetValue(k, out var p)) continue;
            if (Live(p)) Send(p, PhysicsCallback.CollisionExit);
        }
    }

    private static void Send(Pair p, PhysicsCallback kind)
    {
        if ((PhysicsCallbacks.Wanted(p.a) & kind) != 0) PhysicsCallbacks.Collision(p.a, kind, Build(p, true, kind));
        if (!p.b.isInWorld) return;
        if ((PhysicsCallbacks.Wanted(p.b) & kind) != 0) PhysicsCallbacks.Collision(p.b, kind, Build(p, false, kind));
    }

    private static Collision Build(Pair p, bool forA, PhysicsCallback kind)
    {
        var self = forA ? p.a : p.b;
        var other = forA ? p.b : p.a;
        var points = kind == PhysicsCallback.CollisionExit ? Array.Empty<ContactPoint>() : new ContactPoint[p.points.Count];
        var meanNormal = Vector3.Zero;
        for (int i = 0; i < points.Length; i++)
        {
            var (point, n, sep) = p.points[i];
            var normal = forA ? n : -n;
            meanNormal += normal;
            points[i] = new ContactPoint(point, normal, sep, self, other);
        }
        var rel = forA ? p.relativeVelocityOfA : -p.relativeVelocityOfA;
        var dir = meanNormal.LengthSquared() > 1e-12f ? Vector3.Normalize(meanNormal) : Vector3.Zero;
        bool exit = points.Length == 0;
        return new Collision(other, points, rel, dir * p.normalImpulse, exit ? 0f : p.closingSpeed, exit ? -1 : p.closingIndex);
    }
}
