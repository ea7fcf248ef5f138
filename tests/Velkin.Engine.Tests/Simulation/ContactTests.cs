namespace Velkin.Engine.Tests.Simulation;

[Collection("Runtime")]
public sealed class ContactTests
{
    public ContactTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_static_mesh_with_its_own_contact_friction_lets_a_box_slide_on_and_a_copy_keeps_it(bool own, bool copied)
    {
        var road = PhysicsKit.MeshRoad();
        if (own) road.GetComponent<MeshCollider>()!.contactFriction = 0f;
        if (copied)
        {
            var copy = EngineObject.Instantiate(road);
            EngineObject.DestroyImmediate(road);
            Assert.Equal(0f, copy.GetComponent<MeshCollider>()!.contactFriction);
        }
        var box = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f), Vector3.One);
        PhysicsKit.Steps(10);
        box.velocity = new Vector3(0f, 0f, 10f);
        PhysicsKit.Steps(60);
        // At the default friction of 0.6 a second's slide takes about 6 m/s off.
        if (own) Assert.InRange(box.velocity.Z, 9.8f, 10.1f);
        else Assert.InRange(box.velocity.Z, 0f, 6f);
    }

    [Fact]
    public void Enter_comes_after_the_solve_with_the_velocity_from_before_it()
    {
        PhysicsKit.Ground();
        var ball = PhysicsKit.Ball(new Vector3(0f, 3f, 0f));
        var probe = ball.gameObject.AddComponent<PhysicsProbe>();
        Vector3 velocityInHandler = default;
        probe.onEnter = c => velocityInHandler = ball.velocity;

        Assert.True(Runtime.RunUntil(() => probe.enters.Count > 0, 120));

        var hit = probe.enters[0];
        Assert.Equal("Ground", hit.gameObject.name);
        Assert.Null(hit.rigidbody);
        Assert.True(hit.contactCount > 0);
        Assert.InRange(hit.GetContact(0).normal.Y, 0.99f, 1.01f);
        Assert.InRange(hit.GetContact(0).point.Y, -0.05f, 0.05f);
        // Falling at about -7 m/s before the solve; the solver has stopped it by the time the handler runs.
        Assert.True(hit.relativeVelocity.Y < -5f, $"relative velocity {hit.relativeVelocity}");
        Assert.True(MathF.Abs(velocityInHandler.Y) < 1f, $"velocity in handler {velocityInHandler}");
    }

    [Fact]
    public void A_velocity_written_by_the_enter_handler_holds()
    {
        PhysicsKit.Ground();
        var ball = PhysicsKit.Ball(new Vector3(0f, 2f, 0f));
        var probe = ball.gameObject.AddComponent<PhysicsProbe>();
        probe.onEnter = _ => ball.velocity = new Vector3(0f, 6f, 0f);

        Assert.True(Runtime.RunUntil(() => probe.enters.Count > 0, 120));
        float y = ball.position.Y;
        PhysicsKit.Steps(10);

        Assert.True(ball.position.Y > y + 0.5f, $"ball should bounce up from {y}, is at {ball.position.Y}");
    }

    [Fact]
    public void Enter_and_exit_reach_the_collider_object_and_the_body_object_once_each()
    {
        PhysicsKit.Ground();
        var root = new GameObject("Car");
        root.transform.position = new Vector3(0f, 2f, 0f);
        var child = new GameObject("Hull", root.transform);
        child.AddComponent<BoxCollider>().size = new Vector3(1f, 0.5f, 2f);
        var rb = root.AddComponent<Rigidbody>();
        var onBody = root.AddComponent<PhysicsProbe>();
        var onCollider = child.AddComponent<PhysicsProbe>();

        Assert.True(Runtime.RunUntil(() => onBody.enters.Count > 0, 120));
        PhysicsKit.Steps(5);
        rb.velocity = new Vector3(0f, 8f, 0f);
        Assert.True(Runtime.RunUntil(() => onBody.Count("exit Ground") > 0, 60));

        Assert.Equal(new[] { "enter Ground", "exit Ground" }, onBody.log);
        Assert.Equal(new[] { "enter Ground", "exit Ground" }, onCollider.log);
        Assert.Same(child.GetComponent<BoxCollider>(), onBody.enters[0].GetContact(0).thisCollider);
    }

    [Fact]
    public void Layer_matrix_and_pair_ignore_let_bodies_pass_through()
    {
        PhysicsKit.Ground();
        var ghost = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Ghost");
        ghost.gameObject.layer = 9;
        var faller = PhysicsKit.Ball(new Vector3(0f, 3f, 0f), name: "Faller");
        faller.gameObject.layer = 8;
        Physics.IgnoreLayerCollision(8, 9);

        PhysicsKit.Steps(90);
        Assert.True(faller.position.Y < 0.6f, $"faller should pass the ghost box, is at {faller.position.Y}");
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));

        Physics.IgnoreLayerCollision(8, 9, false);
        var other = PhysicsKit.Ball(new Vector3(3f, 3f, 0f), name: "Other");
        var wall = PhysicsKit.Box(new Vector3(3f, 0.5f, 0f), Vector3.One, name: "Wall");
        Physics.IgnoreCollision(other.GetComponent<Collider>()!, wall.GetComponent<Collider>()!);
        PhysicsKit.Steps(90);
        Assert.True(other.position.Y < 0.6f, $"ignored pair should pass, is at {other.position.Y}");
        Assert.True(Physics.GetIgnoreCollision(wall.GetComponent<Collider>()!, other.GetComponent<Collider>()!));
    }

    // A box resting on another gives the pair pass the same pairs step after step; a change of what the filter says of
    // them takes hold at the next step all the same, whichever way it is made.
    [Theory]
    [InlineData("pair ignored")]
    [InlineData("layers ignored")]
    [InlineData("collisions off")]
    [InlineData("ignore undone")]
    public void A_filter_change_reaches_a_resting_pair_at_the_next_step(string change)
    {
        PhysicsKit.Ground();
        var bottom = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Bottom");
        var top = PhysicsKit.Box(new Vector3(0f, 1.5f, 0f), Vector3.One, name: "Top");
        var lower = bottom.GetComponent<Collider>()!;
        var upper = top.GetComponent<Collider>()!;
        bottom.gameObject.layer = 9;
        top.gameObject.layer = 8;
        if (change == "ignore undone") Physics.IgnoreCollision(lower, upper);
        PhysicsKit.Steps(change == "ignore undone" ? 3 : 20);
        switch (change)
        {
            case "pair ignored": Physics.IgnoreCollision(lower, upper); break;
            case "layers ignored": Physics.IgnoreLayerCollision(8, 9); break;
            case "collisions off": top.detectCollisions = false; break;
            case "ignore undone": Physics.IgnoreCollision(lower, upper, false); break;
        }
        PhysicsKit.Steps(40);
        if (change == "ignore undone") Assert.InRange(top.position.Y, 1.4f, 1.6f);
        else Assert.True(top.position.Y < 1f, $"the top box should sink into the bottom one, is at {top.position.Y}");
    }

    [Fact]
    public void Ignoring_a_pair_beside_thousands_of_ignored_pairs_allocates_nothing()
    {
        // A long session piles up ignored pairs (a driver against each vehicle, debris against the road); changing one
        // must not cost a copy of them all.
        var colliders = new Collider[120];
        for (int i = 0; i < colliders.Length; i++)
            colliders[i] = new GameObject($"Box {i}").AddComponent<BoxCollider>();
        for (int i = 0; i < colliders.Length; i++)
            for (int j = i + 1; j < colliders.Length; j++)
                Physics.IgnoreCollision(colliders[i], colliders[j]);
        Physics.IgnoreCollision(colliders[0], colliders[1], false);
        Physics.IgnoreCollision(colliders[0], colliders[1]);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 50; k++)
        {
            Physics.IgnoreCollision(colliders[0], colliders[1], false);
            Physics.IgnoreCollision(colliders[0], colliders[1]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Physics.GetIgnoreCollision(colliders[1], colliders[0]));
        Assert.True(Physics.GetIgnoreCollision(colliders[118], colliders[119]));
    }

    [Fact]
    public void Identical_runs_give_identical_results()
    {
        Vector3[] Run()
        {
            Runtime.Reset();
            PhysicsKit.Ground();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
                bodies.Add(PhysicsKit.Box(new Vector3(i % 3 * 0.4f, 1f + i * 1.1f, i % 2 * 0.3f), new Vector3(1f, 0.6f, 0.8f)));
            PhysicsKit.Steps(180);
            return bodies.Select(b => b.position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous, false)]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    public void A_fast_body_stopped_by_a_wall_gets_its_enter_with_the_speed_before_the_hit(CollisionDetectionMode mode, bool capsule)
    {
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 0f, 10.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(14f, 3f, 1f);
        var go = new GameObject("Shot");
        if (capsule) go.AddComponent<CapsuleCollider>().radius = 0.15f;
        else go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 5f;
        rb.useGravity = false;
        rb.collisionDetectionMode = mode;
        rb.velocity = new Vector3(0f, 0f, 30f);
        var probe = go.AddComponent<PhysicsProbe>();

        Assert.True(Runtime.RunUntil(() => probe.enters.Count > 0, 60), $"no enter; body at {rb.position}, velocity {rb.velocity}");
        Assert.Equal("enter Wall", probe.log[0]);
        Assert.InRange(probe.enters[0].relativeVelocity.Z, 29f, 31f);
        Assert.True(probe.enters[0].contactCount > 0);
        Assert.InRange(probe.enters[0].GetContact(0).normal.Z, -1.01f, -0.9f);
    }

    [Fact]
    public void A_contacts_closing_speed_is_the_speed_its_points_met_the_other_with_along_their_normals()
    {
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 0f, 10.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(14f, 3f, 1f);
        var shot = PhysicsKit.Box(Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f));
        shot.useGravity = false;
        shot.velocity = new Vector3(0f, 0f, 30f);
        var hit = shot.gameObject.AddComponent<PhysicsProbe>();
        Assert.True(Runtime.RunUntil(() => hit.enters.Count > 0, 60), "the shot never met the wall");
        var met = hit.enters[0];
        Assert.InRange(met.closingSpeed, 29f, 31f);
        Assert.InRange(met.GetContact(met.closingContact).normal.Z, -1.01f, -0.9f);
    }

    [Fact]
    public void A_spinning_ball_touching_down_closes_on_the_ground_only_as_fast_as_it_falls()
    {
        // Its bottom point moves fast along the ground, not into it.
        PhysicsKit.Ground();
        var ball = PhysicsKit.Ball(new Vector3(0f, 0.6f, 0f));
        ball.maxAngularVelocity = 100f;
        ball.angularVelocity = new Vector3(20f, 0f, 0f);
        var down = ball.gameObject.AddComponent<PhysicsProbe>();
        Assert.True(Runtime.RunUntil(() => down.enters.Count > 0, 60), "the ball never touched down");
        Assert.True(down.enters[0].relativeVelocity.Z < -8f && down.enters[0].closingSpeed < 2f, $"closing at {down.enters[0].closingSpeed} with {down.enters[0].relativeVelocity}");
    }

    [Fact]
    public void The_relative_velocity_of_a_contact_includes_the_spin_at_the_contact_point()
    {
        PhysicsKit.Ground();
        var ball = PhysicsKit.Ball(new Vector3(0f, 0.6f, 0f));
        ball.maxAngularVelocity = 100f;
        ball.angularVelocity = new Vector3(20f, 0f, 0f);
        var probe = ball.gameObject.AddComponent<PhysicsProbe>();

        Assert.True(Runtime.RunUntil(() => probe.enters.Count > 0, 60));
        // Spin about +x at 20 rad/s moves the bottom point (r = -0.5 y) along -z at about 10 m/s.
        Assert.True(probe.enters[0].relativeVelocity.Z < -8f, $"relative velocity {probe.enters[0].relativeVelocity}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Boxes_slide_over_mesh_edges_and_section_seams_without_a_hop(bool twoSections)
    {
        var report = new List<string>();
        foreach (float yaw in new[] { 0f, 35f, 40f, 45f, 50f })
            foreach (float x in new[] { 0.3f, 0.9f })
            {
                Runtime.Reset();
                // Low friction, so the box slides well past the seam at z = 10.
                Physics.defaultFriction = 0.2f;
                if (twoSections)
                {
                    PhysicsKit.MeshSection(-20f, 20f, 30f, 2f, "A");
                    PhysicsKit.MeshSection(10f, 20f, 30f, 2f, "B");
                }
                else PhysicsKit.MeshSection(-20f, 20f, 60f, 2f, "A");
                var box = PhysicsKit.Box(new Vector3(x, 0.25f, 6f), new Vector3(1f, 0.5f, 1f), 5f);
                // Turned, a corner leads across the seam at z = 10.
                box.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
                PhysicsKit.Steps(30);
                box.velocity = new Vector3(0f, 0f, 5f);
                float worst = 0f;
                for (int i = 0; i < 90; i++)
                {
                    Runtime.Frame(PhysicsKit.Step);
                    worst = MathF.Max(worst, MathF.Abs(box.velocity.Y));
                }
                if (worst > 0.2f || box.position.Z < 10.6f) report.Add($"yaw {yaw} x {x}: |vy| {worst}, stopped at z {box.position.Z}");
            }
        Assert.Empty(report);
    }

    [Fact]
    public void Bodies_rest_on_a_mesh_and_fast_ones_do_not_pass_through_it()
    {
        PhysicsKit.MeshSection(-20f, 40f, 40f, 5f);
        var box = PhysicsKit.Box(new Vector3(1f, 1f, 1f), new Vector3(1f, 0.5f, 2f));
        var ball = PhysicsKit.Ball(new Vector3(-3f, 20f, 4f), 0.1f);
        ball.velocity = new Vector3(0f, -60f, 0f);
        var probe = ball.gameObject.AddComponent<PhysicsProbe>();
        PhysicsKit.Steps(120);
        Assert.InRange(box.position.Y, 0.22f, 0.27f);
        Assert.True(box.velocity.Length() < 0.05f);
        Assert.InRange(ball.position.Y, 0.05f, 0.15f);
        Assert.Equal("enter Section", probe.log[0]);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(10f)]
    public void Thin_tumbling_boards_thrown_onto_a_mesh_come_to_rest_on_it(float cell)
    {
        Random.InitState(3);
        PhysicsKit.MeshSection(-50f, 40f, 200f, cell);
        var boards = new List<Rigidbody>();
        for (int i = 0; i < 100; i++)
        {
            var b = PhysicsKit.Box(new Vector3(i % 10 * 3f - 15f, 0.6f + Random.Range(0f, 2f), i / 10 * 3f), new Vector3(1f, 0.22f, 0.14f), 3f);
            b.rotation = Random.rotation;
            b.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            b.velocity = new Vector3(Random.Range(-3f, 3f), Random.Range(-2f, 4f), Random.Range(5f, 15f));
            b.angularVelocity = new Vector3(Random.Range(-3f, 3f), Random.Range(-3f, 3f), Random.Range(-3f, 3f));
            boards.Add(b);
        }
        PhysicsKit.Steps(300);
        var through = boards.Where(static b => b.position.Y < 0f).Select(static b => b.position).ToArray();
        Assert.True(through.Length == 0, $"{through.Length} boards went through: {string.Join(", ", through.Take(5))}");
    }

    // A loop's climb: a box sliding fast up the inside of a curve of 1 m rows, under a heavy load, at the coarse
    // step. At each hollow between two rows the box's deepest point below each row lay over the other, so it met
    // neither for a step, dropped, and soon fell through behind the curve.
    [Fact]
    public void A_box_sliding_fast_up_the_inside_of_a_curved_mesh_stays_on_it()
    {
        const float radius = 10f;
        const int rows = 40;
        Physics.UseStepRate(thirtyHertz: true);
        Physics.gravity = new Vector3(0f, -4f * 9.81f, 0f);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int k = 0; k <= rows; k++)
        {
            // Four flat rows lead in to the curve.
            float along = k - 4f, angle = MathF.Max(0f, along) / radius;
            var at = along <= 0f ? new Vector3(0f, 0f, along) : new Vector3(0f, radius - radius * MathF.Cos(angle), radius * MathF.Sin(angle));
            vertices.Add(at with { X = -4f });
            vertices.Add(at with { X = 4f });
        }
        for (int k = 0; k < rows; k++)
        {
            int i = 2 * k;
            triangles.AddRange(new[] { i, i + 2, i + 1, i + 1, i + 2, i + 3 });
        }
        new GameObject("Curve").AddComponent<MeshCollider>().SetTriangles(vertices.ToArray(), triangles.ToArray());
        var box = PhysicsKit.Box(new Vector3(0f, 0.15f, -3f), new Vector3(0.8f, 0.3f, 1.1f), 200f);
        box.velocity = new Vector3(0f, 0f, 24f);
        float deepest = -1f;
        for (int i = 0; i < 20; i++)
        {
            Runtime.Frame(1f / 30f);
            var p = box.position;
            // How far the box's middle is behind the deck: under the flat lead, or past the curve's radius.
            deepest = MathF.Max(deepest, p.Z <= 0f ? -p.Y : new Vector2(p.Z, p.Y - radius).Length() - radius);
        }
        Physics.UseStepRate(thirtyHertz: false);
        Assert.True(deepest < 0f, $"the box's middle went {deepest:F2} m behind the curve");
    }

    // A kicker ramp whose top curves up to a lip, with a back falling gently away beyond it. A body on the top
    // near the lip is below the back's plane run back under the top, and read as behind the back: its push
    // through the back from below stopped the body dead on the lip in one step.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.15f)]
    [InlineData(0.2f)]
    [InlineData(0.25f)]
    [InlineData(0.3f)]
    [InlineData(0.35f)]
    public void A_capsule_sliding_fast_up_a_ramp_leaves_its_convex_lip_at_speed(float lead)
    {
        const float lip = 16f, height = 2.2f, back = 12f;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var rows = new List<(float z, float y)> { (-20f, 0f) };
        for (float z = 0f; z <= lip + 1e-3f; z += 0.8f) rows.Add((z, height * MathF.Pow(z / lip, 1.6f)));
        rows.Add((lip + back, 0f));
        rows.Add((lip + back + 20f, 0f));
        foreach (var (z, y) in rows)
        {
            vertices.Add(new Vector3(-4.5f, y, z));
            vertices.Add(new Vector3(4.5f, y, z));
        }
        for (int k = 0; k + 1 < rows.Count; k++)
        {
            int i = 2 * k;
            triangles.AddRange(new[] { i, i + 2, i + 1, i + 1, i + 2, i + 3 });
        }
        var ramp = new GameObject("Ramp").AddComponent<MeshCollider>();
        ramp.SetTriangles(vertices.ToArray(), triangles.ToArray());
        ramp.contactFriction = 0f;
        var go = new GameObject("Keel");
        go.transform.position = new Vector3(0f, 0.2f, -6f - lead);
        var keel = go.AddComponent<CapsuleCollider>();
        keel.direction = 2;
        keel.radius = 0.2f;
        keel.height = 1f;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 160f;
        body.velocity = new Vector3(0f, 0f, 24f);
        float before = 0f, worst = 0f;
        for (int i = 0; i < 90 && body.position.Z < lip + 3f; i++)
        {
            Runtime.Frame(PhysicsKit.Step);
            float speed = body.velocity.Length();
            if (i > 0) worst = MathF.Max(worst, before - speed);
            before = speed;
        }
        Assert.True(body.position.Z > lip + 3f, $"the capsule stopped at z {body.position.Z:F2}");
        // Climbing 2.2 m costs about 1 m/s in all; no step may take more than a little of it.
        Assert.True(worst < 1f, $"the capsule lost {worst:F1} m/s in one step");
    }

    // A thrown driver's shin on a roadside sloping a little, dragged down by the body it hangs from faster than its
    // ground contact could hold it: wholly behind the ground's face after a step, it read as clear of the face, its
    // side was forgotten two steps on, and the face then met it afresh from behind: jointed to the rest of a driver it
    // was held in the ground, alone it fell on through.
    [Fact]
    public void A_capsule_dragged_wholly_through_a_sloping_mesh_by_a_joint_comes_back_out_the_front()
    {
        const float slope = 0.07f;
        var ground = new[] { new Vector3(-20f, -20f * slope, -20f), new Vector3(-20f, -20f * slope, 20f), new Vector3(20f, 20f * slope, 20f), new Vector3(20f, 20f * slope, -20f) };
        new GameObject("Ground").AddComponent<MeshCollider>().SetTriangles(ground, new[] { 0, 1, 2, 0, 2, 3 });
        var (held, shin, joint) = HeldShin(new Vector3(3f, 3f * slope + 0.06f, 3f), direction: 2);
        PhysicsKit.Steps(20);
        for (int i = 0; i < 2; i++)
        {
            held.MovePosition(held.position - new Vector3(0f, 0.12f, 0f));
            PhysicsKit.Steps(1);
        }
        float Height() => shin.position.Y - shin.position.X * slope;
        Assert.True(Height() < -0.1f, $"the joint never dragged the capsule through: it lies {Height():F3} from the face");
        EngineObject.Destroy(joint);
        PhysicsKit.Steps(60);
        Assert.True(Height() > 0f, $"the capsule stayed behind the face, {Height():F3} from it");
    }

    // A shin pressed into a slope past its middle by the body lying on it, sliding over a bend where the slope turns
    // down more steeply: the face beyond, met for the first time with the shin's middle under both faces' planes, took
    // it as behind it and pushed it on through.
    [Fact]
    public void A_capsule_pressed_past_its_middle_slides_over_a_convex_bend_and_stays_in_front_of_the_face_beyond()
    {
        const float drop = 0.45f;
        var ground = new[]
        {
            new Vector3(-5f, 0f, -20f), new Vector3(5f, 0f, -20f), new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f),
            new Vector3(-5f, -20f * drop, 20f), new Vector3(5f, -20f * drop, 20f),
        };
        new GameObject("Ground").AddComponent<MeshCollider>().SetTriangles(ground, new[] { 0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5 });
        var (held, shin, joint) = HeldShin(new Vector3(0f, 0.06f, -3f), direction: 0);
        PhysicsKit.Steps(5);
        // Pressed on and slid along at 9 m/s, over the bend and on down the face beyond, then let go.
        while (held.position.Z < 2f)
        {
            float z = held.position.Z + 0.15f;
            held.MovePosition(new Vector3(0f, -0.02f - MathF.Max(z, 0f) * drop, z));
            PhysicsKit.Steps(1);
        }
        EngineObject.Destroy(joint);
        var beyond = Vector3.Normalize(new Vector3(0f, 1f, drop));
        float deepest = float.MaxValue;
        for (int i = 0; i < 40; i++)
        {
            PhysicsKit.Steps(1);
            if (shin.position.Z > 0.5f) deepest = MathF.Min(deepest, Vector3.Dot(shin.position, beyond));
        }
        Assert.True(deepest > -0.02f, $"the capsule's middle went {-deepest:F3} behind the face beyond the bend");
    }

    // A driver's head or forearm thrown fast along a road at a steep hillside rising from it: beside the slope's face
    // until the step carried it in, it was met only a step later, already inside the slope. The start's lead puts the
    // step's end at different depths past the foot; speeds as a crash throws a driver.
    [Theory]
    [InlineData(false, 45f, 0f)]
    [InlineData(false, 65f, 0.3f)]
    [InlineData(false, 75f, 0.6f)]
    [InlineData(false, 75f, 0.9f)]
    [InlineData(true, 45f, 0.45f)]
    [InlineData(true, 75f, 0.15f)]
    public void A_limb_thrown_along_the_ground_at_a_steep_slope_is_met_by_the_slope_before_it_goes_in(bool capsule, float speed, float lead)
    {
        var face = SteepSlope();
        var go = new GameObject("Limb");
        go.transform.position = new Vector3(0.2f, 0.3f, -8f - lead);
        float radius;
        if (capsule)
        {
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = radius = 0.05f;
            c.height = 0.4f;
            c.direction = 2;
        }
        else go.AddComponent<SphereCollider>().radius = radius = 0.16f;
        var limb = go.AddComponent<Rigidbody>();
        limb.mass = capsule ? 1.8f : 5f;
        limb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        limb.velocity = new Vector3(0f, 1f, speed);
        float deepest = float.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            PhysicsKit.Steps(1);
            // Over the slope, how far the limb's middle (a capsule's, of either end) lies in front of its face.
            var end = capsule ? Vector3.Transform(new Vector3(0f, 0f, 0.2f - radius), limb.rotation) : Vector3.Zero;
            foreach (var at in new[] { limb.position + end, limb.position - end })
                if (at.Z > 0f) deepest = MathF.Min(deepest, Vector3.Dot(at, face));
        }
        Assert.True(deepest < float.MaxValue, "the limb never reached the slope");
        // A few centimetres of give, as any contact has; a step late is tens of them.
        Assert.True(radius - deepest < 0.03f, $"the limb went {radius - deepest:F3} into the slope");
    }

    // A box of a car's hull driven along the ground into the same slope closes on its face by less than its own size
    // in a step: it is met as it always was, the step it enters taking its speed into the face, the change a
    // vehicle's crash is judged by. Met a step early, that change split over two steps and a car rode up the hill.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(0.4f)]
    public void A_hull_driven_at_a_steep_slope_loses_its_speed_into_the_face_in_one_step(float lead)
    {
        var face = SteepSlope();
        var hull = PhysicsKit.Box(new Vector3(0f, 0.61f, -8f - lead), new Vector3(1.8f, 1.2f, 4.2f), 1200f);
        hull.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        hull.velocity = new Vector3(0f, 0f, 30f);
        float into = -Vector3.Dot(hull.velocity, face), hardest = 0f;
        for (int i = 0; i < 30; i++)
        {
            float before = -Vector3.Dot(hull.velocity, face);
            PhysicsKit.Steps(1);
            hardest = MathF.Max(hardest, before + Vector3.Dot(hull.velocity, face));
        }
        Assert.True(hardest > 0.8f * into, $"at most {hardest:F1} of {into:F1} m/s into the face taken in one step");
    }

    // Flat ground to z = 0, then a slope rising at 50 degrees, in rows a metre deep as a baked hillside has them; the slope's normal.
    private static Vector3 SteepSlope()
    {
        const float rise = 1.19f;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var rows = new List<(float z, float y)> { (-60f, 0f), (0f, 0f) };
        for (float z = 1f; z <= 6f; z += 1f) rows.Add((z, z * rise));
        foreach (var (z, y) in rows)
        {
            vertices.Add(new Vector3(-3f, y, z));
            vertices.Add(new Vector3(3f, y, z));
        }
        for (int k = 0; k + 1 < rows.Count; k++)
        {
            int i = 2 * k;
            triangles.AddRange(new[] { i, i + 2, i + 1, i + 1, i + 2, i + 3 });
        }
        new GameObject("Hillside").AddComponent<MeshCollider>().SetTriangles(vertices.ToArray(), triangles.ToArray());
        return Vector3.Normalize(new Vector3(0f, 1f, -rise));
    }

    // A shin-sized capsule jointed to a kinematic hand at the same place, as a driver's lower leg hangs from the body.
    private static (Rigidbody held, Rigidbody shin, FixedJoint joint) HeldShin(Vector3 at, int direction)
    {
        var hand = new GameObject("Hand");
        hand.transform.position = at;
        var held = hand.AddComponent<Rigidbody>();
        held.isKinematic = true;
        var go = new GameObject("Shin");
        go.transform.position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.06f;
        capsule.height = 0.44f;
        capsule.direction = direction;
        var shin = go.AddComponent<Rigidbody>();
        shin.mass = 4f;
        shin.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var joint = go.AddComponent<FixedJoint>();
        joint.connectedBody = held;
        return (held, shin, joint);
    }

    [Fact]
    public void A_fast_body_meeting_many_triangles_in_a_step_looks_at_a_few_remembered_sides_for_each()
    {
        var looked = new List<(int met, long comparisons)>();
        foreach (int layers in new[] { 300, 600, 1200 })
        {
            Runtime.Reset();
            // Stacked flat triangles 10 cm apart: each its own plane, so none finds a remembered side in its plane.
            var vertices = new List<Vector3>();
            var triangles = new List<int>();
            for (int k = 0; k < layers; k++)
            {
                float y = -0.1f * k;
                triangles.AddRange(new[] { vertices.Count, vertices.Count + 1, vertices.Count + 2 });
                vertices.AddRange(new[] { new Vector3(-1f, y, -1f), new Vector3(-1f, y, 1f), new Vector3(1f, y, -1f) });
            }
            new GameObject("Stack").AddComponent<MeshCollider>().SetTriangles(vertices.ToArray(), triangles.ToArray());
            var body = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.12f, 0.04f, 0.04f), 1f / 60f);
            body.velocity = new Vector3(0f, -1e5f, 0f);
            PhysicsKit.Steps(1);
            var sides = body.physicsBody!.meshSides;
            looked.Add((sides.count, sides.comparisons));
        }
        // Scanning every side met so far would look at n(n-1)/2: 45,000, 180,000 and 720,000.
        Assert.All(looked, static l => Assert.True(l.comparisons <= 4L * l.met, $"{l.comparisons} comparisons for {l.met} triangles"));
        Assert.Equal(new[] { 300, 600, 1200 }, looked.Select(static l => l.met));
    }
}
