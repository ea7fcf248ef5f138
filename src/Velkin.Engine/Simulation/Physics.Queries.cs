using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velkin.Engine.Simulation;

public static partial class Physics
{
    private const float Unbounded = 1e7f;

    private static readonly QueryFilter Query = new();
    private static readonly List<IDynamicTreeProxy> Candidates = new();
    private static readonly SphereShape Probe = new(1f);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit along the ray; a shape that contains the origin is not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Query.Set(layerMask, queryTriggerInteraction, null, null);
        return CastRay(origin, direction, maxDistance, out hitInfo);
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        HitsScratch.Clear();
        var world = PhysicsWorld.Instance.currentWorld;
        float length = direction.Length();
        if (world is null || length < 1e-12f || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        var dir = direction / length;
        float max = MathF.Min(maxDistance, Unbounded);
        Query.Set(layerMask, queryTriggerInteraction, null, null);
        Candidates.Clear();
        world.DynamicTree.Query(Candidates, origin.ToJ(), dir.ToJ());
        var o = origin.ToJ();
        var d = dir.ToJ();
        foreach (var proxy in Candidates)
        {
            if (!Query.Accepts(proxy) || proxy is not IRayCastable castable) continue;
            if (!castable.RayCast(o, d, out var normal, out float lambda) || lambda <= 0f || lambda > max) continue;
            HitsScratch.Add(MakeHit(proxy, origin + dir * lambda, normal.ToV(), lambda));
        }
        return SortedHits();
    }

    private static readonly List<RaycastHit> HitsScratch = new();

    // The scratch lists and the filter are the engine's own: emptied after each query, so they keep no
    // collider (and no object behind it) alive once the scene that held it is gone.
    private static void EndQuery()
    {
        Candidates.Clear();
        Query.Release();
    }

    private static RaycastHit[] SortedHits()
    {
        EndQuery();
        HitsScratch.Sort(static (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.hitCollider!.colliderId.CompareTo(b.hitCollider!.colliderId));
        var hits = HitsScratch.ToArray();
        HitsScratch.Clear();
        return hits;
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var delta = end - start;
        return Raycast(start, delta, out hitInfo, delta.Length(), layerMask, queryTriggerInteraction);
    }

    public static RaycastHit[] LinecastAll(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var delta = end - start;
        return RaycastAll(start, delta, delta.Length(), layerMask, queryTriggerInteraction);
    }

    /// <summary>The first hit of a sphere swept along the direction; shapes the sphere starts in are not hit.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), $"Physics.SphereCast: radius must be positive, got {radius}");
        hitInfo = default;
        var world = PhysicsWorld.Instance.currentWorld;
        float length = direction.Length();
        if (world is null || length < 1e-12f || !(maxDistance > 0f)) return false;
        var dir = (direction / length).ToJ();
        var o = origin.ToJ();
        Query.Set(layerMask, queryTriggerInteraction, null, null);
        float max = MathF.Min(maxDistance, Unbounded);
        bool found = false;
        if (world.DynamicTree.SweepCastSphere(radius, o, dir, max, Query.sweepPre, Query.sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            && proxy is RigidBodyShape shape)
        {
            // Jitter2's sweep normal points into the hit shape; a hit normal faces the caster.
            hitInfo = MakeHit(shape, pointB.ToV(), -normal.ToV(), lambda);
            max = lambda;
            found = true;
        }
        Probe.Radius = radius;
        var start = new JBoundingBox((origin - new Vector3(radius)).ToJ(), (origin + new Vector3(radius)).ToJ());
        var identity = JQuaternion.Identity;
        foreach (var mesh in PhysicsWorld.Instance.meshShapes)
        {
            if (!Query.Accepts(mesh)) continue;
            // Normal from the triangle towards the sphere: already facing the caster.
            if (!mesh.Sweep(Probe, start, identity, o, dir, max, out var point, out var n, out float distance)) continue;
            hitInfo = MakeHit(mesh, point.ToV(), n.ToV(), distance);
            max = distance;
            found = true;
        }
        return found;
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(origin, radius, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider a sphere swept along the direction meets, nearest first, one hit each; shapes the sphere starts in are not hit.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), $"Physics.SphereCastAll: radius must be positive, got {radius}");
        HitsScratch.Clear();
        var world = PhysicsWorld.Instance.currentWorld;
        float length = direction.Length();
        if (world is null || length < 1e-12f || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        var dir = direction / length;
        float max = MathF.Min(maxDistance, 1e4f);
        Query.Set(layerMask, queryTriggerInteraction, null, null);
        var start = new JBoundingBox((origin - new Vector3(radius)).ToJ(), (origin + new Vector3(radius)).ToJ());
        var end = new JBoundingBox(start.Min + (dir * max).ToJ(), start.Max + (dir * max).ToJ());
        Candidates.Clear();
        world.DynamicTree.Query(Candidates, JBoundingBox.CreateMerged(start, end));
        Probe.Radius = radius;
        var identity = JQuaternion.Identity;
        var o = origin.ToJ();
        var sweep = (dir * max).ToJ();
        var d = dir.ToJ();
        foreach (var proxy in Candidates)
        {
            if (!Query.Accepts(proxy)) continue;
            var owner = ((IOwnedShape)proxy).owner;
            RaycastHit hit;
            if (proxy is StaticMeshShape mesh)
            {
                if (!mesh.Sweep(Probe, start, identity, o, d, max, out var point, out var n, out float distance)) continue;
                hit = MakeHit(mesh, point.ToV(), n.ToV(), distance);
            }
            else if (proxy is RigidBodyShape shape)
            {
                var body = shape.RigidBody;
                var still = JVector.Zero;
                if (!NarrowPhase.Sweep(Probe, shape, identity, body.Orientation, o, body.Position, sweep, still, out _, out var onShape, out var n, out float lambda)) continue;
                if (!(lambda > 0f) || lambda > 1f) continue;
                // The sweep normal points from the sphere into the shape; a hit normal faces the caster.
                hit = MakeHit(shape, onShape.ToV(), -n.ToV(), lambda * max);
            }
            else continue;
            int existing = HitsScratch.FindIndex(h => ReferenceEquals(h.hitCollider, owner));
            if (existing < 0) HitsScratch.Add(hit);
            else if (hit.distance < HitsScratch[existing].distance) HitsScratch[existing] = hit;
        }
        return SortedHits();
    }

    /// <summary>Every collider touching or inside the sphere, in creation order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), $"Physics.OverlapSphere: radius must not be negative, got {radius}");
        var world = PhysicsWorld.Instance.currentWorld;
        if (world is null) return Array.Empty<Collider>();
        Query.Set(layerMask, queryTriggerInteraction, null, null);
        var box = new JBoundingBox((position - new Vector3(radius)).ToJ(), (position + new Vector3(radius)).ToJ());
        Candidates.Clear();
        world.DynamicTree.Query(Candidates, box);
        Probe.Radius = MathF.Max(radius, 1e-4f);
        var found = new List<Collider>();
        var identity = JQuaternion.Identity;
        var centre = position.ToJ();
        foreach (var proxy in Candidates)
        {
            if (!Query.Accepts(proxy)) continue;
            var owner = ((IOwnedShape)proxy).owner;
            if (found.Contains(owner)) continue;
            if (proxy is StaticMeshShape mesh)
            {
                if (mesh.Overlaps(Probe, box, identity, centre)) found.Add(owner);
                continue;
            }
            if (proxy is not RigidBodyShape shape) continue;
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(Probe, shape, identity, body.Orientation, centre, body.Position)) found.Add(owner);
        }
        EndQuery();
        found.Sort(static (a, b) => a.colliderId.CompareTo(b.colliderId));
        return found.ToArray();
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Length > 0;

    /// <summary>Ray cast for a wheel: skips its own body's colliders and the pairs ignored with the wheel.</summary>
    internal static bool WheelRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, WheelCollider wheel, out RaycastHit hitInfo)
    {
        Query.Set(layerMask, QueryTriggerInteraction.Ignore, wheel.attachedBody, wheel);
        return CastRay(origin, direction, maxDistance, out hitInfo);
    }

    /// <summary>
    /// Ray cast against the static world alone (solid colliders, no triggers), for moves the solver does not
    /// see; true only where the ray enters a surface from its front (a mesh is hit from either side). Only the layers
    /// the moved body's colliders collide with are met: what the solver lets it pass, a move does not stop at.
    /// </summary>
    internal static bool StaticRayEnters(Vector3 origin, Vector3 direction, float maxDistance, PhysicsBody skip, out RaycastHit hitInfo)
    {
        Query.Set(CollidingLayers(skip), QueryTriggerInteraction.Ignore, skip, null, staticOnly: true);
        if (!CastRay(origin, direction, maxDistance, out hitInfo)) return false;
        if (hitInfo.hitCollider?.meshShape is not { lastFace: >= 0 } mesh) return true;
        return Vector3.Dot(mesh.tree.normals[mesh.lastFace].ToV(), direction) < 0f;
    }

    // The layers any of the body's solid colliders collide with; every layer for a body with none.
    private static int CollidingLayers(PhysicsBody body)
    {
        int mask = 0;
        bool any = false;
        foreach (var c in body.colliderList)
        {
            if (c.isTriggerValue) continue;
            mask |= Layers.Row(c.layerCached);
            any = true;
        }
        return any ? mask : AllLayers;
    }

    /// <summary>The nearest hit under the filter the caller set; the filter lets go of its body on every way out.</summary>
    private static bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hitInfo)
    {
        hitInfo = default;
        try
        {
            var world = PhysicsWorld.Instance.currentWorld;
            float length = direction.Length();
            if (world is null || length < 1e-12f || !(maxDistance > 0f)) return false;
            var dir = direction / length;
            if (!world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), MathF.Min(maxDistance, Unbounded), Query.pre, Query.rayPost, out var proxy, out var normal, out float lambda))
                return false;
            hitInfo = MakeHit(proxy!, origin + dir * lambda, normal.ToV(), lambda);
            hitInfo.fromBehind = proxy is StaticMeshShape { lastFace: >= 0 } mesh && Vector3.Dot(mesh.tree.normals[mesh.lastFace].ToV(), dir) > 0f;
            return true;
        }
        finally
        {
            EndQuery();
        }
    }

    private static RaycastHit MakeHit(IDynamicTreeProxy shape, Vector3 point, Vector3 normal, float distance) => new()
    {
        point = point,
        normal = normal,
        distance = distance,
        hitCollider = ((IOwnedShape)shape).owner,
        triangle = shape is TriangleShape t ? t.Index : shape is StaticMeshShape m ? m.lastTriangle : -1,
    };

    /// <summary>One query's filter; queries run on the main thread, so one instance with cached delegates serves all.</summary>
    private sealed class QueryFilter
    {
        private int mask;
        private bool hitTriggers;
        private PhysicsBody? skipBody;
        private Collider? asker;
        private bool staticOnly;

        public readonly DynamicTree.RayCastFilterPre pre;
        public readonly DynamicTree.RayCastFilterPost rayPost;
        public readonly DynamicTree.SweepCastFilterPre sweepPre;
        public readonly DynamicTree.SweepCastFilterPost sweepPost;

        public QueryFilter()
        {
            pre = Accepts;
            // Static meshes are swept through their own trees, with the distance known.
            sweepPre = p => p is not StaticMeshShape && Accepts(p);
            // A hit at zero distance means the origin is inside that shape: skip it.
            rayPost = static r => r.Lambda > 0f;
            sweepPost = static r => r.Lambda > 0f;
        }

        public void Set(int layerMask, QueryTriggerInteraction triggers, PhysicsBody? skip, Collider? from, bool staticOnly = false)
        {
            this.staticOnly = staticOnly;
            mask = layerMask;
            hitTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
            skipBody = skip;
            asker = from;
        }

        /// <summary>Lets go of the body and collider the last query skipped.</summary>
        public void Release()
        {
            skipBody = null;
            asker = null;
        }

        public bool Accepts(IDynamicTreeProxy proxy)
        {
            if (proxy is not IOwnedShape owned) return false;
            var c = owned.owner;
            if ((mask & (1 << c.layerCached)) == 0) return false;
            if (c.isTriggerValue && !hitTriggers) return false;
            if (skipBody is not null && ReferenceEquals(c.attachedBody, skipBody)) return false;
            if (staticOnly && c.attachedBody is not { isStatic: true }) return false;
            if (asker is not null && PhysicsWorld.Instance.filter.IsIgnored(asker, c)) return false;
            return true;
        }
    }
}
