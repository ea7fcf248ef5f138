using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velkin.Engine.Simulation.Corners;

/// <summary>
/// A box sliding or tumbling on a static box (a road slab, a ramp) gets its corners near the face as contacts each
/// step, after the step's detection has found the pair: see <see cref="BoxCorners"/>. Triangle meshes do the same for
/// their triangles (<see cref="StaticMeshShape"/>). Only bodies moving faster than their contacts last are looked at.
/// </summary>
internal sealed class BoxOnBoxContacts
{
    private readonly BoxCorners sliding = new();
    private readonly BoxCorners standing = new();

    /// <param name="rows">The walked bodies, with their velocities as the step starts.</param>
    public void Add(PhysicsWorld physics, World world, ReadOnlySpan<BodyRow> rows, float dt)
    {
        foreach (ref readonly var r in rows)
        {
            // Read from the row: a pile at rest costs this pass one look a body.
            if (r.preStepVelocity.LengthSquared() < Slow && r.preStepAngularVelocity.LengthSquared() < Slow) continue;
            var rb = r.body.body;
            if (!rb.IsActive || rb.MotionType != MotionType.Dynamic) continue;
            foreach (var arbiter in rb.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                // Met by this step's detection: the points the last step left are gone once moved past.
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                bool first = ReferenceEquals(arbiter.Body1, rb);
                var other = first ? arbiter.Body2 : arbiter.Body1;
                if (other.MotionType != MotionType.Static) continue;
                ulong own = first ? data.Key.Key1 : data.Key.Key2, theirs = first ? data.Key.Key2 : data.Key.Key1;
                if (StaticMeshShape.IsTriangleId(theirs)) continue;
                if (ShapeOf(physics, own) is not { } shape || ShapeOf(physics, theirs) is not { } ground) continue;
                if (!sliding.Take(shape, rb.Orientation, rb.Position) || !standing.Take(ground, other.Orientation, other.Position)) continue;
                Corners(world, arbiter, rb, first, data.Key.Key1, data.Key.Key2, shape, dt);
            }
        }
    }

    // Below this squared speed (and squared turn rate, for a body of a metre or less) no corner moves fast enough to matter.
    private const float Slow = BoxCorners.SlideSpeed * BoxCorners.SlideSpeed;

    private static RigidBodyShape? ShapeOf(PhysicsWorld physics, ulong id)
    {
        if (physics.OwnerOf(id) is not { } collider) return null;
        foreach (var s in collider.shapes)
            if (s.ShapeId == id) return s;
        return null;
    }

    // The standing box's face the sliding box meets: of its six, the one nearest the detected contact's normal, so a
    // box scraping past a post's side is not pushed back off its end face.
    private void Corners(World world, Arbiter arbiter, RigidBody rb, bool first, ulong key1, ulong key2, RigidBodyShape shape, float dt)
    {
        ref var data = ref arbiter.Handle.Data;
        var normal = (data.UsageMask & ContactData.MaskContact0) != 0 ? data.Contact0.Normal
            : (data.UsageMask & ContactData.MaskContact1) != 0 ? data.Contact1.Normal
            : (data.UsageMask & ContactData.MaskContact2) != 0 ? data.Contact2.Normal : data.Contact3.Normal;
        // The library's normal pushes the second body along it: out of the standing box when that is the second.
        var outward = first ? -normal : normal;
        int axis = 0;
        float best = -1f;
        for (int i = 0; i < 3; i++)
        {
            float along = MathF.Abs(JVector.Dot(outward, standing.axes[i]));
            if (along > best) (best, axis) = (along, i);
        }
        var face = standing.axes[axis];
        if (JVector.Dot(outward, face) < 0f) face = -face;
        var top = standing.centre + face * Half(standing.half, axis);
        int u = (axis + 1) % 3, v = (axis + 2) % 3;
        var box = shape.WorldBoundingBox;
        float spin = rb.AngularVelocity.Length() * (box.Max - box.Min).Length() * 0.5f;
        if (!BoxCorners.Moving(rb, face, BoxCorners.SlideSpeed, spin)) return;
        var down = -face;
        for (int i = 0; i < 8; i++)
        {
            var corner = sliding.corners[i];
            if (!sliding.Facing(i, face)) continue;
            float height = JVector.Dot(corner - top, face);
            if (height > sliding.Reach(rb, i, face, dt, StaticMeshShape.Slop) || height < -BoxCorners.CornerDepth) continue;
            var onFace = corner - face * height;
            var across = onFace - standing.centre;
            if (MathF.Abs(JVector.Dot(across, standing.axes[u])) > Half(standing.half, u) || MathF.Abs(JVector.Dot(across, standing.axes[v])) > Half(standing.half, v)) continue;
            if (first) world.RegisterContact(key1, key2, arbiter.Body1, arbiter.Body2, in corner, in onFace, in down);
            else world.RegisterContact(key1, key2, arbiter.Body1, arbiter.Body2, in onFace, in corner, in face);
        }
    }

    private static float Half(in JVector half, int axis) => axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
}
