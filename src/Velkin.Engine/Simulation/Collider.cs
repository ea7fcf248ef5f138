using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velkin.Engine.Simulation;

/// <summary>
/// Base of the shapes that collide. An enabled collider puts its Jitter2 shapes on the nearest
/// <see cref="Rigidbody"/> above it (compound bodies from child colliders), or on a static body of its own.
/// </summary>
public abstract class Collider : Behaviour
{
    internal bool isTriggerValue;

    [NotCloned] internal int colliderId;
    [NotCloned] internal int layerCached;
    [NotCloned] internal PhysicsBody? attachedBody;
    [NotCloned] internal readonly List<RigidBodyShape> shapes = new();
    /// <summary>The convex shapes' placements on the body, one a shape, for the mass; empty for triangle meshes.</summary>
    [NotCloned] internal readonly List<ColliderShape> placements = new();
    [NotCloned] internal Vector3 bodyPosition;
    [NotCloned] internal Quaternion bodyRotation = Quaternion.Identity;
    [NotCloned] internal long syncedStamp;
    [NotCloned] internal StaticMeshShape? meshShape;
    [NotCloned] internal int attachGeneration;

    /// <summary>A trigger makes no contacts; it reports overlaps through the trigger callbacks.</summary>
    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            if (isTriggerValue == value) return;
            isTriggerValue = value;
            Rebuild();
        }
    }

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => attachedBody?.rigidbody;

    /// <summary>World-space bounding box of the collider's shapes (empty when not in the world).</summary>
    public Bounds bounds
    {
        get
        {
            if (meshShape is { } mesh)
            {
                var m = new Bounds();
                m.SetMinMax(mesh.bounds.Min.ToV(), mesh.bounds.Max.ToV());
                return m;
            }
            if (shapes.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            for (int i = 1; i < shapes.Count; i++) box = JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox);
            var b = new Bounds();
            b.SetMinMax(box.Min.ToV(), box.Max.ToV());
            return b;
        }
    }

    /// <summary>The point of the collider's bounds nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        var b = bounds;
        return Vector3.Clamp(position, b.min, b.max);
    }

    internal bool isInWorld => attachedBody is not null;

    /// <summary>Triangles in the collider's own scaled frame with their source indices, for static meshes; false for convex colliders.</summary>
    internal virtual bool BuildIndexedTriangles(Vector3 scale, List<(Vector3 a, Vector3 b, Vector3 c, int index)> output) => false;

    /// <summary>Convex shapes in the collider's own scaled frame: shape, position, rotation.</summary>
    internal virtual void BuildConvex(Vector3 scale, List<(RigidBodyShape shape, Vector3 position, Quaternion rotation)> output) { }

    /// <summary>Triangle soup in the collider's own scaled frame, for static meshes; null for convex colliders.</summary>
    internal virtual JTriangle[]? BuildTriangles(Vector3 scale) => null;

    /// <summary>Whether the shapes take part in the body's mass (triggers and triangle meshes do not).</summary>
    internal bool isSolid => !isTriggerValue && placements.Count > 0;

    internal override void EngineEnable() => PhysicsWorld.Instance.Attach(this);

    internal override void EngineDisable() => PhysicsWorld.Instance.Detach(this);

    internal override void OnLayerChanged()
    {
        layerCached = gameObject.layer;
        if (isInWorld) PhysicsWorld.Instance.FiltersChanged();
    }

    internal override void OnTransformParentChanged() => Rebuild();

    /// <summary>Re-creates the shapes after a change of size, kind or parent.</summary>
    internal void Rebuild()
    {
        if (!isInWorld) return;
        PhysicsWorld.Instance.Detach(this);
        PhysicsWorld.Instance.Attach(this);
    }

    internal static Vector3 AbsScale(Transform t) => AbsScale(t.lossyScale);

    internal static Vector3 AbsScale(Vector3 s) => new(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
}
