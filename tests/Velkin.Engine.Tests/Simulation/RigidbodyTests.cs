/*
 * Checks how a Rigidbody turns settings, forces, colliders and transform changes into motion,
 * together with argument checks, layer names and frame interpolation. Most tests place a body with
 * PhysicsKit, often without gravity so that the numbers can be worked out by hand, change one
 * thing, run a known number of 1/60 s steps and compare the result. Vectors are compared through
 * AssertNear. World, time and layer settings are static, so the constructor resets Runtime before
 * each test case.
 */
namespace Velkin.Engine.Tests.Simulation;

[Collection("Runtime")]
public sealed class RigidbodyTests
{
    public RigidbodyTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    /// <summary>
    /// Compares by distance, not by component, within a millimetre unless told otherwise. A NaN in
    /// the actual vector fails too, because the comparison is then false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // A collider below its body, moved by hand, is where it was put after the next step; one on the body's own
    // transform goes with the body.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_moved_by_hand_on_its_body_is_found_where_it_was_put(bool kinematic)
    {
        var root = new GameObject("Body");
        root.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var arm = new GameObject("Arm", root.transform);
        arm.AddComponent<BoxCollider>().size = Vector3.One;
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = kinematic;
        PhysicsKit.Steps(3);
        // The body is already running when the arm moves, so the shape has to be refreshed on an
        // existing body, dynamic or kinematic, without the body being built again.
        arm.transform.localPosition = new Vector3(5f, 0f, 0f);
        PhysicsKit.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(5f, 3f, 0f), Vector3.down, out var hit, 10f));
        Assert.Same(arm.GetComponent<BoxCollider>(), hit.collider);
        // The body's own box must still be at the origin: refitting the arm may move the mass
        // centre but not the pivot.
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, 0f), Vector3.down, out hit, 10f));
        Assert.Same(root.GetComponent<BoxCollider>(), hit.collider);
    }

    // The step's passes keep copies of a walked body's settings: one changed while the body flies is used at the next step.
    [Theory]
    [InlineData("drag")]
    [InlineData("angularDrag")]
    [InlineData("maxAngularVelocity")]
    [InlineData("centerOfMass")]
    public void A_setting_changed_on_a_flying_body_holds_from_the_next_step(string setting)
    {
        var body = PhysicsKit.Box(new Vector3(0f, 5f, 0f), Vector3.One);
        body.useGravity = false;
        body.velocity = new Vector3(6f, 0f, 0f);
        // A spinning body would swing its pivot around the shifted mass centre; without spin the
        // pivot goes on in a straight line and its next position is easy to foretell.
        body.angularVelocity = setting == "centerOfMass" ? Vector3.Zero : new Vector3(0f, 5f, 0f);
        PhysicsKit.Steps(5);
        // Taken after five steps, so whatever the earlier settings did is already in the starting
        // values and the checks see the effect of a single step.
        var velocity = body.velocity;
        var spin = body.angularVelocity;
        var position = body.transform.position;
        switch (setting)
        {
            case "drag": body.drag = 6f; break;
            case "angularDrag": body.angularDrag = 6f; break;
            case "maxAngularVelocity": body.maxAngularVelocity = 2f; break;
            default: body.centerOfMass = new Vector3(0.4f, 0f, 0f); break;
        }
        PhysicsKit.Steps(1);
        switch (setting)
        {
            // Drag takes off drag times step: 6/60 = 0.1, leaving 0.9 of the speed. An exponential
            // decay would leave about 0.905 and fall outside the tolerance.
            case "drag": AssertNear(velocity * 0.9f, body.velocity); break;
            case "angularDrag": AssertNear(spin * 0.9f, body.angularVelocity); break;
            case "maxAngularVelocity": Assert.InRange(body.angularVelocity.Length(), 1.99f, 2.01f); break;
            // Moving the mass centre must not shift the pivot, which just advances by its speed,
            // about 0.1 m in the step.
            default: AssertNear(position + velocity * PhysicsKit.Step, body.transform.position); break;
        }
    }

    [Fact]
    public void A_centre_of_mass_change_keeps_the_pivot_where_it_was()
    {
        Physics.gravity = Vector3.Zero;
        var rb = PhysicsKit.Box(new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 4f));
        rb.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        // Lets the body take the rotation written to its transform before the centre of mass is
        // changed.
        PhysicsKit.Steps(1);
        AssertNear(Vector3.Zero, rb.centerOfMass);

        rb.centerOfMass = new Vector3(0f, -0.5f, 1f);
        AssertNear(new Vector3(1f, 2f, 3f), rb.position);
        // The mass centre is given in body space and turned with the body: a quarter turn about Y
        // takes (0, -0.5, 1) to (1, -0.5, 0), so it lies at (2, 1.5, 3) in the world.
        AssertNear(new Vector3(1f, 2f, 3f) + Vector3.Transform(new Vector3(0f, -0.5f, 1f), rb.rotation), rb.worldCenterOfMass);
        PhysicsKit.Steps(5);
        AssertNear(new Vector3(1f, 2f, 3f), rb.transform.position);

        // Returns to the centre worked out from the collider, again with the pivot left in place.
        rb.ResetCenterOfMass();
        AssertNear(Vector3.Zero, rb.centerOfMass);
        AssertNear(new Vector3(1f, 2f, 3f), rb.position);
    }

    [Fact]
    public void Child_colliders_make_one_compound_body_with_their_mass_centre()
    {
        Physics.gravity = Vector3.Zero;
        var root = new GameObject("Car");
        var front = new GameObject("Front", root.transform);
        front.transform.localPosition = new Vector3(0f, 0f, 2f);
        front.AddComponent<BoxCollider>();
        var back = new GameObject("Back", root.transform);
        back.transform.localPosition = new Vector3(0f, 0f, -1f);
        back.AddComponent<BoxCollider>();
        // Added last, so the body has to gather colliders that already exist on its children.
        var rb = root.AddComponent<Rigidbody>();

        // Two equal boxes at z = 2 and z = -1 balance at their mean, 0.5. This is read before any
        // step is asked for.
        AssertNear(new Vector3(0f, 0f, 0.5f), rb.centerOfMass);
        Assert.Same(rb, front.GetComponent<Collider>()!.attachedRigidbody);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 2f), Vector3.down, out var hit));
        Assert.Same(rb, hit.rigidbody);
    }

    /// <summary>
    /// A lone centred box goes to its body unwrapped; a collider joining off-centre moves the centre of mass, and the
    /// first box must stay where it is on the body: the pair rests on the lower box, the upper one a metre above it.
    /// </summary>
    [Fact]
    public void A_box_joined_by_a_second_collider_keeps_its_place_on_the_body()
    {
        PhysicsKit.Ground();
        var box = PhysicsKit.Box(new Vector3(0f, 3f, 0f), Vector3.One, 5f);
        var foot = new GameObject("Foot", box.transform);
        foot.transform.localPosition = new Vector3(0f, -1f, 0f);
        // The body already exists with its one box, so this collider joins a body that must be
        // rearranged around the new mass centre.
        foot.AddComponent<BoxCollider>();
        PhysicsKit.Steps(180);
        AssertNear(new Vector3(0f, -0.5f, 0f), box.centerOfMass);
        // The foot rests with its centre at 0.5, which puts the box at 1.5 and its top at 2. A box
        // left at the wrong offset would show in the ray below.
        Assert.InRange(box.transform.position.Y, 1.45f, 1.55f);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.down, out var hit));
        Assert.InRange(hit.point.Y, 1.95f, 2.05f);
    }

    [Fact]
    public void Explosion_force_falls_off_with_distance_and_lifts_with_the_upward_modifier()
    {
        Physics.gravity = Vector3.Zero;
        var near = PhysicsKit.Ball(new Vector3(2f, 0f, 0f), name: "Near");
        var far = PhysicsKit.Ball(new Vector3(6f, 0f, 0f), name: "Far");
        var outside = PhysicsKit.Ball(new Vector3(12f, 0f, 0f), name: "Outside");
        foreach (var rb in new[] { near, far, outside }) rb.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.VelocityChange);
        // The push falls linearly to zero at the radius: 10 * (1 - 2/10) = 8 and 10 * (1 - 6/10) =
        // 4, with nothing at 12 m. Distance counts to the ball's centre; to its surface the first
        // would be 8.5.
        AssertNear(new Vector3(8f, 0f, 0f), near.velocity);
        AssertNear(new Vector3(4f, 0f, 0f), far.velocity);
        AssertNear(Vector3.Zero, outside.velocity);

        var lifted = PhysicsKit.Ball(new Vector3(0f, 20f, 3f), name: "Lifted");
        // A radius of 0 turns the falloff off, so the full 10 arrives. The modifier of 3 lowers
        // the blast point by 3 m, making the direction (0, 3, 3), hence equal Y and Z.
        lifted.AddExplosionForce(10f, new Vector3(0f, 20f, 0f), 0f, 3f, ForceMode.VelocityChange);
        var v = lifted.velocity;
        Assert.Equal(10f, v.Length(), 3);
        Assert.Equal(v.Y, v.Z, 3);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 1f / 60f)]
    [InlineData(ForceMode.Acceleration, 2f, 2f / 60f)]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void Force_modes_change_velocity_by_mass_and_step(ForceMode mode, float mass, float expectedSpeed)
    {
        Physics.gravity = Vector3.Zero;
        var rb = PhysicsKit.Ball(Vector3.Zero, mass: mass);
        rb.angularDrag = 0f;
        rb.AddForce(new Vector3(2f, 0f, 0f), mode);
        // Force and Acceleration act over time and need this step. A push of 2 on mass 2 gives
        // 1/60 as a force, 2/60 as an acceleration, 1 as an impulse and 2 as a velocity change.
        PhysicsKit.Steps(1);
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);

        rb.AddTorque(new Vector3(0f, 2f, 0f), mode);
        PhysicsKit.Steps(1);
        // Just the direction is checked, since the amount would depend on the ball's inertia for
        // the modes that use mass.
        Assert.True(rb.angularVelocity.Y > 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bodies_parked_at_one_point_keep_no_pairs_and_one_let_go_lands_on_the_ground(bool onMesh)
    {
        if (onMesh) PhysicsKit.MeshRoad();
        else PhysicsKit.Ground();
        var parked = new List<Rigidbody>();
        // If parked bodies were paired with one another, 200 boxes at one point would make 200 *
        // 199 / 2 = 19,900 pairs.
        for (int i = 0; i < 200; i++)
        {
            // Made dynamic, then parked: the pairs it made while dynamic go with the change.
            var rb = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: $"Pooled{i}");
            rb.isKinematic = true;
            parked.Add(rb);
        }
        var resting = PhysicsKit.Box(new Vector3(3f, 0.5f, 3f), Vector3.One, name: "Resting");
        resting.isKinematic = true;
        PhysicsKit.Steps(5);
        var tree = PhysicsWorld.Instance.currentWorld!.DynamicTree;
        // Counts the broad phase's pairs directly. Zero also means that the kinematic boxes hold
        // no pair with the ground they touch.
        Assert.Equal(0, tree.HashSetInfo.Count);

        // Let go where it stands on the ground: it must meet the ground at once, not after sinking into it.
        resting.isKinematic = false;
        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            PhysicsKit.Steps(1);
            lowest = MathF.Min(lowest, resting.position.Y);
        }
        // The box starts with its centre at 0.5 and its underside on the ground, so this allows 2
        // cm of sinking. It stands 3 m from the pile on both axes and cannot lean on it.
        Assert.True(lowest > 0.48f, $"the box sank to {lowest} before the ground held it");
    }

    [Fact]
    public void A_kinematic_body_keeps_a_set_velocity_without_moving_and_leaves_with_it()
    {
        var rb = PhysicsKit.Ball(new Vector3(0f, 5f, 0f));
        rb.isKinematic = true;
        rb.velocity = new Vector3(0f, 0f, 20f);
        PhysicsKit.Steps(10);
        // While kinematic, the velocity is stored and can be read back but does not move the body.
        AssertNear(new Vector3(0f, 5f, 0f), rb.position);
        AssertNear(new Vector3(0f, 0f, 20f), rb.velocity);

        rb.isKinematic = false;
        AssertNear(new Vector3(0f, 0f, 20f), rb.velocity);
        PhysicsKit.Steps(6);
        // Six steps at 20 m/s come to about 2 m. Z alone is checked, because gravity pulls the
        // ball down meanwhile.
        Assert.True(rb.position.Z > 1.5f, $"moved off with the stored velocity, z = {rb.position.Z}");
    }

    [Fact]
    public void Writing_an_ancestor_teleports_the_body_and_dynamic_poses_are_written_back()
    {
        Physics.gravity = Vector3.Zero;
        var root = new GameObject("Vehicle");
        var body = new GameObject("Body", root.transform);
        body.AddComponent<BoxCollider>();
        var rb = body.AddComponent<Rigidbody>();
        rb.velocity = new Vector3(0f, 0f, 6f);
        PhysicsKit.Steps(10);
        // Ten steps at 6 m/s make 1 m, and the transform shows it, so the simulated pose is
        // written back.
        Assert.Equal(1f, body.transform.position.Z, 2);

        root.transform.position = new Vector3(50f, 0f, 0f);
        PhysicsKit.Steps(1);
        Assert.Equal(50f, rb.position.X, 3);
        // The move keeps the child's local z of 1 and the body's velocity, which adds 0.1 in the
        // next step. Had the pose not been written back, the body would return to z = 0 and reach
        // 0.1.
        Assert.Equal(1.1f, rb.position.Z, 2);
        Assert.Equal(50f, body.transform.position.X, 3);
    }

    [Fact]
    public void A_kinematic_move_pushes_a_dynamic_body()
    {
        PhysicsKit.Ground();
        var pusher = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Pusher");
        pusher.isKinematic = true;
        var crate = PhysicsKit.Box(new Vector3(0f, 0.5f, 1.6f), Vector3.One, name: "Crate");
        for (int i = 1; i <= 60; i++)
        {
            // Asks for a new target before each frame, 0.05 m further on, which is 3 m/s. The gap
            // between the facing sides is 0.6 m, so contact comes at about the twelfth frame.
            pusher.MovePosition(new Vector3(0f, 0.5f, 0.05f * i));
            Runtime.Frame(PhysicsKit.Step);
        }
        Assert.Equal(3f, pusher.position.Z, 3);
        // A crate touching the pusher would stand at 3 + 0.5 + 0.5 = 4, so the limit allows for
        // some overlap but not for passing through.
        Assert.True(crate.position.Z > 3.4f, $"crate pushed ahead, z = {crate.position.Z}");
    }

    [Fact]
    public void Constraints_drag_gravity_and_angular_speed_limit()
    {
        var frozen = PhysicsKit.Ball(new Vector3(0f, 5f, 0f), name: "Frozen");
        frozen.constraints = RigidbodyConstraints.FreezePositionY;
        var floating = PhysicsKit.Ball(new Vector3(3f, 5f, 0f), name: "Floating");
        floating.useGravity = false;
        floating.drag = 1f;
        floating.velocity = new Vector3(10f, 0f, 0f);
        var spinner = PhysicsKit.Ball(new Vector3(0f, 5f, 10f), name: "Spinner");
        spinner.useGravity = false;
        spinner.maxAngularVelocity = 2f;
        spinner.angularDrag = 0f;
        spinner.angularVelocity = new Vector3(0f, 50f, 0f);
        PhysicsKit.Steps(60);

        Assert.Equal(5f, frozen.position.Y, 3);
        Assert.Equal(5f, floating.position.Y, 3);
        // Drag 1 keeps 59/60 of the speed per step, and 10 * (59/60)^60 is about 3.65.
        Assert.InRange(floating.velocity.X, 3.3f, 3.9f);
        // The asked 50 rad/s is cut to the limit of 2. Angular drag was set to 0 so that the speed
        // stays exactly there.
        Assert.Equal(2f, spinner.angularVelocity.Length(), 3);
    }

    [Fact]
    public void Misuse_names_the_type_and_member()
    {
        var rb = PhysicsKit.Ball(Vector3.Zero);
        // The actions are stored and run in the loop below, so building the array throws nothing.
        // The values lie just past a limit: layers end at 31, capsule directions at 2, and two
        // indices do not make a triangle.
        var cases = new (Action act, string text)[]
        {
            (() => rb.mass = 0f, "Rigidbody.mass"),
            (() => rb.drag = -1f, "Rigidbody.drag"),
            (() => rb.angularDrag = -1f, "Rigidbody.angularDrag"),
            (() => rb.maxAngularVelocity = -1f, "Rigidbody.maxAngularVelocity"),
            (() => rb.AddExplosionForce(1f, Vector3.Zero, -1f), "Rigidbody.AddExplosionForce"),
            (() => rb.GetComponent<SphereCollider>()!.radius = -1f, "SphereCollider.radius"),
            (() => new GameObject().AddComponent<CapsuleCollider>().direction = 3, "CapsuleCollider.direction"),
            (() => new GameObject().AddComponent<BoxCollider>().size = -Vector3.One, "BoxCollider.size"),
            (() => new GameObject().AddComponent<MeshCollider>().SetTriangles(new Vector3[3], new[] { 0, 1 }), "MeshCollider.SetTriangles"),
            (() => Physics.IgnoreLayerCollision(0, 32), "Physics.IgnoreLayerCollision"),
            (() => Physics.substeps = 0, "Physics.substeps"),
            (() => LayerMask.SetLayerName(40, "x"), "LayerMask.SetLayerName"),
        };
        foreach (var (act, text) in cases)
        {
            // Accepts ArgumentException and types derived from it, so a range error passes as
            // well; what is fixed is the type and member named in the message.
            var e = Assert.ThrowsAny<ArgumentException>(act);
            Assert.Contains(text, e.Message);
        }
    }

    [Fact]
    public void A_non_convex_mesh_cannot_join_a_dynamic_body()
    {
        var go = new GameObject("Prop");
        go.AddComponent<Rigidbody>();
        var mesh = go.AddComponent<MeshCollider>();
        // The body is there first, and the error comes when the mesh gets its triangles, not when
        // the component is added. The arguments are valid and the object's state is what forbids
        // the call, hence InvalidOperationException.
        var e = Assert.Throws<InvalidOperationException>(() => mesh.SetTriangles(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 2, 1 }));
        Assert.Contains("MeshCollider", e.Message);
    }

    [Fact]
    public void Layers_have_names_and_masks()
    {
        LayerMask.SetLayerName(8, "Vehicle");
        LayerMask.SetLayerName(9, "Ground");
        Assert.Equal(8, LayerMask.NameToLayer("Vehicle"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("Ground", LayerMask.LayerToName(9));
        // Layer 4 has its name without being set here.
        Assert.Equal("Water", LayerMask.LayerToName(4));
        // Unknown names add no bit, leaving 256 + 512 = 768. Shifting by the -1 that NameToLayer
        // returns would set bit 31 in C#.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Vehicle", "Ground", "Nope"));
        Runtime.Reset();
        Assert.Equal(-1, LayerMask.NameToLayer("Vehicle"));
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.None)]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    [InlineData(RigidbodyInterpolation.Extrapolate)]
    public void Interpolated_bodies_move_on_frames_without_a_step_under_slow_motion(RigidbodyInterpolation mode)
    {
        var rb = PhysicsKit.Ball(Vector3.Zero);
        rb.useGravity = false;
        rb.interpolation = mode;
        rb.velocity = new Vector3(0f, 0f, 6f);
        PhysicsKit.Steps(5);
        // A frame now advances the world by a quarter of a step, so about one frame in four runs a
        // physics step.
        Time.timeScale = 0.25f;
        var deltas = new List<float>();
        float last = rb.transform.position.Z;
        for (int i = 0; i < 40; i++)
        {
            Runtime.Frame(PhysicsKit.Step);
            deltas.Add(rb.transform.position.Z - last);
            last = rb.transform.position.Z;
        }
        // Restored ahead of the checks and the early return, so a failing assertion does not leave
        // time slowed.
        Time.timeScale = 1f;
        if (mode == RigidbodyInterpolation.None)
        {
            // Without interpolation the body stands still on frames that run no step and jumps
            // about 0.1 m on those that do.
            Assert.Contains(0f, deltas);
            return;
        }
        // 6 m/s at a quarter speed is 0.025 m a frame, every frame.
        Assert.All(deltas, d => Assert.InRange(d, 0.015f, 0.035f));
        // The shown position may trail or lead the simulated one by up to a step's travel, 6/60 =
        // 0.1 m, plus a little slack.
        Assert.InRange(rb.transform.position.Z - rb.position.Z, -0.11f, 0.11f);
    }
}
