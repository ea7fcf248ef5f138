using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Velkin.Engine.Simulation;

/// <summary>
/// Broad-phase filter: triggers never make contacts, and the layer matrix, disabled collision
/// detection, per-collider-pair and per-body-pair ignores reject pairs. The ignore sets change in place, only
/// between steps, so a step (on whichever thread it filters) reads a set nobody is changing. Copying them whole on
/// each change cost a long session tens of megabytes in a frame that ignored a few pairs.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    private readonly HashSet<ulong> colliderPairs = new();
    private readonly HashSet<ulong> bodyPairs = new();

    /// <summary>Bumped by every change of what the filter says of a pair of colliders already in the world.</summary>
    public int version { get; private set; }

    public void Changed() => version++;

    public static ulong Key(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>
    /// The tree's own filter, before a pair is even kept: shapes of one body, and pairs neither of whose
    /// bodies the solver moves (static, kinematic, a static mesh), never make a contact. Keeping them out
    /// means a pool of bodies parked at one point costs nothing per step. A body whose motion type changes
    /// has its shapes put in again (<see cref="Rigidbody"/>), so its pairs are looked at anew.
    /// </summary>
    public static bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = (proxyA as RigidBodyShape)?.RigidBody;
        var b = (proxyB as RigidBodyShape)?.RigidBody;
        if (a is not null && ReferenceEquals(a, b)) return false;
        // One dynamic side is enough: each motion type is read from the body's data apart from its object, so a
        // busy pile's tree update, which filters every pair it meets, paid a second read on most pairs.
        if (a is { MotionType: MotionType.Dynamic } || b is { MotionType: MotionType.Dynamic }) return true;
        // Neither is a dynamic body: only a proxy of some other kind (none is made today) may still pair.
        return (a is null && proxyA is not StaticMeshShape) || (b is null && proxyB is not StaticMeshShape);
    }

    /// <summary>
    /// Set during a step whose pairs <see cref="OrderedDetection"/> detected before it: the step's own pass is let by,
    /// unless the delegate says the continuous-collision pass is asking.
    /// </summary>
    public Func<bool>? detectedBeforeStep;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (detectedBeforeStep is { } continuous && !continuous()) return false;
        // Static meshes make their own contacts, triangle by triangle; Jitter2 never tests them itself.
        if (proxyA is StaticMeshShape meshA) return CollideMesh(meshA, proxyB);
        if (proxyB is StaticMeshShape meshB) return CollideMesh(meshB, proxyA);
        if (OwnerOf(proxyA) is not { } a || OwnerOf(proxyB) is not { } b) return true;
        return Accepts(a, b);
    }

    /// <summary>
    /// The collider a proxy belongs to; null for one of no collider. The engine's shape classes are sealed, so each
    /// is one comparison of the type, where a cast to the interface searched the type's interfaces on every pair.
    /// </summary>
    public static Collider? OwnerOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderBox box => box.owner,
        ColliderShape shape => shape.owner,
        ColliderTriangle triangle => triangle.owner,
        StaticMeshShape mesh => mesh.owner,
        IOwnedShape other => other.owner,
        _ => null,
    };

    private bool CollideMesh(StaticMeshShape mesh, IDynamicTreeProxy other)
    {
        if (other is not RigidBodyShape shape || OwnerOf(other) is not { } owner) return false;
        if (!Accepts(mesh.owner, owner)) return false;
        var physics = PhysicsWorld.Instance;
        if (physics.currentWorld is { } world && physics.FirstMeshVisit(shape, mesh)) mesh.Collide(shape, world, physics.stepDt);
        return false;
    }

    public bool Accepts(Collider a, Collider b)
    {
        if (a.isTriggerValue || b.isTriggerValue) return false;
        var ba = a.attachedBody;
        var bb = b.attachedBody;
        if (ba is null || bb is null || !ba.detectCollisions || !bb.detectCollisions) return false;
        if (!Layers.Collide(a.layerCached, b.layerCached)) return false;
        return !IsIgnored(a, b);
    }

    /// <summary>Ignored by a collider pair or a body pair (joints with collision off).</summary>
    public bool IsIgnored(Collider a, Collider b)
    {
        if (colliderPairs.Count > 0 && colliderPairs.Contains(Key(a.colliderId, b.colliderId))) return true;
        var bodies = bodyPairs;
        var ba = a.attachedBody;
        var bb = b.attachedBody;
        return bodies.Count > 0 && ba is not null && bb is not null && bodies.Contains(Key(ba.id, bb.id));
    }

    public bool IsColliderPairIgnored(int a, int b) => colliderPairs.Contains(Key(a, b));

    public void SetColliderPair(int a, int b, bool ignore) => Change(colliderPairs, Key(a, b), ignore);

    public void SetBodyPair(int a, int b, bool ignore) => Change(bodyPairs, Key(a, b), ignore);

    public void Clear()
    {
        colliderPairs.Clear();
        bodyPairs.Clear();
        version++;
    }

    private void Change(HashSet<ulong> pairs, ulong key, bool add)
    {
        if (add) pairs.Add(key);
        else pairs.Remove(key);
        version++;
    }
}
