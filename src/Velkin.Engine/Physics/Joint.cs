using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Velkin.Engine;

/// <summary>
/// Base of the joints between this object's <see cref="Rigidbody"/> and <see cref="connectedBody"/>
/// (the world when null). The Jitter2 constraints are built at the first step both bodies exist, from
/// their poses then, and rebuilt when either body is re-created. With <see cref="enableCollision"/> off
/// the two bodies do not collide.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? connectedValue;
    private Vector3 anchorValue;
    private Vector3 axisValue = Vector3.UnitX;
    private bool enableCollisionValue;

    [NotCloned] private readonly List<Constraint> built = new();
    [NotCloned] private bool isBuilt;
    [NotCloned] private (int a, int b) ignoredPair;

    public Rigidbody? connectedBody
    {
        get => connectedValue;
        set { connectedValue = value; Invalidate(); }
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

    internal override void EngineAfterClone(Component source) => isBuilt = false;

    /// <summary>A body was made or removed: the constraints go and are rebuilt at the next step.</summary>
    internal void BodiesChanged() => Drop();

    internal void EnsureBuilt(World world)
    {
        if (isBuilt) return;
        var own = gameObject.GetComponent<Rigidbody>();
        if (own?.physicsBody is not { } a) return;
        RigidBody other;
        if (connectedValue is null) other = world.NullBody;
        else if (connectedValue.physicsBody is { } b) other = b.body;
        else return;
        var t = transform;
        var worldAnchor = t.TransformPoint(anchorValue);
        var worldAxis = Vector3.Normalize(t.TransformDirection(axisValue));
        Build(world, a.body, other, worldAnchor, worldAxis, built);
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

    private void Drop()
    {
        var world = PhysicsWorld.Instance.currentWorld;
        foreach (var c in built)
            if (c.IsValid && world is not null) world.Remove(c);
        built.Clear();
        if (ignoredPair != default)
        {
            PhysicsWorld.Instance.filter.SetBodyPair(ignoredPair.a, ignoredPair.b, false);
            ignoredPair = default;
        }
        isBuilt = false;
    }
}
