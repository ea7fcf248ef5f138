namespace Velkin.Engine.Tests.Simulation;

[Collection("Runtime")]
public sealed class JointTests
{
    public JointTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    private static readonly Vector3 Socket = new(0f, 2f, 0f);

    /// <summary>A 1 kg capsule arm along +x from a socket held by the world, without gravity.</summary>
    private static (Rigidbody arm, CharacterJoint joint) Arm(float swing1 = 30f, float swing2 = 30f)
    {
        var go = new GameObject("Arm");
        go.transform.position = Socket;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.05f;
        capsule.height = 0.6f;
        capsule.direction = 0;
        capsule.center = new Vector3(0.3f, 0f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1f;
        rb.useGravity = false;
        var joint = go.AddComponent<CharacterJoint>();
        joint.axis = Vector3.UnitX;
        joint.swingAxis = Vector3.UnitZ;
        joint.lowTwistLimit = new SoftJointLimit(-20f);
        joint.highTwistLimit = new SoftJointLimit(20f);
        joint.swing1Limit = new SoftJointLimit(swing1);
        joint.swing2Limit = new SoftJointLimit(swing2);
        return (rb, joint);
    }

    private static float AngleFromX(Rigidbody arm) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Transform(Vector3.UnitX, arm.rotation), Vector3.UnitX), -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dislocated_arm_returns_to_its_socket_even_when_a_body_is_made_that_frame(bool newBodyThatFrame)
    {
        var (arm, _) = Arm();
        PhysicsKit.Steps(2);
        arm.transform.position = Socket + new Vector3(0.4f, 0f, 0f);
        arm.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 70f * MathF.PI / 180f);
        if (newBodyThatFrame) PhysicsKit.Ball(new Vector3(20f, 0f, 0f)).useGravity = false;

        PhysicsKit.Steps(3 * 60);
        float gap = Vector3.Distance(arm.position, Socket);
        Assert.True(gap < 0.02f, $"the socket stayed open by {gap} m");
        Assert.True(AngleFromX(arm) < 32f, $"the arm stayed turned by {AngleFromX(arm)} degrees");
    }

    /// <summary>
    /// An arm pulled up off its socket over a static slab: the projection that closes the socket stops at the slab
    /// when the arm's layer collides with the slab's, and passes it when the two layers ignore each other, as the
    /// solver does (a thrown limb would otherwise catch on what only the cameras' casts look for).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_socket_closes_through_a_static_collider_only_on_a_layer_the_arm_ignores(bool ignored)
    {
        const int slabLayer = 30;
        var slab = new GameObject("Slab") { layer = slabLayer };
        slab.transform.position = Socket + new Vector3(0.3f, 0.2f, 0f);
        slab.AddComponent<BoxCollider>().size = new Vector3(1f, 0.1f, 1f);
        Physics.IgnoreLayerCollision(0, slabLayer, ignored);
        try
        {
            var (arm, _) = Arm();
            PhysicsKit.Steps(2);
            arm.transform.position = Socket + new Vector3(0f, 0.4f, 0f);
            // The step's projection closes the socket at once, or stops at the slab.
            PhysicsKit.Steps(1);
            float gap = Vector3.Distance(arm.position, Socket);
            if (ignored) Assert.True(gap < 0.02f, $"the socket stayed open by {gap} m");
            else Assert.True(gap > 0.1f, $"the arm went through the slab to {gap} m from its socket");
        }
        finally
        {
            Physics.IgnoreLayerCollision(0, slabLayer, false);
        }
    }

    [Fact]
    public void Joints_of_other_bodies_are_not_rebuilt_when_a_body_comes_or_goes()
    {
        var (_, joint) = Arm();
        PhysicsKit.Steps(1);
        Assert.True(joint.isBuiltForTests);
        var ball = PhysicsKit.Ball(new Vector3(20f, 0f, 0f));
        Assert.True(joint.isBuiltForTests);
        EngineObject.DestroyImmediate(ball.gameObject);
        Assert.True(joint.isBuiltForTests);
    }

    [Theory]
    // Torque about the swing axis (z) meets swing 1; about the third axis (y) meets swing 2.
    [InlineData(0f, 0f, 5f, 30f, 60f, 30f)]
    [InlineData(0f, 5f, 0f, 60f, 15f, 15f)]
    [InlineData(0f, -5f, 0f, 60f, 15f, 15f)]
    [InlineData(0f, 0f, -5f, 10f, 60f, 10f)]
    public void Character_joint_swing_limits_hold_about_their_own_axes(float tx, float ty, float tz, float swing1, float swing2, float limit)
    {
        var (arm, _) = Arm(swing1, swing2);
        float peak = 0f, settled = 0f;
        for (int i = 0; i < 120; i++)
        {
            arm.AddTorque(new Vector3(tx, ty, tz));
            Runtime.Frame(PhysicsKit.Step);
            peak = MathF.Max(peak, AngleFromX(arm));
            if (i >= 60) settled = MathF.Max(settled, AngleFromX(arm));
        }
        // The limit acts once crossed, so the first swing overshoots by about a step's travel; then it holds.
        Assert.InRange(settled, limit - 1f, limit + 1f);
        Assert.True(peak < limit + 5f, $"peak {peak}");
        Assert.True(Vector3.Distance(arm.position, Socket) < 0.01f);
    }

    private sealed class BreakProbe : Behaviour
    {
        public readonly List<float> breaks = new();

        protected internal override void OnJointBreak(float breakForce) => breaks.Add(breakForce);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_joint_breaks_once_past_its_break_force_or_torque_and_is_removed(bool byTorque)
    {
        var (arm, joint) = Arm();
        arm.useGravity = true;
        var probe = arm.gameObject.AddComponent<BreakProbe>();
        float limit = byTorque ? 50f : 200f;
        if (byTorque) joint.breakTorque = limit;
        else joint.breakForce = limit;
        PhysicsKit.Steps(30);
        Assert.Empty(probe.breaks);
        Assert.True(Vector3.Distance(arm.position, Socket) < 0.01f);

        arm.maxAngularVelocity = 100f;
        if (byTorque) arm.AddTorque(new Vector3(0f, 0f, 3f), ForceMode.Impulse);
        else arm.AddForce(new Vector3(0f, -40f, 0f), ForceMode.Impulse);
        PhysicsKit.Steps(10);
        Assert.Single(probe.breaks);
        Assert.True(probe.breaks[0] > limit, $"reported {probe.breaks[0]}");
        Assert.Null(arm.GetComponent<CharacterJoint>());
        PhysicsKit.Steps(30);
        Assert.True(arm.position.Y < Socket.Y - 0.1f, "a broken joint holds nothing");
    }
}
