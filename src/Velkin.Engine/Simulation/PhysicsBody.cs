using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velkin.Engine.Simulation;

/// <summary>
/// One Jitter2 body and the colliders on it: either a <see cref="Rigidbody"/>'s body, or the static body
/// of a collider with no rigid body above it. Jitter2's body position is the centre of mass; the
/// engine's pivot is the transform, and <see cref="centerOfMass"/> is the offset between them.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly List<Collider> colliders = new();
    private List<Collider>? offBody;

    public PhysicsBody(RigidBody body, int id, Transform transform, Rigidbody? rigidbody)
    {
        this.body = body;
        this.id = id;
        this.transform = transform;
        this.rigidbody = rigidbody;
        body.Tag = this;
    }

    public RigidBody body { get; }

    public int id { get; }

    public Transform transform { get; }

    public Rigidbody? rigidbody { get; }

    public List<Collider> colliderList => colliders;

    /// <summary>
    /// The colliders on a transform other than the body's own, in the order they came: only their poses can part from
    /// the body's, so only they are checked and stamped after a write. Null while there are none, as for most bodies:
    /// a write then reads no list.
    /// </summary>
    public List<Collider>? offBodyColliders => offBody;

    /// <summary>Centre of mass in the pivot's frame (unscaled).</summary>
    public Vector3 centerOfMass
    {
        get => centreValue;
        set
        {
            centreValue = value;
            PhysicsWorld.Instance.RowChanged(this);
        }
    }

    private Vector3 centreValue;

    /// <summary>The transform's <see cref="Transform.poseStamp"/> when the physics last synced it.</summary>
    public long syncedStamp
    {
        get => stampValue;
        set
        {
            stampValue = value;
            if (inWalk) PhysicsWorld.Instance.StampChanged(this);
        }
    }

    private long stampValue = long.MinValue;

    public Vector3 preStepVelocity, preStepAngularVelocity, preStepCentre;
    /// <summary>
    /// Which side of each nearby mesh triangle the body is on, and the step it was last near it: a thin body
    /// pressed into a face keeps being pushed back out the side it came from, even once its middle has crossed.
    /// Forgotten when the body is put somewhere by hand (not when a joint projects it). Made at its full size when
    /// first needed (the step trims it past <see cref="MeshSidesKept"/>): growing it as a body meets new triangles
    /// would allocate now and then for a minute of driving, and static bodies never need one.
    /// </summary>
    public MeshSideMemory meshSides
    {
        get
        {
            if (sides is not null) return sides;
            sides = new MeshSideMemory(MeshSidesKept * 3 / 2);
            PhysicsWorld.Instance.RowChanged(this);
            return sides;
        }
    }

    public bool hasMeshSides => sides is not null;

    private MeshSideMemory? sides;

    /// <summary>Past this many remembered triangles, the step forgets those it has not been near lately.</summary>
    public const int MeshSidesKept = 64;

    public int meshSideCount => sides?.count ?? 0;

    public void ForgetMeshSides() => sides?.Clear();

    public bool detectCollisions = true;

    /// <summary>Placed, teleported or given a collider since the last trigger pass: its pairs are looked at again (<see cref="PhysicsWorld.MarkMoved"/>).</summary>
    public bool moved;

    /// <summary>Moved by hand or through its <see cref="Rigidbody"/> since the last step: the next step syncs it and walks it.</summary>
    public bool touched;

    /// <summary>In the world's list of bodies its per-body passes walk (<see cref="PhysicsWorld.walkList"/>).</summary>
    public bool inWalk;

    /// <summary>The last step at whose start or end the body was awake.</summary>
    public long awakeSeen = long.MinValue;

    /// <summary>Place in the write order: the walk keeps it, parents first.</summary>
    public int writeIndex;

    /// <summary>Place in the walk, and of its row, while the walk is as its rows were laid out.</summary>
    public int walkIndex;

    /// <summary>Below another body in the hierarchy: its parent's writes move it, so it is walked asleep or not.</summary>
    public bool nested;

    /// <summary>Steps a kinematic body has stood still.</summary>
    public int idleSteps;

    /// <summary>Wheels on this body, counted each step to share the body's weight.</summary>
    public int wheelCount;

    /// <summary>Pivot pose before and after the last step, for interpolated transforms.</summary>
    public Vector3 previousPivot, lastPivot;
    public Quaternion previousRotation = Quaternion.Identity, lastRotation = Quaternion.Identity;
    public bool hasPoses;

    /// <summary>The transform shows a pose between steps, not the body's own.</summary>
    public bool shownBetweenSteps;

    /// <summary>Scratch of the pose passes: the transform was not moved by hand since the physics last wrote it.</summary>
    public bool untouched;

    public bool isStatic => rigidbody is null;

    public void Add(Collider c)
    {
        colliders.Add(c);
        if (ReferenceEquals(c.transform, transform)) return;
        (offBody ??= new()).Add(c);
        PhysicsWorld.Instance.RowChanged(this);
    }

    public void Remove(Collider c)
    {
        colliders.Remove(c);
        if (offBody is null || !offBody.Remove(c) || offBody.Count > 0) return;
        offBody = null;
        PhysicsWorld.Instance.RowChanged(this);
    }

    public Vector3 pivotPosition => body.Position.ToV() - Vector3.Transform(centerOfMass, body.Orientation.ToQ());

    /// <summary>Pivot and rotation in one read of the body.</summary>
    public void GetPose(out Vector3 pivot, out Quaternion rot) => PoseOf(ref body.Data, centerOfMass, out pivot, out rot);

    public static void PoseOf(ref RigidBodyData data, Vector3 centerOfMass, out Vector3 pivot, out Quaternion rot)
    {
        rot = data.Orientation.ToQ();
        pivot = centerOfMass == Vector3.Zero ? data.Position.ToV() : data.Position.ToV() - Vector3.Transform(centerOfMass, rot);
    }

    public Quaternion rotation => body.Orientation.ToQ();

    /// <summary>Places the Jitter2 body so that its pivot lands on the given pose.</summary>
    public void Teleport(Vector3 pivot, Quaternion rot)
    {
        body.Orientation = rot.ToJ();
        body.Position = (pivot + Vector3.Transform(centerOfMass, rot)).ToJ();
    }

    public void TeleportToTransform()
    {
        Teleport(transform.position, transform.rotation);
        syncedStamp = transform.poseStamp;
        ForgetMeshSides();
    }

    /// <summary>Velocity of a world point moving with the body, after the last step.</summary>
    public Vector3 PointVelocity(Vector3 worldPoint)
    {
        var r = worldPoint - body.Position.ToV();
        return body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), r);
    }

    public void AddShape(RigidBodyShape shape) => body.AddShape(shape, MassInertiaUpdateMode.Preserve);

    public void RemoveShape(RigidBodyShape shape) => body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);

    /// <summary>Depth in the hierarchy: write-back goes parents first, so a child's pose is written last.</summary>
    public int Depth()
    {
        int d = 0;
        for (var t = transform.parent; t is not null; t = t.parent) d++;
        return d;
    }
}
