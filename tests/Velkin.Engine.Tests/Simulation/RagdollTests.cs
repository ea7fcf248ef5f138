/*
 * Checks that an eleven-part ragdoll of jointed bodies keeps its sockets closed and stays above
 * the ground, at extreme speed, at the default solver settings, and while driven as a kinematic
 * rig. Build turns the Rig table into nested GameObjects with colliders, bodies and
 * CharacterJoints, and adds to the caller's list the two anchor points of each joint. The dynamic
 * tests then advance Runtime frame by frame and measure the distance between those points, which
 * is zero for a closed socket. The worst gap and the lowest height are kept over the whole run, so
 * a brief failure at impact still counts.
 */
namespace Velkin.Engine.Tests.Simulation;

[Collection("Runtime")]
public sealed class RagdollTests
{
    public RagdollTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    private enum Part { Pelvis, Chest, Head, UpperArmL, ForearmL, UpperArmR, ForearmR, ThighL, ShinL, ThighR, ShinR }

    /// <summary>
    /// The offset is the limb's origin in its parent's space, and also the joint's place on the
    /// parent. The size is read by shape: full extents for a box, radius in X for the head, radius
    /// and height in X and Y for a capsule. The axis, 0 for X and 1 for Y, sets both the capsule's
    /// direction and the joint's twist axis.
    /// </summary>
    private sealed record Limb(Part part, Part? parent, Vector3 offset, Vector3 size, bool capsule, int axis, float mass);

    /// <summary>
    /// Parents must stand before their children, because Build looks up the parent's body while it
    /// creates the child.
    /// </summary>
    private static readonly Limb[] Rig =
    {
        new(Part.Pelvis, null, Vector3.Zero, new(0.35f, 0.2f, 0.2f), false, 1, 10f),
        new(Part.Chest, Part.Pelvis, new(0f, 0.3f, 0f), new(0.4f, 0.35f, 0.22f), false, 1, 12f),
        new(Part.Head, Part.Chest, new(0f, 0.33f, 0f), new(0.12f, 0f, 0f), false, 1, 4f),
        new(Part.UpperArmL, Part.Chest, new(-0.32f, 0.1f, 0f), new(0.06f, 0.3f, 0f), true, 0, 2f),
        new(Part.ForearmL, Part.UpperArmL, new(-0.3f, 0f, 0f), new(0.05f, 0.28f, 0f), true, 0, 1.5f),
        new(Part.UpperArmR, Part.Chest, new(0.32f, 0.1f, 0f), new(0.06f, 0.3f, 0f), true, 0, 2f),
        new(Part.ForearmR, Part.UpperArmR, new(0.3f, 0f, 0f), new(0.05f, 0.28f, 0f), true, 0, 1.5f),
        new(Part.ThighL, Part.Pelvis, new(-0.1f, -0.3f, 0f), new(0.08f, 0.42f, 0f), true, 1, 5f),
        new(Part.ShinL, Part.ThighL, new(0f, -0.42f, 0f), new(0.06f, 0.42f, 0f), true, 1, 3f),
        new(Part.ThighR, Part.Pelvis, new(0.1f, -0.3f, 0f), new(0.08f, 0.42f, 0f), true, 1, 5f),
        new(Part.ShinR, Part.ThighR, new(0f, -0.42f, 0f), new(0.06f, 0.42f, 0f), true, 1, 3f),
    };

    /// <summary>Limbs as children of their parents, each with its own body and a cone-and-twist joint to the parent.</summary>
    private static Dictionary<Part, Rigidbody> Build(Vector3 at, List<(Transform child, Vector3 anchorOnChild, Transform parent, Vector3 anchorOnParent)> joints)
    {
        var parts = new Dictionary<Part, Rigidbody>();
        foreach (var limb in Rig)
        {
            var go = limb.parent is { } p ? new GameObject(limb.part.ToString(), parts[p].transform) : new GameObject(limb.part.ToString());
            go.transform.localPosition = limb.parent is null ? at : limb.offset;
            // The head has to be tested first: it is not marked as a capsule and would otherwise
            // become a box with zero height and depth.
            if (limb.part == Part.Head) go.AddComponent<SphereCollider>().radius = limb.size.X;
            else if (limb.capsule)
            {
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = limb.size.X;
                c.height = limb.size.Y;
                c.direction = limb.axis;
                // Shifts the capsule half its height away from the joint, so the limb hangs from
                // its origin. The left upper arm gets -0.15 on X and reaches -0.3, just where the
                // forearm's offset puts the next joint; a thigh gets -0.21 on Y and ends at the
                // shin's -0.42.
                c.center = limb.axis == 0 ? new Vector3(MathF.Sign(limb.offset.X) * limb.size.Y / 2f, 0f, 0f) : new Vector3(0f, -limb.size.Y / 2f, 0f);
            }
            else go.AddComponent<BoxCollider>().size = limb.size;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = limb.mass;
            // At 350 m/s a body covers about 5.8 m in a 1/60 s step, many times its own size, so
            // contacts checked only at the end of a step could be jumped over.
            rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
            rb.angularDrag = 0.5f;
            parts[limb.part] = rb;
            if (limb.parent is { } parent)
            {
                var j = go.AddComponent<CharacterJoint>();
                j.connectedBody = parts[parent];
                j.axis = limb.axis == 0 ? Vector3.UnitX : Vector3.UnitY;
                j.swingAxis = Vector3.UnitZ;
                j.lowTwistLimit = new SoftJointLimit(-30f);
                j.highTwistLimit = new SoftJointLimit(30f);
                j.swing1Limit = new SoftJointLimit(60f);
                // The child's anchor is its own origin and the parent's is the offset; both map to
                // one world point while the joint holds. The pelvis has no parent, so eleven parts
                // give ten entries.
                joints.Add((go.transform, Vector3.Zero, parts[parent].transform, limb.offset));
            }
        }
        return parts;
    }

    [Fact]
    public void A_ragdoll_launched_at_350_holds_together_stays_above_the_ground_and_settles()
    {
        PhysicsKit.Ground(400f);
        // A crash scene raises the solver work so a 350 m/s yank on the torso is taken up within a step or two.
        Physics.defaultSolverIterations = 24;
        Physics.substeps = 4;
        var joints = new List<(Transform child, Vector3 anchorOnChild, Transform parent, Vector3 anchorOnParent)>();
        var parts = Build(new Vector3(0f, 15f, 0f), joints);
        Assert.Equal(11, parts.Count);
        PhysicsKit.Steps(1);
        // Only the chest is launched, nearly straight down with about 17 m/s along X and Z, so the
        // other parts must be dragged along through the joints.
        parts[Part.Chest].velocity = Vector3.Normalize(new Vector3(0.05f, -1f, 0.05f)) * 350f;

        float worstGap = 0f, lowest = float.MaxValue;
        bool settled = false;
        int frame;
        for (frame = 0; frame < 10 * 60 && !settled; frame++)
        {
            Runtime.Frame(PhysicsKit.Step);
            foreach (var (child, onChild, parent, onParent) in joints)
                worstGap = MathF.Max(worstGap, Vector3.Distance(child.TransformPoint(onChild), parent.TransformPoint(onParent)));
            foreach (var rb in parts.Values) lowest = MathF.Min(lowest, rb.position.Y);
            // The first second cannot count as settled, however slow the parts are then. After it,
            // one part at 0.05 m/s or more keeps the loop running, up to 600 frames or 10 s.
            settled = frame > 60 && parts.Values.All(rb => rb.velocity.Length() < 0.05f);
        }

        Assert.True(worstGap < 0.5f, $"a joint opened by {worstGap} m");
        // Measured again at rest with a far tighter limit: a joint may open under the impact but
        // has to close afterwards.
        float finalGap = joints.Max(j => Vector3.Distance(j.child.TransformPoint(j.anchorOnChild), j.parent.TransformPoint(j.anchorOnParent)));
        Assert.True(finalGap < 0.02f, $"a joint stayed open by {finalGap} m");
        Assert.True(lowest > -0.05f, $"a part went through the ground to y = {lowest}");
        Assert.True(settled, $"still moving after 10 s: {string.Join(", ", parts.Select(p => $"{p.Key} {p.Value.velocity.Length():0.000}"))}");
    }

    [Theory]
    [InlineData(0.5f, -4f, 30f, 0.02f)]
    // A steep landing at 65 m/s: a limb pinned under its parent's end by the road keeps a few centimetres.
    [InlineData(0.5f, -20f, 62f, 0.12f)]
    public void At_the_default_solver_settings_a_ragdoll_hitting_the_road_holds_its_sockets_and_stays_above_it(float vx, float vy, float vz, float allowedGap)
    {
        PhysicsKit.MeshRoad();
        var joints = new List<(Transform child, Vector3 anchorOnChild, Transform parent, Vector3 anchorOnParent)>();
        // The pelvis at 1.6 m puts the shins' origins at 0.88 and their lower ends near 0.46, so
        // the fall starts clear of the road.
        var parts = Build(new Vector3(0f, 1.6f, 0f), joints);
        PhysicsKit.Steps(1);
        // One velocity for all parts puts no strain on the joints at launch; it comes from the
        // chest's spin and the landing.
        foreach (var rb in parts.Values) rb.velocity = new Vector3(vx, vy, vz);
        parts[Part.Chest].angularVelocity = new Vector3(6f, 0f, 2f);

        float worstGap = 0f, lowest = float.MaxValue;
        string worstAt = "", lowestAt = "";
        for (int frame = 0; frame < 3 * 60; frame++)
        {
            Runtime.Frame(PhysicsKit.Step);
            foreach (var (child, onChild, parent, onParent) in joints)
            {
                float gap = Vector3.Distance(child.TransformPoint(onChild), parent.TransformPoint(onParent));
                if (gap > worstGap) (worstGap, worstAt) = (gap, $"{child.name} at frame {frame}");
            }
            foreach (var rb in parts.Values)
                if (rb.worldCenterOfMass.Y < lowest) (lowest, lowestAt) = (rb.worldCenterOfMass.Y, $"{rb.name} at frame {frame}");
        }

        Assert.True(worstGap < allowedGap, $"a socket opened by {worstGap} m ({worstAt})");
        Assert.True(lowest > -0.02f, $"a part's centre went under the road to y = {lowest} ({lowestAt})");
    }

    [Fact]
    public void A_kinematic_rig_follows_its_transforms_and_neighbouring_parts_do_not_collide()
    {
        var joints = new List<(Transform, Vector3, Transform, Vector3)>();
        var parts = Build(new Vector3(0f, 2f, 0f), joints);
        foreach (var rb in parts.Values) rb.isKinematic = true;
        PhysicsKit.Steps(2);
        parts[Part.Pelvis].transform.position = new Vector3(5f, 3f, 0f);
        PhysicsKit.Steps(1);
        // The pelvis alone was moved. The shin follows through the hierarchy: 5 - 0.1 on X, and 3
        // - 0.3 - 0.42 on Y.
        Assert.Equal(4.9f, parts[Part.ShinL].position.X, 3);
        Assert.Equal(3f - 0.72f, parts[Part.ShinL].position.Y, 3);

        foreach (var rb in parts.Values)
        {
            rb.isKinematic = false;
            // Without gravity, any speed found below must come from contacts, joints or the move
            // just made; half a second of free fall would pass the 0.1 m/s limit by itself.
            rb.useGravity = false;
        }
        PhysicsKit.Steps(30);
        // Overlapping neighbours (thigh into pelvis) would push apart if their contact were not filtered.
        Assert.All(parts.Values, rb => Assert.True(rb.velocity.Length() < 0.1f, $"{rb.name} pushed to {rb.velocity}"));
    }
}
