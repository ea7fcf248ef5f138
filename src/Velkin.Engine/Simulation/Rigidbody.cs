using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velkin.Engine.Simulation;

/// <summary>
/// A simulated body over a Jitter2 body. Settings live in fields and are applied to the live body by
/// their setters and, for a new body, by <see cref="ApplySettings"/>. Jitter2's position is the centre
/// of mass; <see cref="position"/> and the transform are the pivot, <see cref="centerOfMass"/> the offset.
/// A kinematic body follows its transform; a velocity set on it is kept and handed over when it turns dynamic.
/// </summary>
public sealed class Rigidbody : Component
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private float maxAngularVelocityValue = 7f;
    private bool useGravityValue = true;
    private bool isKinematicValue;
    private bool detectCollisionsValue = true;
    private RigidbodyConstraints constraintsValue;
    private CollisionDetectionMode collisionModeValue;
    private float sleepThresholdValue = 0.005f;
    private Vector3 userCenterOfMass;
    private bool hasUserCenterOfMass;

    public RigidbodyInterpolation interpolation
    {
        get => interpolationValue;
        set
        {
            interpolationValue = value;
            PhysicsWorld.Instance.PosePassesChanged();
            SettingsChanged();
        }
    }

    private RigidbodyInterpolation interpolationValue = RigidbodyInterpolation.None;

    [NotCloned] internal int stableId;
    [NotCloned] internal PhysicsBody? physicsBody;
    [NotCloned] private Vector3 storedVelocity, storedAngularVelocity;
    [NotCloned] internal Vector3 naturalCenterOfMass;
    [NotCloned] internal JSymmetricMatrix localInertia = JSymmetricMatrix.Identity;
    [NotCloned] internal bool hasPendingMove;
    [NotCloned] internal Vector3 pendingPosition;
    [NotCloned] internal Quaternion pendingRotation = Quaternion.Identity;
    [NotCloned] private Vector3 pendingForce, pendingTorque;

    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Rigidbody.mass must be positive and finite, got {value}");
            massValue = value;
            if (physicsBody is not null) UpdateMassProperties();
        }
    }

    public float drag
    {
        get => dragValue;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"Rigidbody.drag must not be negative, got {value}");
            dragValue = value;
            SettingsChanged();
        }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"Rigidbody.angularDrag must not be negative, got {value}");
            angularDragValue = value;
            SettingsChanged();
        }
    }

    /// <summary>Angular speed limit in rad/s, enforced after each step.</summary>
    public float maxAngularVelocity
    {
        get => maxAngularVelocityValue;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"Rigidbody.maxAngularVelocity must not be negative, got {value}");
            maxAngularVelocityValue = value;
            SettingsChanged();
        }
    }

    public bool useGravity
    {
        get => useGravityValue;
        set
        {
            useGravityValue = value;
            if (physicsBody is not null) physicsBody.body.AffectedByGravity = value;
        }
    }

    public bool isKinematic
    {
        get => isKinematicValue;
        set
        {
            if (isKinematicValue == value) return;
            var pb = physicsBody;
            if (pb is not null && value)
            {
                storedVelocity = pb.body.Velocity.ToV();
                storedAngularVelocity = pb.body.AngularVelocity.ToV();
            }
            isKinematicValue = value;
            if (pb is null) return;
            SettingsChanged();
            PhysicsWorld.Instance.Touch(pb);
            ApplyMotionType(pb);
            if (!value)
            {
                pb.body.Velocity = storedVelocity.ToJ();
                pb.body.AngularVelocity = storedAngularVelocity.ToJ();
                pb.body.SetActivationState(true);
            }
        }
    }

    public bool detectCollisions
    {
        get => detectCollisionsValue;
        set
        {
            if (detectCollisionsValue == value) return;
            detectCollisionsValue = value;
            if (physicsBody is not null)
            {
                physicsBody.detectCollisions = value;
                PhysicsWorld.Instance.FiltersChanged();
            }
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            if (physicsBody is not null) physicsBody.body.AllowedMotion = ToMotionAxes(value);
        }
    }

    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintsValue | RigidbodyConstraints.FreezeRotation : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => collisionModeValue;
        set
        {
            collisionModeValue = value;
            if (physicsBody is not null) physicsBody.body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Mass-normalised kinetic energy below which the body may sleep.</summary>
    public float sleepThreshold
    {
        get => sleepThresholdValue;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"Rigidbody.sleepThreshold must not be negative, got {value}");
            sleepThresholdValue = value;
            if (physicsBody is not null) ApplySleepThreshold(physicsBody);
        }
    }

    /// <summary>Linear velocity; on a kinematic body it is stored and does not move the body.</summary>
    public Vector3 velocity
    {
        get => physicsBody is null || isKinematicValue ? storedVelocity : physicsBody.body.Velocity.ToV();
        set
        {
            if (isKinematicValue || physicsBody is null) { storedVelocity = value; return; }
            Touch();
            physicsBody.body.Velocity = value.ToJ();
            if (value != Vector3.Zero) physicsBody.body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in rad/s, world axes; stored the same way as <see cref="velocity"/>.</summary>
    public Vector3 angularVelocity
    {
        get => physicsBody is null || isKinematicValue ? storedAngularVelocity : physicsBody.body.AngularVelocity.ToV();
        set
        {
            if (isKinematicValue || physicsBody is null) { storedAngularVelocity = value; return; }
            Touch();
            physicsBody.body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) physicsBody.body.SetActivationState(true);
        }
    }

    /// <summary>Centre of mass relative to the pivot, in the body's local axes; setting it keeps the pivot in place.</summary>
    public Vector3 centerOfMass
    {
        get => hasUserCenterOfMass ? userCenterOfMass : naturalCenterOfMass;
        set
        {
            userCenterOfMass = value;
            hasUserCenterOfMass = true;
            if (physicsBody is not null) UpdateMassProperties();
        }
    }

    public Vector3 worldCenterOfMass => physicsBody?.body.Position.ToV() ?? transform.TransformPoint(centerOfMass);

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        hasUserCenterOfMass = false;
        if (physicsBody is not null) UpdateMassProperties();
    }

    /// <summary>The pivot's world position; setting it teleports the body and its transform.</summary>
    public Vector3 position
    {
        get => physicsBody?.pivotPosition ?? transform.position;
        set
        {
            var pb = physicsBody;
            if (pb is null) { transform.position = value; return; }
            PhysicsWorld.Instance.Touch(pb);
            pb.Teleport(value, pb.rotation);
            transform.SetWorldPoseFromPhysics(value, pb.rotation);
            pb.syncedStamp = transform.poseStamp;
            pb.ForgetMeshSides();
        }
    }

    public Quaternion rotation
    {
        get => physicsBody?.rotation ?? transform.rotation;
        set
        {
            var pb = physicsBody;
            if (pb is null) { transform.rotation = value; return; }
            PhysicsWorld.Instance.Touch(pb);
            var pivot = pb.pivotPosition;
            var q = Quaternion.Normalize(value);
            pb.Teleport(pivot, q);
            transform.SetWorldPoseFromPhysics(pivot, q);
            pb.syncedStamp = transform.poseStamp;
            pb.ForgetMeshSides();
        }
    }

    public bool IsSleeping() => physicsBody is not null && !physicsBody.body.IsActive;

    public void Sleep()
    {
        Touch();
        physicsBody?.body.SetActivationState(false);
    }

    public void WakeUp()
    {
        Touch();
        physicsBody?.body.SetActivationState(true);
    }

    /// <summary>Whatever changes the body's motion has the next step walk it, asleep or not.</summary>
    private void Touch()
    {
        if (physicsBody is { } pb) PhysicsWorld.Instance.Touch(pb);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var pb = DynamicBody();
        if (pb is null) return;
        PhysicsWorld.Instance.Touch(pb);
        var b = pb.body;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * massValue; break;
            case ForceMode.Impulse: b.ApplyImpulse(force.ToJ()); break;
            case ForceMode.VelocityChange: b.Velocity = (b.Velocity.ToV() + force).ToJ(); b.SetActivationState(true); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), $"Rigidbody.AddForce: unknown force mode {mode}");
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        var pb = DynamicBody();
        if (pb is null) return;
        PhysicsWorld.Instance.Touch(pb);
        var b = pb.body;
        var p = worldPosition.ToJ();
        switch (mode)
        {
            case ForceMode.Force: AccumulateAt(b, force, worldPosition); break;
            case ForceMode.Acceleration: AccumulateAt(b, force * massValue, worldPosition); break;
            case ForceMode.Impulse: b.ApplyImpulse(force.ToJ(), p); break;
            case ForceMode.VelocityChange: b.ApplyImpulse((force * massValue).ToJ(), p); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), $"Rigidbody.AddForceAtPosition: unknown force mode {mode}");
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var pb = DynamicBody();
        if (pb is null) return;
        PhysicsWorld.Instance.Touch(pb);
        var b = pb.body;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingTorque += WorldInertiaTimes(b, torque); break;
            case ForceMode.Impulse: b.AngularVelocity = (b.AngularVelocity.ToV() + WorldInverseInertiaTimes(b, torque)).ToJ(); break;
            case ForceMode.VelocityChange: b.AngularVelocity = (b.AngularVelocity.ToV() + torque).ToJ(); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), $"Rigidbody.AddTorque: unknown force mode {mode}");
        }
        b.SetActivationState(true);
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>Torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/>, falling off linearly to zero at
    /// <paramref name="explosionRadius"/> (0 means no falloff). The direction is taken from a point
    /// <paramref name="upwardsModifier"/> below the explosion, which lifts bodies; the distance from the explosion itself.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!(explosionRadius >= 0f)) throw new ArgumentOutOfRangeException(nameof(explosionRadius), $"Rigidbody.AddExplosionForce: radius must not be negative, got {explosionRadius}");
        var pb = DynamicBody();
        if (pb is null) return;
        var centre = pb.body.Position.ToV();
        float distance = Vector3.Distance(centre, explosionPosition);
        if (explosionRadius > 0f && distance >= explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var direction = centre - (explosionPosition - new Vector3(0f, upwardsModifier, 0f));
        float length = direction.Length();
        direction = length > 1e-6f ? direction / length : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var pb = physicsBody;
        if (pb is null) return Vector3.Zero;
        if (isKinematicValue) return storedVelocity + Vector3.Cross(storedAngularVelocity, worldPoint - pb.body.Position.ToV());
        return pb.PointVelocity(worldPoint);
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <summary>Moves the body to the pivot position at the next step; a kinematic body sweeps there, pushing what it meets.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!hasPendingMove) pendingRotation = rotation;
        pendingPosition = position;
        hasPendingMove = true;
        Touch();
    }

    public void MoveRotation(Quaternion rot)
    {
        if (!hasPendingMove) pendingPosition = position;
        pendingRotation = Quaternion.Normalize(rot);
        hasPendingMove = true;
        Touch();
    }

    internal override void EngineEnable() => PhysicsWorld.Instance.AddRigidbody(this);

    internal override void EngineDisable() => PhysicsWorld.Instance.RemoveRigidbody(this);

    internal override void OnTransformParentChanged() => PhysicsWorld.Instance.HierarchyChanged();

    /// <summary>Everything the fields say, onto a freshly made body.</summary>
    internal void ApplySettings(PhysicsBody pb)
    {
        var b = pb.body;
        b.AffectedByGravity = useGravityValue;
        b.AllowedMotion = ToMotionAxes(constraintsValue);
        b.EnableCcd = collisionModeValue != CollisionDetectionMode.Discrete;
        b.Damping = (0f, 0f);
        b.Friction = Physics.defaultFriction;
        pb.detectCollisions = detectCollisionsValue;
        ApplySleepThreshold(pb);
        ApplyMotionType(pb);
        if (!isKinematicValue)
        {
            b.Velocity = storedVelocity.ToJ();
            b.AngularVelocity = storedAngularVelocity.ToJ();
        }
    }

    /// <summary>
    /// Continuous forces and torques gathered since the last step, and drag, as velocity changes just
    /// before the world steps. Jitter2 would apply its own accumulated force one step late.
    /// </summary>
    internal void ApplyForcesAndDrag(PhysicsBody pb, float dt)
    {
        var b = pb.body;
        if (isKinematicValue)
        {
            pendingForce = pendingTorque = Vector3.Zero;
            return;
        }
        bool pushed = pendingForce != Vector3.Zero || pendingTorque != Vector3.Zero;
        if (!pushed && !b.IsActive) return;
        var v = b.Velocity.ToV() + pendingForce * (dt / massValue);
        var w = b.AngularVelocity.ToV();
        if (pendingTorque != Vector3.Zero) w += WorldInverseInertiaTimes(b, pendingTorque) * dt;
        // Writing a velocity back restarts the body's count towards sleep, so a body resting on another, which
        // never stands quite still, would never sleep. Drag on a body slower than its sleep speed changes nothing
        // that shows: leave it alone.
        if (!pushed && Resting(v, w)) return;
        pendingForce = pendingTorque = Vector3.Zero;
        v *= MathF.Max(0f, 1f - dragValue * dt);
        w *= MathF.Max(0f, 1f - angularDragValue * dt);
        b.Velocity = v.ToJ();
        b.AngularVelocity = w.ToJ();
        if (pushed) b.SetActivationState(true);
    }

    private bool Resting(Vector3 v, Vector3 w)
    {
        var (angular, linear) = sleepSpeeds;
        return v.LengthSquared() < linear * linear && w.LengthSquared() < angular * angular;
    }

    private void AccumulateAt(RigidBody b, Vector3 force, Vector3 worldPosition)
    {
        pendingForce += force;
        pendingTorque += Vector3.Cross(worldPosition - b.Position.ToV(), force);
    }

    private static Vector3 WorldInverseInertiaTimes(RigidBody b, Vector3 worldVector)
    {
        var q = b.Orientation.ToQ();
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(q));
        var scaled = JVector.Transform(local.ToJ(), b.InverseInertia).ToV();
        return Vector3.Transform(scaled, q);
    }

    /// <summary>Centre of mass from the solid colliders (or the user's), inertia about it, the pivot kept where it was.</summary>
    internal void UpdateMassProperties()
    {
        var pb = physicsBody;
        if (pb is null) return;
        var pivot = pb.pivotPosition;
        var rot = pb.rotation;

        float total = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in pb.colliderList)
        {
            if (!c.isSolid) continue;
            foreach (var cs in c.placements)
            {
                cs.Place(c.bodyPosition, c.bodyRotation, Vector3.Zero);
                cs.CalculateMassInertia(out _, out var com, out var m);
                total += m;
                weighted += com.ToV() * m;
            }
        }
        naturalCenterOfMass = total > 0f ? weighted / total : Vector3.Zero;
        var comNow = centerOfMass;
        pb.centerOfMass = comNow;

        var inertia = JSymmetricMatrix.Zero;
        rebuilt.Clear();
        foreach (var c in pb.colliderList)
        {
            if (c.shapes.Count == 0) continue;
            if (c.placements.Count > 0)
            {
                for (int k = 0; k < c.placements.Count; k++)
                {
                    var cs = c.placements[k];
                    cs.Place(c.bodyPosition, c.bodyRotation, comNow);
                    // The body holds the plain box only while it sits at the centre.
                    if (cs.handsOverInner != c.shapes[k] is ColliderBox && !rebuilt.Contains(c)) rebuilt.Add(c);
                    if (!c.isSolid) continue;
                    cs.CalculateMassInertia(out var i, out _, out _);
                    inertia = Add(inertia, i);
                }
            }
            else
            {
                rebuilt.Add(c);
            }
        }
        foreach (var c in rebuilt) PhysicsWorld.Instance.RebuildShapes(c);
        localInertia = total > 0f ? JSymmetricMatrix.Multiply(inertia, massValue / total) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, massValue * 0.1f);
        if (!isKinematicValue) pb.body.SetMassInertia(localInertia, massValue);
        pb.Teleport(pivot, rot);
    }

    internal void AfterKinematicMove(PhysicsBody pb)
    {
        pb.body.Velocity = JVector.Zero;
        pb.body.AngularVelocity = JVector.Zero;
    }

    // Colliders whose shapes a mass update builds again; kept, so the update allocates nothing.
    [NotCloned] private readonly List<Collider> rebuilt = new();

    private PhysicsBody? DynamicBody() => isKinematicValue ? null : physicsBody;

    private void ApplyMotionType(PhysicsBody pb)
    {
        var b = pb.body;
        var wanted = isKinematicValue ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != wanted && b.Shapes.Count > 0)
        {
            // The tree keeps pairs by motion type: take the shapes out under the old one, put them back under the new.
            var shapes = b.Shapes.ToArray();
            foreach (var s in shapes) b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            SetMotion(b);
            foreach (var s in shapes) b.AddShape(s, MassInertiaUpdateMode.Preserve);
            return;
        }
        SetMotion(b);
    }

    private void SetMotion(RigidBody b)
    {
        if (isKinematicValue)
        {
            b.MotionType = MotionType.Kinematic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        else
        {
            b.MotionType = MotionType.Dynamic;
            b.SetMassInertia(localInertia, massValue);
        }
    }

    private void ApplySleepThreshold(PhysicsBody pb)
    {
        // Energy per unit mass e = v²/2, so the speed threshold is sqrt(2e).
        float v = MathF.Sqrt(2f * sleepThresholdValue);
        pb.body.DeactivationThreshold = (v, v);
        // As the body gives them back (roots of the squares it keeps), read once here instead of every step.
        sleepSpeeds = pb.body.DeactivationThreshold;
        SettingsChanged();
    }

    private (float angular, float linear) sleepSpeeds;

    internal (float angular, float linear) sleepSpeedsNow => sleepSpeeds;

    // The walk's row of the body keeps copies of what its passes read.
    private void SettingsChanged()
    {
        if (physicsBody is { } pb) PhysicsWorld.Instance.RowChanged(pb);
    }

    private Vector3 WorldInertiaTimes(RigidBody b, Vector3 worldVector)
    {
        var q = b.Orientation.ToQ();
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(q));
        var scaled = JVector.Transform(local.ToJ(), localInertia).ToV();
        return Vector3.Transform(scaled, q);
    }

    private static JSymmetricMatrix Add(JSymmetricMatrix a, JSymmetricMatrix b) =>
        new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
