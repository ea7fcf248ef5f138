using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velkin.Engine.Simulation.Corners;

namespace Velkin.Engine.Simulation;

/// <summary>
/// A static triangle mesh as one proxy in Jitter2's tree, over its own <see cref="MeshTree"/>. Jitter2
/// hands pairs with it to the broad-phase filter, which calls <see cref="Collide"/>: the triangles near
/// the body are tested one by one and their contacts registered with the world, each triangle its own
/// arbiter. At a shared edge or vertex the contact is pushed out along the triangle's face, so bodies
/// slide over inner edges and section seams without catching on them; border edges keep their true normal.
/// </summary>
internal sealed class StaticMeshShape : IDynamicTreeProxy, IRayCastable, IOwnedShape
{
    private const ulong TriangleFlag = 1UL << 63;
    internal const float Slop = 0.02f;
    private const float FeatureTolerance = 1e-3f;

    /// <summary>The physics step count, for the sides bodies were last seen on.</summary>
    internal static long step;

    /// <summary>Steps a body may be away from a triangle and still have the side it was on remembered.</summary>
    internal const int SideMemorySteps = 2;

    private static ulong serialCounter;

    private readonly List<int> candidates = new();

    public StaticMeshShape(Collider owner, RigidBody body, MeshTree tree)
    {
        this.owner = owner;
        this.body = body;
        built = tree;
        serial = ++serialCounter;
        bounds = tree.bounds;
        WorldBoundingBox = Padded(bounds);
    }

    /// <summary>
    /// A mesh whose tree is built at its first use, from its world-space triangles (at least one); <paramref name="onBuilt"/>
    /// runs then. Its box is the tree's, taken from the same corners, so the broad phase sees the same proxy.
    /// </summary>
    public StaticMeshShape(Collider owner, RigidBody body, List<(JVector a, JVector b, JVector c, int index)> triangles, Action<StaticMeshShape> onBuilt)
    {
        this.owner = owner;
        this.body = body;
        pending = triangles;
        this.onBuilt = onBuilt;
        serial = ++serialCounter;
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var (a, b, c, _) in triangles)
        {
            min = JVector.Min(min, JVector.Min(a, JVector.Min(b, c)));
            max = JVector.Max(max, JVector.Max(a, JVector.Max(b, c)));
        }
        bounds = new JBoundingBox(min, max);
        WorldBoundingBox = Padded(bounds);
    }

    // Padded, so a ray along a border of the mesh never runs exactly in a face of the box.
    private static JBoundingBox Padded(JBoundingBox b)
    {
        var pad = new JVector(0.01f, 0.01f, 0.01f);
        return new JBoundingBox(b.Min - pad, b.Max + pad);
    }

    public Collider owner { get; }

    public RigidBody body { get; }

    private MeshTree? built;
    private List<(JVector a, JVector b, JVector c, int index)>? pending;
    private Action<StaticMeshShape>? onBuilt;

    /// <summary>The mesh's triangle tree, built here at the first use of a mesh made without one.</summary>
    public MeshTree tree
    {
        get
        {
            if (built is not null) return built;
            built = new MeshTree(pending!);
            pending = null;
            var then = onBuilt;
            onBuilt = null;
            then?.Invoke(this);
            return built;
        }
    }

    /// <summary>Whether the tree has been built (a mesh made without one builds it at its first use).</summary>
    public bool treeBuilt => built is not null;

    /// <summary>The mesh's world-space box, unpadded: the tree's bounds, known before the tree.</summary>
    public JBoundingBox bounds { get; }

    public ulong serial { get; }

    /// <summary>Edges joined to neighbouring meshes: key, the other mesh's triangle and edge, this mesh's triangle and edge.</summary>
    public readonly List<(ulong key, StaticMeshShape other, int otherTriangle, int otherEdge, int ownTriangle, int ownEdge)> seams = new();

    public int NodePtr { get; set; }

    int Jitter2.DataStructures.IPartitionedSetIndex.SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; }

    /// <summary>Source index of the triangle the last ray or sweep hit.</summary>
    public int lastTriangle { get; private set; } = -1;

    /// <summary>The tree's own index of that triangle, whose face normal says which side the ray came from.</summary>
    public int lastFace { get; private set; } = -1;

    public ulong TriangleId(int triangle) => TriangleFlag | (serial << 24) | (uint)triangle;

    public static bool IsTriangleId(ulong id) => (id & TriangleFlag) != 0;

    public static ulong SerialOf(ulong id) => (id & ~TriangleFlag) >> 24;

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        bool hit = tree.RayCast(origin, direction, 1e7f, out int triangle, out lambda, out normal);
        lastTriangle = hit ? tree.source[triangle] : -1;
        lastFace = hit ? triangle : -1;
        return hit;
    }

    /// <summary>Contacts between a convex shape of a dynamic body and the triangles near it.</summary>
    public void Collide(RigidBodyShape shape, World world, float dt)
    {
        var rb = shape.RigidBody;
        if (rb is null || rb.MotionType != MotionType.Dynamic) return;
        var box = shape.WorldBoundingBox;
        var centre = (box.Min + box.Max) * 0.5f;
        float reach = (box.Max - box.Min).Length() * 0.5f;
        // Speculative reach: what the body can cover in a step, so fast bodies meet the road instead of passing it.
        float spin = rb.AngularVelocity.Length() * reach;
        float pad = spin * dt + Slop;
        var grown = new JVector(pad, pad, pad);
        var ahead = rb.Velocity * dt;
        // The box swept along the step's motion, not grown every way.
        var query = new JBoundingBox(JVector.Min(box.Min, box.Min + ahead) - grown, JVector.Max(box.Max, box.Max + ahead) + grown);
        float margin = ahead.Length() + pad;
        candidates.Clear();
        tree.Query(query, candidates);
        if (candidates.Count == 0) return;
        var q = rb.Orientation;
        var position = rb.Position;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        bool sphere = IsSphere(shape, q, position, out var sphereCentre, out float radius);
        bool boxed = !sphere && boxCorners.Take(shape, q, position);
        foreach (int t in candidates)
        {
            // Far from the triangle's plane (beyond the shape's reach and the step's motion): nothing to test.
            if (MathF.Abs(JVector.Dot(centre - tree.v0[t], tree.normals[t])) > reach + margin) continue;
            var triangle = new TriangleSupport(tree.v0[t], tree.v1[t], tree.v2[t]);
            // Jitter2's convention: the normal points from the body's shape towards the triangle.
            JVector onShape, onTriangle, normal;
            float depth;
            if (!(sphere && SphereContact(t, sphereCentre, radius, out onShape, out onTriangle, out normal, out depth))
                && !ConvexContact(shape, triangle, q, position, out onShape, out onTriangle, out normal, out depth)) continue;
            if (depth < -Reach(rb, normal, spin, dt) && !PassedThrough(rb, t, centre)) continue;
            var face = tree.normals[t];
            bool behind = SideOf(rb, t, centre, dt, reach + margin, reach);
            if (behind) face = -face;
            // A push towards the back of the face the body is in front of is never right, at a border edge either.
            float along = JVector.Dot(normal, face);
            if (along > -0.999f && (along > 0f || AtInnerFeature(t, onTriangle)))
            {
                var down = -face;
                Support(shape, q, position, down, out onShape);
                depth = JVector.Dot(tree.v0[t] - onShape, face);
                if (depth < -Reach(rb, down, spin, dt)) continue;
                onTriangle = onShape + face * depth;
                // Beyond this triangle the neighbour gives the contact, unless the step carries the body onto this one
                // from the front. At a hollow between two faces (a loop's rows) the deepest point below each lies over
                // the other, and a box would meet neither: its corners over this triangle meet it instead. Never from
                // behind a face, where they would hold the body in it.
                if (!Inside(t, onTriangle) && (behind || !MovesOnto(shape, rb, t, onShape, face, -depth, dt)))
                {
                    if (boxed && !behind) CornersOver(shape, world, rb, t, face, spin, dt, hollow: true);
                    continue;
                }
                normal = down;
            }
            CollisionManifold manifold = default;
            manifold.BuildManifold(shape, triangle, q, identity, position, zero, onShape, onTriangle, normal);
            world.RegisterContact(shape.ShapeId, TriangleId(t), rb, body, normal, ref manifold);
            if (rb.Tag is PhysicsBody touching) touching.meshSides.Touched(TriangleId(t));
            OwnFriction(shape, world, t);
            // Found once a step, the manifold may hold a corner or two; sliding or turning on, the box needs all near the face.
            if (boxed && !behind && (boxCorners.LiesOn(face, BoxCorners.LyingFlush) || OnePlane(t, centre, reach + margin))) CornersOver(shape, world, rb, t, face, spin, dt, hollow: false);
        }
    }

    /// <summary>
    /// Whether the surface near the body goes on in triangle <paramref name="t"/>'s plane: no other candidate near the
    /// body faces nearly the same way in another plane (a wall across it does not count). Over a curved deck a long
    /// box's corners touch rows that turn up ahead of it, and pushed out along them the box was braked as by a kerb
    /// row after row: a vehicle's hull lost its speed on a loop's climb. There the search's own points serve.
    /// </summary>
    private bool OnePlane(int t, in JVector centre, float within)
    {
        var n = tree.normals[t];
        float offset = JVector.Dot(tree.v0[t], n);
        foreach (int other in candidates)
        {
            if (other == t) continue;
            var m = tree.normals[other];
            float facing = JVector.Dot(m, n);
            if (facing < CurvedSurface) continue;
            if (MathF.Abs(JVector.Dot(centre - tree.v0[other], m)) > within) continue;
            if (facing < SamePlane || MathF.Abs(JVector.Dot(tree.v0[other], n) - offset) > SameOffset) return false;
        }
        return true;
    }

    // Normals closer than 45° belong to one surface; within 1° and 1 cm, to one plane.
    private const float CurvedSurface = 0.7071f, SamePlane = 0.99985f, SameOffset = 0.01f;

    // A mesh of its own friction: the pair's combined value is replaced, whatever the body's own.
    private void OwnFriction(RigidBodyShape shape, World world, int t)
    {
        if (owner is MeshCollider { contactFriction: float friction } && world.GetArbiter(shape.ShapeId, TriangleId(t), out var arbiter))
            arbiter.Handle.Data.Friction = friction;
    }

    /// <summary>
    /// Where the shapes overlap, MPR costs a fraction of the full GJK-and-EPA search; the full search still
    /// gives the separated pairs, whose closest points a ragdoll's hard landings are sensitive to.
    /// </summary>
    private static bool ConvexContact(RigidBodyShape shape, in TriangleSupport triangle, in JQuaternion q, in JVector position,
        out JVector onShape, out JVector onTriangle, out JVector normal, out float depth)
    {
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        if (NarrowPhase.MprEpa(shape, triangle, q, identity, position, zero, out onShape, out onTriangle, out normal, out depth, EpaThreshold)) return true;
        return NarrowPhase.Collision(shape, triangle, q, identity, position, zero, out onShape, out onTriangle, out normal, out depth);
    }

    // Penetrations deeper than this get EPA's exact normal; shallower ones keep MPR's.
    private const float EpaThreshold = 0.04f;

    private static bool IsSphere(RigidBodyShape shape, in JQuaternion q, in JVector position, out JVector centre, out float radius)
    {
        if (shape is TransformedShape { OriginalShape: SphereShape inner } placed)
        {
            centre = position + JVector.Transform(placed.Translation, q);
            radius = inner.Radius;
            return true;
        }
        centre = position;
        radius = 0f;
        return false;
    }

    /// <summary>Sphere against triangle in closed form: the closest point of the triangle to the centre.</summary>
    private bool SphereContact(int t, in JVector centre, float radius, out JVector onShape, out JVector onTriangle, out JVector normal, out float depth) =>
        SphereTriangle(centre, radius, tree.v0[t], tree.v1[t], tree.v2[t], out onShape, out onTriangle, out normal, out depth);

    internal static bool SphereTriangle(in JVector centre, float radius, in JVector a, in JVector b, in JVector c,
        out JVector onShape, out JVector onTriangle, out JVector normal, out float depth)
    {
        onTriangle = ClosestOnTriangle(centre, a, b, c);
        var towards = onTriangle - centre;
        float distance = towards.Length();
        if (distance < 1e-5f)
        {
            // The centre lies in the triangle: no direction to push along, the general search decides.
            onShape = normal = JVector.Zero;
            depth = 0f;
            return false;
        }
        normal = towards * (1f / distance);
        onShape = centre + normal * radius;
        depth = radius - distance;
        return true;
    }

    private static JVector ClosestOnTriangle(in JVector p, in JVector a, in JVector b, in JVector c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = JVector.Dot(ab, ap), d2 = JVector.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = JVector.Dot(ab, bp), d4 = JVector.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = JVector.Dot(ab, cp), d6 = JVector.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Whether any triangle overlaps the convex shape at the given pose.</summary>
    public bool Overlaps<T>(in T support, in JBoundingBox box, in JQuaternion orientation, in JVector position) where T : ISupportMappable
    {
        candidates.Clear();
        tree.Query(box, candidates);
        foreach (int t in candidates)
        {
            var triangle = new TriangleSupport(tree.v0[t], tree.v1[t], tree.v2[t]);
            if (NarrowPhase.Overlap(triangle, support, orientation, position)) return true;
        }
        return false;
    }

    /// <summary>First hit of a convex shape swept along <paramref name="direction"/> (unit) within <paramref name="maxDistance"/>.</summary>
    public bool Sweep<T>(in T support, in JBoundingBox startBox, in JQuaternion orientation, in JVector position, in JVector direction, float maxDistance,
        out JVector point, out JVector normal, out float distance) where T : ISupportMappable
    {
        point = normal = JVector.Zero;
        distance = maxDistance;
        var end = new JBoundingBox(startBox.Min + direction * maxDistance, startBox.Max + direction * maxDistance);
        var swept = JBoundingBox.CreateMerged(startBox, end);
        candidates.Clear();
        tree.Query(swept, candidates);
        bool found = false;
        var sweep = direction * maxDistance;
        foreach (int t in candidates)
        {
            var triangle = new TriangleSupport(tree.v0[t], tree.v1[t], tree.v2[t]);
            if (!NarrowPhase.Sweep(triangle, support, orientation, position, sweep, out var onTriangle, out _, out var n, out float lambda)) continue;
            float d = lambda * maxDistance;
            if (!(d > 0f) || d >= distance) continue;
            distance = d;
            point = onTriangle + sweep * lambda;
            normal = n;
            lastTriangle = tree.source[t];
            found = true;
        }
        return found;
    }

    private readonly BoxCorners boxCorners = new();

    /// <summary>
    /// Contacts for the corners of a box that lie over the triangle, a little into its face or within what the body
    /// closes on it this step. Where the one deepest point of the box lies beyond the triangle (a hollow between two
    /// faces), for a box lying on it and sliding along it; beside the manifold, whose points the library drops once
    /// the box has moved past them, for a box moving along it (<see cref="BoxCorners"/>), by its corners on the
    /// face's side.
    /// </summary>
    private void CornersOver(RigidBodyShape shape, World world, RigidBody rb, int t, in JVector face, float spin, float dt, bool hollow)
    {
        var down = -face;
        if (hollow ? !BoxCorners.Moving(rb, face, BoxCorners.HollowSlideSpeed) || !boxCorners.LiesOn(face) : !BoxCorners.Moving(rb, face, BoxCorners.SlideSpeed, spin)) return;
        float depth = hollow ? BoxCorners.HollowCornerDepth : BoxCorners.CornerDepth;
        float reach = Reach(rb, down, spin, dt);
        bool any = false;
        for (int i = 0; i < 8; i++)
        {
            var corner = boxCorners.corners[i];
            if (!hollow && !boxCorners.Facing(i, face)) continue;
            float height = JVector.Dot(corner - tree.v0[t], face);
            if (height > (hollow ? reach : boxCorners.Reach(rb, i, face, dt, Slop)) || height < -depth) continue;
            var onFace = corner - face * height;
            if (!Inside(t, onFace)) continue;
            world.RegisterContact(shape.ShapeId, TriangleId(t), rb, body, in corner, in onFace, in down);
            any = true;
        }
        if (!any) return;
        OwnFriction(shape, world, t);
        if (rb.Tag is PhysicsBody touching) touching.meshSides.Touched(TriangleId(t));
    }

    /// <summary>
    /// Whether the body is on the back of the triangle: the side it was on when it came near this triangle or a
    /// neighbour in its plane a step or two ago, or in front of a face it just touched that this one dips away behind,
    /// else where its middle is and was a step ago (its middle may since have been pressed through a face it rests or
    /// slides on). A body pressed into a face by up to <paramref name="pressed"/> past its middle stays in front of it
    /// over a convex edge.
    /// </summary>
    private bool SideOf(RigidBody rb, int t, in JVector centre, float dt, float within, float pressed)
    {
        // Met for the first time: behind only if its middle is behind now and was a step ago, so a fast body
        // already half through is not sent on, nor one leaving the face turned back.
        var n = tree.normals[t];
        bool below = JVector.Dot(centre - tree.v0[t], n) < 0f && JVector.Dot(centre - rb.Velocity * dt - tree.v0[t], n) < 0f;
        if (rb.Tag is not PhysicsBody pb) return below;
        ulong key = TriangleId(t);
        var normal = n.ToV();
        float offset = JVector.Dot(tree.v0[t], n);
        var sides = pb.meshSides;
        if (sides.TryGetValue(key, out var seen) && step - seen.step <= SideMemorySteps) below = seen.below;
        // A body sliding onto a triangle keeps the side it had on a recent one in the same plane (of this mesh or the next section's).
        else if (sides.FindInPlane(normal, offset, step - SideMemorySteps, out bool inPlane)) below = inPlane;
        // On a curved surface (a loop's deck) the triangle ahead shares no plane with the one the body slid off; a
        // thin body pressed into the deck past its middle would read as behind it and be pushed on through.
        else if (sides.FindNearby(normal, offset, centre.ToV(), step - SideMemorySteps, out bool nearby)) below = nearby;
        // Past a convex edge the next face's plane runs back under the face the body rides on.
        else if (below && sides.InFrontOverConvexEdge(normal, tree.v0[t].ToV(), tree.v1[t].ToV(), tree.v2[t].ToV(), centre.ToV(), step - SideMemorySteps, pressed)) below = false;
        // Past a crest met for the first time, the face climbed to it may not have been touched a step or two ago: a
        // body thrown up it fast covers a metre a step. In front of a face near it that makes a convex edge with this
        // one, the body is out of the solid, though under this face's plane.
        else if (below && InFrontOfConvexNeighbour(t, centre, within, sides)) below = false;
        sides.Set(key, new MeshSide(below, step, normal, offset));
        return below;
    }

    /// <summary>
    /// Whether the body, remembered in front of triangle <paramref name="t"/> a step or two ago, has its middle behind
    /// it now: pressed wholly through it in a step (a limb yanked down by the body it hangs from, or thrown at a face
    /// faster than the contact could hold it), it lies clear of the face on its back and the closest points read as
    /// apart. Left so, the side would be forgotten and the body met afresh from behind, and held in the solid.
    /// </summary>
    private bool PassedThrough(RigidBody rb, int t, in JVector centre) =>
        JVector.Dot(centre - tree.v0[t], tree.normals[t]) < 0f && rb.Tag is PhysicsBody pb
        && pb.meshSides.TryGetValue(TriangleId(t), out var seen) && step - seen.step <= SideMemorySteps && !seen.below;

    /// <summary>
    /// Whether the body's middle is in front of a triangle near it (within <paramref name="within"/> of its plane, not
    /// remembered as having the body behind it, turned less than 60° from triangle <paramref name="t"/>)
    /// where each lies wholly on or behind the other's plane: a convex edge, where a point in front of either face is outside the solid.
    /// </summary>
    private bool InFrontOfConvexNeighbour(int t, in JVector centre, float within, MeshSideMemory sides)
    {
        var n = tree.normals[t];
        var at = tree.v0[t];
        foreach (int other in candidates)
        {
            if (other == t) continue;
            var m = tree.normals[other];
            // A crest, not a box's corner or a slab's two sides: beside a wall under a deck's edge, the body is not over the deck.
            if (JVector.Dot(m, n) < CrestDot) continue;
            var on = tree.v0[other];
            float height = JVector.Dot(centre - on, m);
            if (height <= 0f || height > within) continue;
            if (sides.TryGetValue(TriangleId(other), out var seen) && step - seen.step <= SideMemorySteps && seen.below) continue;
            if (!Behind(tree.v0[t], tree.v1[t], tree.v2[t], on, m) || !Behind(tree.v0[other], tree.v1[other], tree.v2[other], at, n)) continue;
            return true;
        }
        return false;
    }

    // Faces turned less than 60° apart meet at a crest.
    private const float CrestDot = 0.5f;

    // Every corner on or behind the plane through p with normal n, give or take a baked mesh's rounding.
    private static bool Behind(in JVector a, in JVector b, in JVector c, in JVector p, in JVector n) =>
        MathF.Max(JVector.Dot(a - p, n), MathF.Max(JVector.Dot(b - p, n), JVector.Dot(c - p, n))) <= MeshSideMemory.ConvexGap;

    /// <summary>
    /// Whether the body's point <paramref name="onShape"/>, <paramref name="gap"/> in front of triangle
    /// <paramref name="t"/>'s plane and beside the triangle, reaches the plane within the step on the triangle itself,
    /// closing on it by more than the body's own half size. A limb thrown along the ground at a slope rising from it
    /// lies beside the slope's faces until the step carries it in; met only then, it is met a step late with its middle
    /// already in the slope. A body closing by less than its size is met a step late too, but only its skin is in, and
    /// the contact pushes it out as it always has: what a vehicle's hull hitting a slope feels is left as it was.
    /// </summary>
    private bool MovesOnto(RigidBodyShape shape, RigidBody rb, int t, in JVector onShape, in JVector face, float gap, float dt)
    {
        if (!(gap > 0f)) return false;
        var motion = rb.Velocity + JVector.Cross(rb.AngularVelocity, onShape - rb.Position);
        float closing = -JVector.Dot(motion, face) * dt;
        if (closing < gap) return false;
        // The shape's own size: its world box is grown along its motion for the broad phase.
        shape.CalculateBoundingBox(rb.Orientation, rb.Position, out var own);
        if (closing < (own.Max - own.Min).Length() * 0.5f) return false;
        return Inside(t, onShape + motion * (gap / closing * dt));
    }

    /// <summary>How far apart a contact may be and still matter this step: what the body closes along the normal, plus a slop.</summary>
    private static float Reach(RigidBody rb, in JVector normal, float spin, float dt) =>
        (MathF.Max(JVector.Dot(rb.Velocity, normal), 0f) + spin) * dt + Slop;

    private static void Support(RigidBodyShape shape, in JQuaternion q, in JVector position, in JVector worldDirection, out JVector worldPoint)
    {
        var local = JVector.ConjugatedTransform(worldDirection, q);
        shape.SupportMap(local, out var p);
        worldPoint = JVector.Transform(p, q) + position;
    }

    /// <summary>On an edge or vertex whose every edge a neighbour shares (or inside the face).</summary>
    private bool AtInnerFeature(int t, in JVector p)
    {
        Barycentric(t, p, out float l0, out float l1, out float l2);
        byte shared = tree.sharedEdges[t];
        // Edge i runs from vertex i to vertex i + 1; it is near when the opposite vertex's weight is.
        if (l2 < FeatureTolerance && (shared & 1) == 0) return false;
        if (l0 < FeatureTolerance && (shared & 2) == 0) return false;
        if (l1 < FeatureTolerance && (shared & 4) == 0) return false;
        return true;
    }

    private bool Inside(int t, in JVector p)
    {
        Barycentric(t, p, out float l0, out float l1, out float l2);
        return l0 >= -FeatureTolerance && l1 >= -FeatureTolerance && l2 >= -FeatureTolerance;
    }

    private void Barycentric(int t, in JVector p, out float l0, out float l1, out float l2)
    {
        var a = tree.v0[t];
        var e0 = tree.v1[t] - a;
        var e1 = tree.v2[t] - a;
        var e2 = p - a;
        float d00 = JVector.Dot(e0, e0), d01 = JVector.Dot(e0, e1), d11 = JVector.Dot(e1, e1);
        float d20 = JVector.Dot(e2, e0), d21 = JVector.Dot(e2, e1);
        float denom = d00 * d11 - d01 * d01;
        if (MathF.Abs(denom) < 1e-20f)
        {
            l0 = 1f;
            l1 = l2 = 0f;
            return;
        }
        l1 = (d11 * d20 - d01 * d21) / denom;
        l2 = (d00 * d21 - d01 * d20) / denom;
        l0 = 1f - l1 - l2;
    }
}

/// <summary>A world-space triangle as a support map for Jitter2's convex tests.</summary>
internal readonly struct TriangleSupport : ISupportMappable
{
    private readonly JVector a, b, c;

    public TriangleSupport(in JVector a, in JVector b, in JVector c)
    {
        this.a = a;
        this.b = b;
        this.c = c;
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(a, direction), db = JVector.Dot(b, direction), dc = JVector.Dot(c, direction);
        result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
    }

    public void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3f);
}
