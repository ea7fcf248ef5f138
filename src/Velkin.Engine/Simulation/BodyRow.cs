using Jitter2.Dynamics;
using Jitter2.Unmanaged;

namespace Velkin.Engine.Simulation;

/// <summary>
/// What the passes before and after the step read of one walked body, kept side by side in walk order
/// (<see cref="PhysicsWorld"/>'s rows): a plain body's passes then read its row and the library's data and write its
/// transform, where they read its engine body, rigid body and library body, each an object of its own in another
/// place. The settings are copies, renewed by every setter that changes them; the last step seen awake and the
/// velocities before the step are the row's own while the body is walked, and go back to the body when the walk
/// changes.
/// </summary>
internal struct BodyRow
{
    public PhysicsBody body;
    public Transform transform;
    public JHandle<RigidBodyData> data;

    // Copies of the body's and rigid body's own.
    public long syncedStamp;
    public Vector3 centerOfMass;
    public float drag, angularDrag, maxAngularVelocity, angularSleep, linearSleep;

    /// <summary>Dynamic and shown where the step leaves it: the passes need nothing else of it.</summary>
    public bool plain;
    public bool nested;
    public bool hasOffBodyColliders;
    public bool remembersMeshSides;

    /// <summary>Moved or pushed since the last step: its forces are read from its rigid body.</summary>
    public bool touched;

    // The row's own while walked.
    public long awakeSeen;
    public Vector3 preStepVelocity, preStepAngularVelocity, preStepCentre;

    public void Load(PhysicsBody pb)
    {
        body = pb;
        transform = pb.transform;
        data = pb.body.Handle;
        awakeSeen = pb.awakeSeen;
        preStepVelocity = pb.preStepVelocity;
        preStepAngularVelocity = pb.preStepAngularVelocity;
        preStepCentre = pb.preStepCentre;
        touched = false;
        Copy(pb);
    }

    public void Copy(PhysicsBody pb)
    {
        var rb = pb.rigidbody!;
        syncedStamp = pb.syncedStamp;
        centerOfMass = pb.centerOfMass;
        drag = rb.drag;
        angularDrag = rb.angularDrag;
        maxAngularVelocity = rb.maxAngularVelocity;
        (angularSleep, linearSleep) = rb.sleepSpeedsNow;
        plain = !rb.isKinematic && rb.interpolation == RigidbodyInterpolation.None;
        nested = pb.nested;
        hasOffBodyColliders = pb.offBodyColliders is not null;
        remembersMeshSides = pb.hasMeshSides;
    }

    /// <summary>What is the row's own goes back to the body, before the walk changes.</summary>
    public readonly void Return()
    {
        body.awakeSeen = awakeSeen;
        body.preStepVelocity = preStepVelocity;
        body.preStepAngularVelocity = preStepAngularVelocity;
        body.preStepCentre = preStepCentre;
    }
}
