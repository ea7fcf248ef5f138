using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velkin.Engine.Simulation.Corners;
using Velkin.Engine.Simulation.Room;

namespace Velkin.Engine.Simulation;

/// <summary>
/// The engine module that owns the Jitter2 world. Each fixed step: bodies follow transforms written by
/// hand (teleports), wheels and joints prepare, the world steps single-threaded (identical runs give
/// identical results), dynamic poses are written back parents first, then contacts and triggers are
/// delivered. Every list is walked in registration order; pairs are delivered in collider-id order.
/// The per-body passes walk only the bodies that can change: those awake at a step's start or end (and one step
/// more after they fall asleep, so a shown pose lands on the final one), those moved by hand or through their
/// <see cref="Rigidbody"/> since the last step, and bodies below another body. A settled pile then costs its
/// passes nothing; the hand writes come from the transforms themselves (<see cref="IPoseListener"/>). What the passes
/// read of a walked body lies in its row (<see cref="BodyRow"/>), laid out in walk order while the walk stays as it is.
/// </summary>
internal sealed class PhysicsWorld : EngineModule, IPoseListener
{
    public static readonly PhysicsWorld Instance = new();

    private readonly List<PhysicsBody> bodies = new();
    private readonly List<PhysicsBody> writeOrder = new();
    private readonly List<PhysicsBody> walk = new();
    private bool walkDirty;
    // The walk's bodies as their passes read them, in walk order; laid out again after the walk changes.
    private BodyRow[] rows = new BodyRow[64];
    private int rowCount;
    private bool rowsValid;
    // Every row was awake at the last look (JoinAwake): none can leave the walk at the next step's start.
    private bool rowsAllAwake;
    // Awake bodies the walk never holds (static ones, the library's own), as the last look at every awake body found
    // them; forgotten when a body leaves the world.
    private readonly List<RigidBody> foreignAwake = new();
    private bool foreignKnown;
    // Never written: a velocity plus a force of nothing, as a pushed body's pass adds, turns a negative zero positive.
    private Vector3 noPush = Vector3.Zero;
    // Walked bodies for which the passes between steps can do anything (see AnyPoseShown); counted again after a change.
    private int poseWalkers;
    private bool poseWalkersDirty = true;
    private readonly List<PhysicsBody> touchedBodies = new();
    private readonly List<Transform> writtenTransforms = new();
    private readonly List<PhysicsBody> movedBodies = new();
    private long stepIndex;
    private readonly List<Collider> triggers = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly List<Joint> joints = new();
    private readonly List<Joint> projectionOrder = new();
    private bool jointsDirty = true;
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<(RigidBodyShape shape, Vector3 position, Quaternion rotation)> convexScratch = new();
    private readonly Dictionary<ulong, StaticMeshShape> meshes = new();
    private readonly List<StaticMeshShape> meshList = new();
    private readonly List<Collider> movedMeshes = new();
    private readonly MeshSeams seams = new();
    private readonly HashSet<(ulong shape, ulong mesh)> meshVisits = new();
    private bool orderDirty = true;
    private bool filtersDirty;
    private bool registered;
    private int idCounter;

    private World? world;

    public readonly PairFilter filter = new();
    private readonly OrderedDetection detection = new();
    private readonly BoxOnBoxContacts boxOnBox = new();
    public readonly ContactTracker contacts = new();
    public readonly TriggerTracker triggerTracker = new();

    public override int order => 100;

    /// <summary>Behaviours in the world with a collision callback; while there are none the contact pass gathers nothing.</summary>
    public int collisionListeners;

    /// <summary>Counts the world's resets, so a listener counted before one is not taken off the new count.</summary>
    public int listenerEpoch;

    public World? currentWorld => world;

    // Concrete lists, so walking them each step boxes no enumerator.
    public List<PhysicsBody> bodyList => bodies;

    public List<Collider> triggerList => triggers;

    public List<WheelCollider> wheelList => wheels;

    /// <summary>Non-static bodies the per-body passes walk this step, parents first.</summary>
    public List<PhysicsBody> walkList => walk;

    /// <summary>Bodies marked <see cref="PhysicsBody.moved"/> since the last trigger pass.</summary>
    public List<PhysicsBody> movedList => movedBodies;

    /// <summary>Static triangle meshes, in the order they were added.</summary>
    public List<StaticMeshShape> meshShapes => meshList;

    /// <summary>Length of the step being taken, for speculative mesh contacts.</summary>
    public float stepDt { get; private set; } = 1f / 60f;

    public static void EnsureRegistered()
    {
        if (Instance.registered) return;
        Instance.registered = true;
        Runtime.RegisterModule(Instance);
    }

    public World EnsureWorld()
    {
        EnsureRegistered();
        if (world is not null) return world;
        world = new World
        {
            BroadPhaseFilter = filter,
            Gravity = Physics.gravity.ToJ(),
            SubstepCount = Physics.substeps,
            // Mesh contacts are speculative already; more passes cost far more than they catch here.
            CcdIterations = 1,
        };
        world.DynamicTree.Filter = PairFilter.TreeFilter;
        OrderedDetection.SeedTree(world);
        ArbiterRoom.Reserve(world);
        IslandRoom.Reserve(world);
        return world;
    }

    public int NextId() => ++idCounter;

    public Collider? OwnerOf(ulong shapeId)
    {
        if (StaticMeshShape.IsTriangleId(shapeId)) return meshes.TryGetValue(StaticMeshShape.SerialOf(shapeId), out var m) ? m.owner : null;
        return shapeOwners.TryGetValue(shapeId, out var c) ? c : null;
    }

    public void FiltersChanged()
    {
        filtersDirty = true;
        filter.Changed();
    }

    public void HierarchyChanged() => orderDirty = true;

    public override void Reset()
    {
        world?.Dispose();
        world = null;
        detection.Forget();
        bodies.Clear();
        writeOrder.Clear();
        walk.Clear();
        walkDirty = false;
        Array.Clear(rows, 0, rowCount);
        rowCount = 0;
        rowsValid = false;
        rowsAllAwake = false;
        foreignAwake.Clear();
        foreignKnown = false;
        poseWalkersDirty = true;
        touchedBodies.Clear();
        foreach (var t in writtenTransforms) t.poseQueued = false;
        writtenTransforms.Clear();
        movedBodies.Clear();
        stepIndex = 0;
        triggers.Clear();
        wheels.Clear();
        joints.Clear();
        projectionOrder.Clear();
        jointsDirty = true;
        shapeOwners.Clear();
        meshes.Clear();
        meshList.Clear();
        seams.Clear();
        filter.Clear();
        contacts.Clear();
        triggerTracker.Clear();
        collisionListeners = 0;
        listenerEpoch++;
        orderDirty = true;
        filtersDirty = false;
        idCounter = 0;
        deferring = 0;
        deferred.Clear();
        prepared.Clear();
        Layers.Reset();
        Physics.ResetSettings();
    }

    // ---- colliders -------------------------------------------------------------------------

    public void Attach(Collider c)
    {
        if (c.isInWorld) return;
        var w = EnsureWorld();
        if (c.colliderId == 0) c.colliderId = NextId();
        c.layerCached = c.gameObject.layer;
        c.syncedStamp = c.transform.poseStamp;
        c.transform.poseListener = this;
        if (c is WheelCollider wheel)
        {
            c.attachedBody = FindRigidbody(c.transform)?.physicsBody;
            if (!wheels.Contains(wheel)) wheels.Add(wheel);
            return;
        }

        var rb = FindRigidbody(c.transform);
        PhysicsBody pb;
        if (rb?.physicsBody is { } owner)
        {
            pb = owner;
            RelativePose(pb.transform, c.transform, out c.bodyPosition, out c.bodyRotation);
            if (c.BuildTriangles(Vector3.One) is { Length: > 0 } && !rb.isKinematic)
                throw new InvalidOperationException($"MeshCollider on '{c.name}': a non-convex mesh cannot be part of the dynamic Rigidbody '{rb.name}'; set convex or make the body kinematic");
        }
        else
        {
            pb = new PhysicsBody(w.CreateRigidBody(), NextId(), c.transform, null);
            pb.body.MotionType = MotionType.Static;
            pb.body.Friction = Physics.defaultFriction;
            pb.TeleportToTransform();
            bodies.Add(pb);
            c.bodyPosition = Vector3.Zero;
            c.bodyRotation = Quaternion.Identity;
        }
        c.attachedBody = pb;
        MarkMoved(pb);
        pb.Add(c);
        BuildShapes(c, pb);
        if (c.isTriggerValue) triggers.Add(c);
        if (pb.rigidbody is { } body) body.UpdateMassProperties();
    }

    public void Detach(Collider c)
    {
        if (c is WheelCollider wheel)
        {
            wheels.Remove(wheel);
            c.attachedBody = null;
            return;
        }
        var pb = c.attachedBody;
        if (pb is null) return;
        RemoveShapes(c, pb);
        pb.Remove(c);
        c.attachedBody = null;
        triggers.Remove(c);
        if (pb.isStatic)
        {
            bodies.Remove(pb);
            Forget(pb);
            world?.Remove(pb.body);
        }
        else if (pb.rigidbody!.physicsBody == pb)
        {
            pb.rigidbody.UpdateMassProperties();
        }
    }

    /// <summary>Builds a collider's shapes again after its body's centre of mass moved: a triangle mesh re-baked, a box wrapped or unwrapped.</summary>
    public void RebuildShapes(Collider c)
    {
        var pb = c.attachedBody;
        if (pb is null) return;
        RemoveShapes(c, pb);
        BuildShapes(c, pb);
    }

    private void BuildShapes(Collider c, PhysicsBody pb)
    {
        var scale = Collider.AbsScale(c.transform);
        if (pb.isStatic)
        {
            if (c is MeshCollider { convex: false } mesh)
            {
                var tree = PreparedTreeFor(mesh, scale, take: true);
                mesh.builtAhead = tree is not null;
                if (tree is not null)
                {
                    AddMesh(c, pb, tree);
                    return;
                }
            }
            if (deferring > 0 && WorldTriangles(c, scale) is { } triangles)
            {
                if (triangles.Count > 0) AddDeferredMesh(c, pb, new List<(JVector a, JVector b, JVector c, int index)>(triangles));
                return;
            }
            if (BuildWorldTree(c, scale) is { } built)
            {
                if (built.tree is not null) AddMesh(c, pb, built.tree);
                return;
            }
        }
        var soup = c.BuildTriangles(scale);
        if (soup is not null)
        {
            if (soup.Length == 0) return;
            var com = pb.centerOfMass;
            for (int i = 0; i < soup.Length; i++)
            {
                ref var t = ref soup[i];
                t = new JTriangle(ToBody(t.V0, c, com), ToBody(t.V1, c, com), ToBody(t.V2, c, com));
            }
            var mesh = new TriangleMesh(soup, true);
            int count = mesh.Indices.Length;
            for (int i = 0; i < count; i++) c.shapes.Add(new ColliderTriangle(c, mesh, i));
        }
        else
        {
            convexScratch.Clear();
            c.BuildConvex(scale, convexScratch);
            foreach (var (shape, position, rotation) in convexScratch)
            {
                var cs = new ColliderShape(c, shape, position, rotation);
                cs.Place(c.bodyPosition, c.bodyRotation, pb.centerOfMass);
                c.placements.Add(cs);
                c.shapes.Add(cs.MakeProxy());
            }
        }
        foreach (var s in c.shapes)
        {
            pb.AddShape(s);
            shapeOwners[s.ShapeId] = c;
        }
    }

    /// <summary>A static mesh becomes one proxy over its own tree, joined at its borders to the meshes it meets.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void AddMesh(Collider c, PhysicsBody pb, MeshTree tree)
    {
        var mesh = new StaticMeshShape(c, pb.body, tree);
        c.meshShape = mesh;
        meshes[mesh.serial] = mesh;
        meshList.Add(mesh);
        seams.Add(mesh);
        world!.DynamicTree.AddProxy(mesh, false);
    }

    // A mesh switched on while deferring waits for its tree and its seams until its first use, or the deferral's end
    // if it is still in the world then; switched off before either, it never builds them.
    private void AddDeferredMesh(Collider c, PhysicsBody pb, List<(JVector a, JVector b, JVector c, int index)> triangles)
    {
        var mesh = new StaticMeshShape(c, pb.body, triangles, DeferredTreeBuilt);
        c.meshShape = mesh;
        meshes[mesh.serial] = mesh;
        meshList.Add(mesh);
        deferred.Add(mesh);
        world!.DynamicTree.AddProxy(mesh, false);
    }

    private int deferring;
    private readonly List<StaticMeshShape> deferred = new();

    /// <summary>
    /// From here to the matching <see cref="EndDeferringMeshTrees"/>, a static mesh switched on builds its triangle
    /// tree only when something first uses it: a copy woken up and switched off again at once (a pool's fresh copy)
    /// built a whole tree for a place it never stood in. Meshes still in the world at the end are built then, in the
    /// order they were switched on, so the world is as it would have been.
    /// </summary>
    public void BeginDeferringMeshTrees() => deferring++;

    public void EndDeferringMeshTrees()
    {
        if (deferring == 0 || --deferring > 0) return;
        foreach (var mesh in deferred) _ = mesh.tree;
        deferred.Clear();
    }

    private void DeferredTreeBuilt(StaticMeshShape mesh)
    {
        meshTreesBuilt++;
        seams.Add(mesh);
    }

    private readonly PreparedMeshTrees prepared = new();

    /// <summary>Builds and keeps the tree of a collider's geometry at that world pose and scale, for an activation there.</summary>
    internal void PrepareTree(MeshCollider c, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (WorldTriangles(c, scale, position, rotation) is not { Count: > 0 } triangles) return;
        meshTreesBuilt++;
        prepared.Add(c.vertexArray, c.triangleArray, position, rotation, scale, triangles);
    }

    /// <summary>The tree kept for a collider's geometry where it stands now, if any; <paramref name="take"/> hands it over.</summary>
    internal MeshTree? PreparedTreeFor(MeshCollider c, Vector3 scale, bool take) =>
        prepared.count == 0 ? null : prepared.Find(c.vertexArray, c.triangleArray, c.transform.position, c.transform.rotation, scale, take);

    /// <summary>Static triangle trees built, ahead of an activation or at one: a running count, read before and after.</summary>
    public long meshTreesBuilt { get; private set; }

    private readonly List<(Vector3 a, Vector3 b, Vector3 c, int index)> meshScratch = new();
    private readonly List<(JVector a, JVector b, JVector c, int index)> worldScratch = new();

    /// <summary>
    /// The static triangle tree of a collider's mesh where it stands now, in world space (tree null for a mesh of no
    /// triangles); null when the collider is no triangle mesh.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal (MeshTree? tree, int triangles)? BuildWorldTree(Collider c, Vector3 scale)
    {
        if (WorldTriangles(c, scale) is not { } triangles) return null;
        if (triangles.Count == 0) return (null, 0);
        meshTreesBuilt++;
        return (new MeshTree(triangles), triangles.Count);
    }

    // The collider's triangles where it stands now, in world space, in a scratch list; null when it is no triangle mesh.
    private List<(JVector a, JVector b, JVector c, int index)>? WorldTriangles(Collider c, Vector3 scale) =>
        WorldTriangles(c, scale, c.transform.position, c.transform.rotation);

    private List<(JVector a, JVector b, JVector c, int index)>? WorldTriangles(Collider c, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        meshScratch.Clear();
        worldScratch.Clear();
        if (!c.BuildIndexedTriangles(scale, meshScratch)) return null;
        foreach (var (a, b, cc, index) in meshScratch)
            worldScratch.Add(((position + Vector3.Transform(a, rotation)).ToJ(), (position + Vector3.Transform(b, rotation)).ToJ(), (position + Vector3.Transform(cc, rotation)).ToJ(), index));
        return worldScratch;
    }

    private static JVector ToBody(JVector v, Collider c, Vector3 com) =>
        (c.bodyPosition + Vector3.Transform(v.ToV(), c.bodyRotation) - com).ToJ();

    private void RemoveShapes(Collider c, PhysicsBody pb, bool keepTriggerPairs = false)
    {
        if (c.meshShape is { } mesh)
        {
            c.meshShape = null;
            world?.DynamicTree.RemoveProxy(mesh);
            if (mesh.treeBuilt) seams.Remove(mesh);
            deferred.Remove(mesh);
            meshes.Remove(mesh.serial);
            meshList.Remove(mesh);
        }
        foreach (var s in c.shapes)
        {
            shapeOwners.Remove(s.ShapeId);
            pb.RemoveShape(s);
        }
        c.shapes.Clear();
        c.placements.Clear();
        c.attachGeneration++;
        if (!keepTriggerPairs) triggerTracker.Forget(c);
    }

    private static Rigidbody? FindRigidbody(Transform start)
    {
        for (Transform? t = start; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.physicsBody is not null) return rb;
        }
        return null;
    }

    private static void RelativePose(Transform body, Transform child, out Vector3 position, out Quaternion rotation)
    {
        var inv = Quaternion.Inverse(body.rotation);
        position = Vector3.Transform(child.position - body.position, inv);
        rotation = Quaternion.Normalize(inv * child.rotation);
    }

    // ---- rigid bodies ----------------------------------------------------------------------

    public void AddRigidbody(Rigidbody rb)
    {
        if (rb.physicsBody is not null) return;
        var w = EnsureWorld();
        if (rb.stableId == 0) rb.stableId = NextId();
        var pb = new PhysicsBody(w.CreateRigidBody(), rb.stableId, rb.transform, rb);
        rb.physicsBody = pb;
        bodies.Add(pb);
        rb.transform.poseListener = this;
        MarkMoved(pb);
        Touch(pb);
        orderDirty = true;
        pb.TeleportToTransform();
        rb.ApplySettings(pb);
        foreach (var c in rb.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (!c.isInWorld || ReferenceEquals(c.attachedBody, pb)) continue;
            if (!ReferenceEquals(FindRigidbody(c.transform), rb)) continue;
            Detach(c);
            Attach(c);
        }
        rb.UpdateMassProperties();
        foreach (var j in joints) j.BodiesChanged(rb);
    }

    public void RemoveRigidbody(Rigidbody rb)
    {
        var pb = rb.physicsBody;
        if (pb is null) return;
        var attached = pb.colliderList.ToArray();
        rb.physicsBody = null;
        triggerTracker.Forget(rb);
        foreach (var c in attached) Detach(c);
        foreach (var wheel in wheels)
            if (ReferenceEquals(wheel.attachedBody, pb)) wheel.attachedBody = null;
        foreach (var j in joints) j.BodiesChanged(rb);
        bodies.Remove(pb);
        Forget(pb);
        orderDirty = true;
        world?.Remove(pb.body);
        foreach (var c in attached)
            if (c.enabledNow && !c.isDestroyed) Attach(c);
    }

    public void AddJoint(Joint j)
    {
        EnsureWorld();
        if (!joints.Contains(j)) joints.Add(j);
        jointsDirty = true;
    }

    public void RemoveJoint(Joint j)
    {
        joints.Remove(j);
        jointsDirty = true;
    }

    // ---- which bodies the passes walk ------------------------------------------------------

    public void PoseWritten(Transform t)
    {
        t.poseQueued = true;
        writtenTransforms.Add(t);
    }

    /// <summary>The next step syncs this body from its transform and its pending move, and walks it.</summary>
    public void Touch(PhysicsBody pb)
    {
        if (pb.touched) return;
        pb.touched = true;
        touchedBodies.Add(pb);
    }

    public void MarkMoved(PhysicsBody pb)
    {
        if (pb.moved) return;
        pb.moved = true;
        movedBodies.Add(pb);
    }

    public void ClearMoved()
    {
        foreach (var pb in movedBodies) pb.moved = false;
        movedBodies.Clear();
    }

    // A body leaving the world leaves every list it was waiting in.
    private void Forget(PhysicsBody pb)
    {
        foreignAwake.Clear();
        foreignKnown = false;
        if (pb.touched) touchedBodies.Remove(pb);
        if (pb.moved) movedBodies.Remove(pb);
        if (pb.inWalk)
        {
            InvalidateRows();
            walk.Remove(pb);
            poseWalkersDirty = true;
        }
        pb.touched = pb.moved = pb.inWalk = false;
    }

    /// <summary>Transforms written by hand since the last step: the bodies on them, or whose colliders they carry, are touched.</summary>
    private void TakeWrittenTransforms()
    {
        for (int i = 0; i < writtenTransforms.Count; i++)
        {
            var t = writtenTransforms[i];
            t.poseQueued = false;
            foreach (var c in t.gameObject.componentList)
            {
                if (c is Collider collider && collider.attachedBody is { } owner) Touch(owner);
                else if (c is Rigidbody rb && rb.physicsBody is { } own) Touch(own);
            }
        }
        writtenTransforms.Clear();
    }

    /// <summary>
    /// Before the step: the bodies awake at the last step's start or end stay, touched and awake ones join. A body
    /// woken now (Jitter2 wakes it as the step starts) joins at <see cref="JoinAwake"/> after the step.
    /// </summary>
    private void BuildWalk(World w)
    {
        stepIndex++;
        if (!AllStay()) LeaveWalk();
        foreach (var pb in touchedBodies)
            if (!pb.isStatic && !pb.inWalk) Join(pb);
        JoinAwake(w);
        EnsureRows();
        // What moved or pushed a body is read from it in this step's passes.
        foreach (var pb in touchedBodies)
        {
            pb.touched = false;
            if (pb.inWalk) rows[pb.walkIndex].touched = true;
        }
        touchedBodies.Clear();
    }

    // Whether every walked body stays: each nested or awake at the last step's start or end, read off the rows.
    private bool AllStay()
    {
        if (!rowsValid) return false;
        if (rowsAllAwake) return true;
        var laid = rows.AsSpan(0, rowCount);
        for (int i = 0; i < laid.Length; i++)
            if (!laid[i].nested && laid[i].awakeSeen < stepIndex - 1) return false;
        return true;
    }

    private void LeaveWalk()
    {
        InvalidateRows();
        int kept = 0;
        for (int i = 0; i < walk.Count; i++)
        {
            var pb = walk[i];
            if (pb.nested || pb.awakeSeen >= stepIndex - 1) walk[kept++] = pb;
            else pb.inWalk = false;
        }
        walk.RemoveRange(kept, walk.Count - kept);
    }

    /// <summary>
    /// Marks the walked bodies awake now. While those and the awake bodies the walk never holds, still awake, are as
    /// many as the world's awake bodies, none has woken outside the walk and the rows stand; else every awake body is
    /// looked at and the ones not walked join.
    /// </summary>
    private void JoinAwake(World w)
    {
        if (rowsValid)
        {
            int awake = 0;
            var laid = rows.AsSpan(0, rowCount);
            for (int i = 0; i < laid.Length; i++)
            {
                ref var r = ref laid[i];
                if (!r.data.Data.IsActive) continue;
                r.awakeSeen = stepIndex;
                awake++;
            }
            if (foreignKnown && awake + foreignAwake.Count == w.RigidBodies.ActiveCount && AllAwake(foreignAwake))
            {
                rowsAllAwake = awake == rowCount;
                return;
            }
            InvalidateRows();
        }
        foreignAwake.Clear();
        foreignKnown = true;
        foreach (var body in w.RigidBodies.Active)
        {
            if (body.Tag is not PhysicsBody pb || pb.isStatic)
            {
                foreignAwake.Add(body);
                continue;
            }
            pb.awakeSeen = stepIndex;
            if (!pb.inWalk) Join(pb);
        }
        if (!walkDirty) return;
        walk.Sort(ByWriteIndex);
        walkDirty = false;
    }

    private static bool AllAwake(List<RigidBody> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsActive) return false;
        return true;
    }

    private void Join(PhysicsBody pb)
    {
        InvalidateRows();
        pb.inWalk = true;
        walk.Add(pb);
        walkDirty = true;
        poseWalkersDirty = true;
    }

    // ---- the walk's rows --------------------------------------------------------------------

    private void EnsureRows()
    {
        if (rowsValid) return;
        if (rows.Length < walk.Count) rows = new BodyRow[Math.Max(walk.Count, rows.Length * 2)];
        for (int k = 0; k < walk.Count; k++)
        {
            var pb = walk[k];
            pb.walkIndex = k;
            rows[k].Load(pb);
        }
        rowCount = walk.Count;
        rowsValid = true;
    }

    // Before the walk changes: the rows' own values go back to their bodies, and the rows let them go.
    private void InvalidateRows()
    {
        if (!rowsValid) return;
        var laid = rows.AsSpan(0, rowCount);
        for (int k = 0; k < laid.Length; k++) laid[k].Return();
        laid.Clear();
        rowCount = 0;
        rowsValid = false;
        rowsAllAwake = false;
    }

    /// <summary>A setting a walked body's row copies changed: the row copies it again.</summary>
    public void RowChanged(PhysicsBody pb)
    {
        if (rowsValid && pb.inWalk) rows[pb.walkIndex].Copy(pb);
    }

    public void StampChanged(PhysicsBody pb)
    {
        if (rowsValid) rows[pb.walkIndex].syncedStamp = pb.syncedStamp;
    }

    /// <summary>The body's velocities and centre as the last step began, from its row while it has one.</summary>
    public void PreStepMotion(PhysicsBody pb, out Vector3 velocity, out Vector3 angularVelocity, out Vector3 centre)
    {
        if (rowsValid && pb.inWalk)
        {
            ref var r = ref rows[pb.walkIndex];
            (velocity, angularVelocity, centre) = (r.preStepVelocity, r.preStepAngularVelocity, r.preStepCentre);
            return;
        }
        (velocity, angularVelocity, centre) = (pb.preStepVelocity, pb.preStepAngularVelocity, pb.preStepCentre);
    }

    /// <summary>A body's interpolation changed: the passes between steps look at the walk again.</summary>
    public void PosePassesChanged() => poseWalkersDirty = true;

    /// <summary>
    /// Whether the passes between steps have a body to look at: one below another body (an ancestor's write moves it),
    /// one interpolated or extrapolated, or one showing such a pose. Any other body's transform is where the last step
    /// wrote it or was written by hand, and both passes leave it so; a pile of them then costs these passes nothing.
    /// </summary>
    private bool AnyPoseShown()
    {
        EnsureOrder();
        if (poseWalkersDirty)
        {
            poseWalkers = 0;
            foreach (var pb in walk)
                if (pb.nested || pb.shownBetweenSteps || pb.rigidbody!.interpolation != RigidbodyInterpolation.None) poseWalkers++;
            poseWalkersDirty = false;
        }
        return poseWalkers > 0;
    }

    private static readonly Comparison<PhysicsBody> ByWriteIndex = static (a, b) => a.writeIndex.CompareTo(b.writeIndex);

    // ---- the step --------------------------------------------------------------------------

    /// <summary>
    /// A shape meets a mesh once a step: the pre-step reach and Jitter2's passes (continuous collision
    /// runs several) would otherwise test the same triangles again.
    /// </summary>
    public bool FirstMeshVisit(RigidBodyShape shape, StaticMeshShape mesh) => meshVisits.Add((shape.ShapeId, mesh.serial));

    public override void FixedStep(float dt)
    {
        var w = world;
        if (w is null || dt <= 0f) return;
        // Before anything changes the contacts: a listener that came while the pass was idle finds them as
        // the last step left them, so what was touching then stays rather than enters.
        contacts.CatchUp(this);
        meshVisits.Clear();
        stepDt = dt / Math.Max(Physics.substeps, 1);
        bool refilter = filtersDirty;
        if (filtersDirty) PurgeRejectedContacts();
        SyncFromTransforms(dt);
        EnsureOrder();
        foreach (var j in joints) j.EnsureBuilt(w);
        // Only bodies with wheels are read: counting from zero on those is enough.
        foreach (var wheel in wheels)
            if (wheel.attachedBody is { } wb) wb.wheelCount = 0;
        foreach (var wheel in wheels)
            if (wheel.attachedBody is { } wb) wb.wheelCount++;
        foreach (var wheel in wheels) wheel.PreStep(dt);
        // After the wheels, whose forces touch the bodies they push.
        BuildWalk(w);
        ApplyForces(dt);
        w.Gravity = Physics.gravity.ToJ();
        w.SubstepCount = Physics.substeps;
        if (w.SolverIterations.solver != Physics.defaultSolverIterations) w.SolverIterations = (Physics.defaultSolverIterations, w.SolverIterations.relaxation);
        StaticMeshShape.step++;
        ReachMeshes(w);
        if (detection.Run(w, filter))
        {
            boxOnBox.Add(this, w, rows.AsSpan(0, rowCount), stepDt);
            filter.detectedBeforeStep = detection.discoveringContinuous;
            try
            {
                detection.HoldPairs(w);
                w.Step(dt, false);
            }
            finally
            {
                detection.GivePairsBack();
                filter.detectedBeforeStep = null;
            }
        }
        else w.Step(dt, false);
        ProjectJoints();
        WriteBack();
        foreach (var wheel in wheels) wheel.PostStep(dt);
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            j.AfterStep(dt / w.SubstepCount);
            if (i < joints.Count && !ReferenceEquals(joints[i], j)) i--;
        }
        contacts.Update(this);
        triggerTracker.Update(this, refilter);
    }

    // One pass a body: its pose before the step, then its forces (which change only its own velocity). A plain body
    // nobody pushed has only its drag, which its row holds.
    private void ApplyForces(float dt)
    {
        var laid = rows.AsSpan(0, rowCount);
        for (int k = 0; k < laid.Length; k++)
        {
            ref var r = ref laid[k];
            ref var data = ref r.data.Data;
            if (r.plain && !r.touched) Drag(ref r, ref data, dt);
            else
            {
                BodyPrefetch.Ahead(walk, k);
                var pb = r.body;
                var rb = pb.rigidbody!;
                if (rb.interpolation != RigidbodyInterpolation.None)
                {
                    pb.previousPivot = pb.pivotPosition;
                    pb.previousRotation = pb.rotation;
                }
                rb.ApplyForcesAndDrag(pb, dt);
                r.touched = false;
            }
            r.preStepVelocity = data.Velocity.ToV();
            r.preStepAngularVelocity = data.AngularVelocity.ToV();
            r.preStepCentre = data.Position.ToV();
            if (r.remembersMeshSides && r.body.meshSideCount > PhysicsBody.MeshSidesKept) ForgetOldSides(r.body);
        }
    }

    // As Rigidbody.ApplyForcesAndDrag does for a body with no force or torque waiting, to the bit.
    private void Drag(ref BodyRow r, ref RigidBodyData data, float dt)
    {
        if (!data.IsActive) return;
        var v = data.Velocity.ToV() + noPush;
        var w = data.AngularVelocity.ToV();
        if (v.LengthSquared() < r.linearSleep * r.linearSleep && w.LengthSquared() < r.angularSleep * r.angularSleep) return;
        v *= MathF.Max(0f, 1f - r.drag * dt);
        w *= MathF.Max(0f, 1f - r.angularDrag * dt);
        var b = r.body.body;
        b.Velocity = v.ToJ();
        b.AngularVelocity = w.ToJ();
    }

    /// <summary>
    /// Jitter2 pairs a body with a mesh only once their boxes touch, too late for a body fast enough to
    /// cross the surface within a step: such bodies get their speculative mesh contacts here, before it.
    /// </summary>
    private void ReachMeshes(World w)
    {
        if (meshList.Count == 0) return;
        float dt = stepDt;
        foreach (var pb in walk)
        {
            if (!pb.body.IsActive || pb.body.MotionType != MotionType.Dynamic) continue;
            float travel = pb.body.Velocity.Length() * dt;
            if (travel < FastTravel) continue;
            foreach (var c in pb.colliderList)
            {
                if (!c.isSolid) continue;
                foreach (var shape in c.shapes)
                {
                    var box = shape.WorldBoundingBox;
                    var grown = new JVector(travel, travel, travel);
                    var swept = new JBoundingBox(box.Min - grown, box.Max + grown);
                    foreach (var mesh in meshList)
                        if (Touch(mesh.WorldBoundingBox, swept) && filter.Accepts(mesh.owner, c) && FirstMeshVisit(shape, mesh)) mesh.Collide(shape, w, dt);
                }
            }
        }
    }

    private const float FastTravel = 0.05f;

    private static void ForgetOldSides(PhysicsBody pb) => pb.meshSides.ForgetBefore(StaticMeshShape.step - StaticMeshShape.SideMemorySteps);

    private static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>
    /// Bodies that ask for it show a pose between (or past) their steps, so frames without a step still move.
    /// What is shown is presentation only: <see cref="BeforeFixedSteps"/> puts the simulated poses back.
    /// </summary>
    public override void AfterFixedSteps(float alpha)
    {
        if (world is null || !AnyPoseShown()) return;
        MarkUntouched();
        foreach (var pb in walk)
        {
            var rb = pb.rigidbody!;
            if (!pb.untouched || rb.isKinematic) continue;
            if (rb.interpolation == RigidbodyInterpolation.None || !pb.hasPoses)
            {
                // Carried along by an interpolated ancestor: it stays where the simulation has it.
                if (pb.transform.poseStamp != pb.syncedStamp) WritePose(pb, pb.pivotPosition, pb.rotation);
                continue;
            }
            Vector3 position;
            Quaternion rotation;
            if (rb.interpolation == RigidbodyInterpolation.Interpolate)
            {
                position = Vector3.Lerp(pb.previousPivot, pb.lastPivot, alpha);
                rotation = Quaternion.Slerp(pb.previousRotation, pb.lastRotation, alpha);
            }
            else
            {
                float ahead = alpha * Time.fixedDeltaTime;
                position = pb.lastPivot + pb.body.Velocity.ToV() * ahead;
                var w = pb.body.AngularVelocity.ToV();
                float angle = w.Length() * ahead;
                rotation = angle > 1e-6f ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * pb.lastRotation) : pb.lastRotation;
            }
            WritePose(pb, position, rotation);
            pb.shownBetweenSteps = true;
        }
    }

    /// <summary>
    /// Before a frame's steps, transforms that show a pose between steps (and bodies they carry) return to the
    /// simulated pose, so FixedUpdate, wheels, triggers and the hand-move check all read the simulation.
    /// </summary>
    public override void BeforeFixedSteps()
    {
        if (world is null || !AnyPoseShown()) return;
        MarkUntouched();
        foreach (var pb in walk)
        {
            bool shown = pb.shownBetweenSteps;
            pb.shownBetweenSteps = false;
            if (!pb.untouched || pb.rigidbody!.isKinematic) continue;
            if (!shown && pb.transform.poseStamp == pb.syncedStamp) continue;
            WritePose(pb, pb.pivotPosition, pb.rotation);
        }
    }

    // Decided for every body before any is written: writing a parent changes its children's stamps.
    private void MarkUntouched()
    {
        EnsureOrder();
        foreach (var pb in walk) pb.untouched = pb.transform.poseStamp == pb.syncedStamp;
    }

    private static void WritePose(PhysicsBody pb, Vector3 position, Quaternion rotation)
    {
        var t = pb.transform;
        t.SetWorldPoseFromPhysics(position, rotation);
        pb.syncedStamp = t.poseStamp;
        SyncColliderStamps(pb);
    }

    // By index: the list's enumerator is not inlined for reference types, and this runs for every awake body. A
    // collider on the body's own transform is never compared with its stamp (SyncBodies), so only the others are stamped.
    private static void SyncColliderStamps(PhysicsBody pb)
    {
        if (pb.offBodyColliders is not { } colliders) return;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.syncedStamp = c.transform.poseStamp;
        }
    }

    private void SyncFromTransforms(float dt)
    {
        TakeWrittenTransforms();
        SyncBodies(dt);
        // A moved static mesh is baked in world space: build it again where it now stands. Its trigger pairs
        // stay, so the pass after the step sees what it left and sends the exits.
        foreach (var c in movedMeshes)
        {
            if (c.attachedBody is not { } pb) continue;
            RemoveShapes(c, pb, keepTriggerPairs: true);
            BuildShapes(c, pb);
        }
        movedMeshes.Clear();
    }

    // Only touched bodies: one neither written by hand nor moved through its Rigidbody has nothing to sync.
    private void SyncBodies(float dt)
    {
        for (int i = 0; i < touchedBodies.Count; i++)
        {
            var pb = touchedBodies[i];
            var t = pb.transform;
            if (pb.isStatic)
            {
                if (t.poseStamp == pb.syncedStamp) continue;
                pb.TeleportToTransform();
                MarkMoved(pb);
                foreach (var c in pb.colliderList)
                    if (c.meshShape is not null) movedMeshes.Add(c);
                continue;
            }
            var rb = pb.rigidbody!;
            if (t.poseStamp != pb.syncedStamp)
            {
                pb.TeleportToTransform();
                MarkMoved(pb);
                pb.body.SetActivationState(true);
            }
            if (OffBodyCollidersMoved(pb)) rb.UpdateMassProperties();
            if (!rb.hasPendingMove) continue;
            MarkMoved(pb);
            if (rb.isKinematic)
            {
                // Sweep over the step with a velocity, so dynamic bodies in the way are pushed.
                var target = rb.pendingPosition + Vector3.Transform(pb.centerOfMass, rb.pendingRotation);
                pb.body.Velocity = ((target - pb.body.Position.ToV()) / dt).ToJ();
                var delta = Quaternion.Normalize(rb.pendingRotation * Quaternion.Inverse(pb.rotation));
                if (delta.W < 0f) delta = Quaternion.Negate(delta);
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                float s = MathF.Sqrt(MathF.Max(1f - delta.W * delta.W, 0f));
                var axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
                pb.body.AngularVelocity = (axis * (angle / dt)).ToJ();
                pb.body.SetActivationState(true);
            }
            else
            {
                rb.hasPendingMove = false;
                pb.Teleport(rb.pendingPosition, rb.pendingRotation);
                t.SetWorldPoseFromPhysics(rb.pendingPosition, rb.pendingRotation);
                pb.syncedStamp = t.poseStamp;
                pb.body.SetActivationState(true);
            }
        }
    }

    // Colliders below the body whose place on it changed since the last step: their new places are kept.
    private static bool OffBodyCollidersMoved(PhysicsBody pb)
    {
        if (pb.offBodyColliders is not { } colliders) return false;
        bool moved = false;
        foreach (var c in colliders)
        {
            if (c.transform.poseStamp == c.syncedStamp) continue;
            c.syncedStamp = c.transform.poseStamp;
            RelativePose(pb.transform, c.transform, out var p, out var q);
            if (Vector3.DistanceSquared(p, c.bodyPosition) < 1e-10f && MathF.Abs(Quaternion.Dot(q, c.bodyRotation)) > 1f - 1e-7f) continue;
            c.bodyPosition = p;
            c.bodyRotation = q;
            moved = true;
        }
        return moved;
    }

    private void EnsureOrder()
    {
        if (orderDirty) RebuildOrder();
    }

    // Apart from EnsureOrder: the sort's closure would otherwise be allocated on every call.
    private void RebuildOrder()
    {
        InvalidateRows();
        writeOrder.Clear();
        foreach (var pb in bodies)
            if (!pb.isStatic) writeOrder.Add(pb);
        var depths = writeOrder.ToDictionary(pb => pb, pb => pb.Depth());
        writeOrder.Sort((a, b) => depths[a] != depths[b] ? depths[a].CompareTo(depths[b]) : a.id.CompareTo(b.id));
        walk.Clear();
        for (int i = 0; i < writeOrder.Count; i++)
        {
            var pb = writeOrder[i];
            pb.writeIndex = i;
            pb.nested = HasBodyAbove(pb);
            if (!pb.inWalk && !pb.nested) continue;
            pb.inWalk = true;
            walk.Add(pb);
        }
        walkDirty = false;
        poseWalkersDirty = true;
        orderDirty = false;
        jointsDirty = true;
    }

    private static bool HasBodyAbove(PhysicsBody pb)
    {
        for (var t = pb.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Rigidbody>()?.physicsBody is not null) return true;
        return false;
    }

    /// <summary>Sockets opened by a hard hit are closed root first, so a limb lands on its parent's corrected pose.</summary>
    private void ProjectJoints()
    {
        if (joints.Count == 0) return;
        if (jointsDirty) RebuildProjectionOrder();
        foreach (var j in projectionOrder) j.Project();
    }

    private void RebuildProjectionOrder()
    {
        projectionOrder.Clear();
        projectionOrder.AddRange(joints);
        var depths = projectionOrder.ToDictionary(j => j, j => j.depth);
        // Stable: equal depths keep the order they were added in.
        var ordered = projectionOrder.OrderBy(j => depths[j]).ToList();
        projectionOrder.Clear();
        projectionOrder.AddRange(ordered);
        jointsDirty = false;
    }

    private void WriteBack()
    {
        EnsureOrder();
        JoinAwake(world!);
        EnsureRows();
        var laid = rows.AsSpan(0, rowCount);
        for (int k = 0; k < laid.Length; k++)
        {
            ref var r = ref laid[k];
            if (r.plain)
            {
                BodyPrefetch.Transform(laid, k);
                WritePlain(ref r);
                continue;
            }
            BodyPrefetch.Ahead(walk, k);
            var pb = r.body;
            var rb = pb.rigidbody!;
            var t = pb.transform;
            if (rb.isKinematic)
            {
                if (rb.hasPendingMove)
                {
                    rb.hasPendingMove = false;
                    pb.Teleport(rb.pendingPosition, rb.pendingRotation);
                    rb.AfterKinematicMove(pb);
                    t.SetWorldPoseFromPhysics(rb.pendingPosition, rb.pendingRotation);
                    pb.syncedStamp = t.poseStamp;
                }
                else if (t.poseStamp != pb.syncedStamp)
                {
                    // Moved by an ancestor's write-back: follow now so queries after the step see it.
                    pb.TeleportToTransform();
                    MarkMoved(pb);
                }
                else if (!pb.moved && pb.body.IsActive && ++pb.idleSteps > 2)
                {
                    // A kinematic body left standing sleeps like the static world: parked pools at one
                    // point then cost the broad phase nothing. Moving it wakes it.
                    pb.body.SetActivationState(false);
                }
                if (pb.moved) pb.idleSteps = 0;
                continue;
            }
            var b = pb.body;
            // A sleeper nobody moved has nothing to write: its pose and its last poses stand as they were. One that
            // fell asleep in this step was awake at its start: its final pose is written, and shown from then on.
            bool sleptThrough = !b.IsActive && r.awakeSeen < stepIndex;
            if (sleptThrough && t.poseStamp == pb.syncedStamp && (pb.hasPoses || rb.interpolation == RigidbodyInterpolation.None)) continue;
            var w = b.AngularVelocity.ToV();
            float max = rb.maxAngularVelocity;
            if (w.LengthSquared() > max * max) b.AngularVelocity = (w * (max / w.Length())).ToJ();
            pb.GetPose(out var pivot, out var rotation);
            if (rb.interpolation != RigidbodyInterpolation.None)
            {
                pb.lastPivot = pivot;
                pb.lastRotation = rotation;
                if (!pb.hasPoses)
                {
                    pb.previousPivot = pb.lastPivot;
                    pb.previousRotation = pb.lastRotation;
                    pb.hasPoses = true;
                }
            }
            if (sleptThrough && t.poseStamp == pb.syncedStamp) continue;
            t.SetWorldPoseFromPhysics(pivot, rotation);
            pb.syncedStamp = t.poseStamp;
            SyncColliderStamps(pb);
        }
    }

    // The dynamic body's write-back below for a plain body, from its row: a sleeper nobody moved has nothing to write,
    // one that fell asleep in this step writes its final pose.
    private void WritePlain(ref BodyRow r)
    {
        ref var data = ref r.data.Data;
        var t = r.transform;
        if (!data.IsActive && r.awakeSeen < stepIndex && t.poseStamp == r.syncedStamp) return;
        var w = data.AngularVelocity.ToV();
        float max = r.maxAngularVelocity;
        if (w.LengthSquared() > max * max) r.body.body.AngularVelocity = (w * (max / w.Length())).ToJ();
        PhysicsBody.PoseOf(ref data, r.centerOfMass, out var pivot, out var rotation);
        t.SetWorldPoseFromPhysics(pivot, rotation);
        if (t.poseStamp != r.syncedStamp) r.body.syncedStamp = t.poseStamp;
        if (r.hasOffBodyColliders) SyncColliderStamps(r.body);
    }

    /// <summary>After a matrix, layer or ignore change, drops contacts the filter now rejects, so nothing keeps pushing.</summary>
    private void PurgeRejectedContacts()
    {
        filtersDirty = false;
        var w = world;
        if (w is null) return;
        var doomed = new List<Arbiter>();
        foreach (var pb in bodies)
        {
            if (pb.isStatic) continue;
            foreach (var arbiter in pb.body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                var a = OwnerOf(data.Key.Key1);
                var b = OwnerOf(data.Key.Key2);
                if (a is not null && b is not null && !filter.Accepts(a, b)) doomed.Add(arbiter);
            }
        }
        foreach (var arbiter in doomed.Distinct()) w.Remove(arbiter);
    }
}
