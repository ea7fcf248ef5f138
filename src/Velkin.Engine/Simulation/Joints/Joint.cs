using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Velkin.Engine.Simulation.Joints;

/// <summary>
/// Base of the joints between this object's <see cref="Rigidbody"/> and <see cref="connectedBody"/>
/// (the world when null). The Jitter2 constraints are built at the first step both bodies exist; the
/// relative pose of the two bodies then is kept, so a rebuild (either body re-created, a setting
/// changed) uses the same frames however far the bodies have been pulled apart since. With
/// <see cref="enableCollision"/> off the two bodies do not collide. Past <see cref="breakForce"/> or
/// <see cref="breakTorque"/> the joint calls OnJointBreak on its object's behaviours and is destroyed.
/// A socket pulled further apart than <see cref="projectionDistance"/> in a step (a limb stopped dead by
/// the ground while the body it hangs from flies on) has this body moved back onto it after the step.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? connectedValue;
    private Vector3 anchorValue;
    private Vector3 axisValue = Vector3.UnitX;
    private bool enableCollisionValue;

    private float breakForceValue = float.PositiveInfinity;
    private float breakTorqueValue = float.PositiveInfinity;
    private float projectionDistanceValue = 0.01f;

    [NotCloned] private readonly List<Constraint> built = new();
    [NotCloned] private bool isBuilt;
    [NotCloned] private bool broken;
    [NotCloned] private (int a, int b) ignoredPair;
    [NotCloned] private RigidBody? builtOwn, builtOther;
    [NotCloned] private bool hasFrame;
    [NotCloned] private Vector3 framePosition;
    [NotCloned] private Quaternion frameRotation = Quaternion.Identity;
    [NotCloned] private PhysicsBody? projectOwn, projectOther;
    [NotCloned] private Vector3 socketOnOwn, socketOnOther;

    /// <summary>Force in newtons past which the joint breaks; infinite by default.</summary>
    public float breakForce
    {
        get => breakForceValue;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"{GetType().Name}.breakForce must not be negative, got {value}");
            breakForceValue = value;
        }
    }

    /// <summary>Torque in newton-metres past which the joint breaks; infinite by default.</summary>
    public float breakTorque
    {
        get => breakTorqueValue;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"{GetType().Name}.breakTorque must not be negative, got {value}");
            breakTorqueValue = value;
        }
    }

    /// <summary>
    /// How far in metres the two halves of the socket may be apart after a step before this body is put
    /// back onto it (the solver alone lets a hard hit open a chain for a frame); infinite turns it off.
    /// </summary>
    public float projectionDistance
    {
        get => projectionDistanceValue;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"{GetType().Name}.projectionDistance must not be negative, got {value}");
            projectionDistanceValue = value;
        }
    }

    /// <summary>Force the joint applied in the last step (linear parts), in newtons.</summary>
    public Vector3 currentForce { get; private set; }

    /// <summary>Torque the joint applied in the last step (angular parts), in newton-metres.</summary>
    public Vector3 currentTorque { get; private set; }

    public Rigidbody? connectedBody
    {
        get => connectedValue;
        set
        {
            connectedValue = value;
            hasFrame = false;
            Invalidate();
        }
    }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 anchor
    {
        get => anchorValue;
        set { anchorValue = value; Invalidate(); }
    }

    /// <summary>The main axis (hinge axis, twist axis) in this object's local space.</summary>
    public Vector3 axis
    {
        get => axisValue;
        set
        {
            if (value.LengthSquared() < 1e-12f) throw new ArgumentException($"{GetType().Name}.axis must not be zero", nameof(value));
            axisValue = value;
            Invalidate();
        }
    }

    public bool enableCollision
    {
        get => enableCollisionValue;
        set { enableCollisionValue = value; Invalidate(); }
    }

    internal bool isBuiltForTests => isBuilt;

    internal override void EngineEnable()
    {
        isBuilt = false;
        PhysicsWorld.Instance.AddJoint(this);
    }

    internal override void EngineDisable()
    {
        Drop();
        PhysicsWorld.Instance.RemoveJoint(this);
    }

    internal override void EngineAfterClone(Component source)
    {
        isBuilt = false;
        hasFrame = false;
    }

    /// <summary>A body was made or removed: when it is one of this joint's, the constraints are rebuilt at the next step.</summary>
    internal void BodiesChanged(Rigidbody rb)
    {
        if (ReferenceEquals(rb, connectedValue) || ReferenceEquals(rb.gameObject, gameObject)) Drop();
    }

    internal void EnsureBuilt(World world)
    {
        var own = gameObject.GetComponent<Rigidbody>();
        if (own?.physicsBody is not { } a) return;
        PhysicsBody? b = null;
        RigidBody other;
        if (connectedValue is null) other = world.NullBody;
        else if (connectedValue.physicsBody is { } cb) { b = cb; other = cb.body; }
        else return;
        if (isBuilt && ReferenceEquals(builtOwn, a.body) && ReferenceEquals(builtOther, other)) return;
        if (isBuilt) Drop();

        var otherPivot = b?.pivotPosition ?? Vector3.Zero;
        var otherRotation = b?.rotation ?? Quaternion.Identity;
        var ownPivot = a.pivotPosition;
        var ownRotation = a.rotation;
        if (!hasFrame)
        {
            var inv = Quaternion.Inverse(otherRotation);
            framePosition = Vector3.Transform(ownPivot - otherPivot, inv);
            frameRotation = Quaternion.Normalize(inv * ownRotation);
            hasFrame = true;
        }
        // Build with this body placed where the first build found it relative to the other, then put it back:
        // the constraints keep their first frames even when the bodies were pulled apart meanwhile.
        var placedPivot = otherPivot + Vector3.Transform(framePosition, otherRotation);
        var placedRotation = Quaternion.Normalize(otherRotation * frameRotation);
        var t = transform;
        var toLocal = Quaternion.Inverse(t.rotation);
        var anchorOffset = Vector3.Transform(t.TransformPoint(anchorValue) - t.position, toLocal);
        var axisLocal = Vector3.Transform(t.TransformDirection(axisValue), toLocal);
        var worldAnchor = placedPivot + Vector3.Transform(anchorOffset, placedRotation);
        var worldAxis = Vector3.Normalize(Vector3.Transform(axisLocal, placedRotation));
        a.Teleport(placedPivot, placedRotation);
        Build(world, a.body, other, worldAnchor, worldAxis, built);
        a.Teleport(ownPivot, ownRotation);
        projectOwn = a;
        projectOther = b;
        socketOnOwn = anchorOffset;
        socketOnOther = framePosition + Vector3.Transform(anchorOffset, frameRotation);
        builtOwn = a.body;
        builtOther = other;
        if (!enableCollisionValue && connectedValue is not null)
        {
            ignoredPair = (own.stableId, connectedValue.stableId);
            PhysicsWorld.Instance.filter.SetBodyPair(ignoredPair.a, ignoredPair.b, true);
            PhysicsWorld.Instance.FiltersChanged();
        }
        isBuilt = true;
    }

    /// <summary>Creates the constraints between the two bodies at the given world anchor and axis.</summary>
    private protected abstract void Build(World world, RigidBody own, RigidBody other, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> output);

    private protected void Invalidate() => Drop();

    /// <summary>After a step: the force and torque the constraints applied, and the break check.</summary>
    internal void AfterStep(float substepDt)
    {
        if (!isBuilt || broken) return;
        var linear = Vector3.Zero;
        var angular = Vector3.Zero;
        foreach (var c in built)
        {
            if (!c.IsValid) continue;
            switch (c)
            {
                case BallSocket s: linear += s.Impulse.ToV(); break;
                case FixedAngle f: angular += f.Impulse.ToV(); break;
                case HingeAngle h: angular += h.Impulse.ToV(); break;
                case ConeLimit k: angular += new Vector3((float)k.Impulse, 0f, 0f); break;
                case EllipticalConeLimit e: angular += new Vector3((float)e.Impulse, 0f, 0f); break;
                case TwistAngle w: angular += new Vector3((float)w.Impulse, 0f, 0f); break;
            }
        }
        currentForce = linear / substepDt;
        currentTorque = angular / substepDt;
        float force = currentForce.Length();
        float torque = currentTorque.Length();
        if (force <= breakForceValue && torque <= breakTorqueValue) return;
        Break(force > breakForceValue ? force : torque);
    }

    // Apart from the step's check: the handlers' closure would otherwise be made on every step.
    private void Break(float reported)
    {
        broken = true;
        Drop();
        foreach (var c in gameObject.componentList.ToArray())
            if (c is Behaviour behaviour && !behaviour.isDestroyed) Guard.Call(behaviour, x => x.OnJointBreak(reported));
        DestroyImmediate(this);
    }

    /// <summary>After a step, before poses are written: a socket opened past the projection distance is closed by moving this body.</summary>
    internal void Project()
    {
        if (!isBuilt || broken || projectOwn is not { } a || a.rigidbody is not { isKinematic: false }) return;
        float limit = projectionDistanceValue;
        if (float.IsPositiveInfinity(limit)) return;
        var own = a.pivotPosition;
        var rotation = a.rotation;
        var onOwn = own + Vector3.Transform(socketOnOwn, rotation);
        var onOther = projectOther is { } b ? b.pivotPosition + Vector3.Transform(socketOnOther, b.rotation) : socketOnOther;
        var gap = onOther - onOwn;
        float length = gap.Length();
        if (length <= limit) return;
        // Never through the static world: the centre stops short of a surface it would cross from the front
        // (one pressed in from below is let out).
        var centre = a.body.Position.ToV();
        if (Physics.StaticRayEnters(centre, gap, length + ClearanceOnProjection, a, out var hit))
            gap *= MathF.Max(hit.distance - ClearanceOnProjection, 0f) / length;
        a.Teleport(own + gap, rotation);
    }

    private const float ClearanceOnProjection = 0.02f;

    /// <summary>Depth of this joint's object, so chains are projected from the root outwards.</summary>
    internal int depth
    {
        get
        {
            int d = 0;
            for (var t = transform.parent; t is not null; t = t.parent) d++;
            return d;
        }
    }

    private void Drop()
    {
        var world = PhysicsWorld.Instance.currentWorld;
        foreach (var c in built)
            if (c.IsValid && world is not null) world.Remove(c);
        built.Clear();
        builtOwn = builtOther = null;
        projectOwn = projectOther = null;
        if (ignoredPair != default)
        {
            PhysicsWorld.Instance.filter.SetBodyPair(ignoredPair.a, ignoredPair.b, false);
            ignoredPair = default;
        }
        isBuilt = false;
    }
}
