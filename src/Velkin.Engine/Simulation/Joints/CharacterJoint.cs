using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Velkin.Engine.Simulation.Joints;

/// <summary>
/// A ball-socket with a twist range about <see cref="Joint.axis"/> and two swing limits, for ragdoll
/// limbs: <see cref="swing1Limit"/> about <see cref="swingAxis"/>, <see cref="swing2Limit"/> about the
/// axis normal to both (an elliptical cone).
/// </summary>
public sealed class CharacterJoint : Joint
{
    // Stiffer than Jitter2's defaults, so a limb pushed against a limit stops there at the default solver settings.
    private const float LimitSoftness = 0.0001f;
    private const float LimitBias = 0.4f;
    private const float SocketSoftness = 0f;
    private const float SocketBias = 0.5f;

    private Vector3 swingAxisValue = Vector3.UnitY;
    private SoftJointLimit lowTwist = new(-20f);
    private SoftJointLimit highTwist = new(70f);
    private SoftJointLimit swing1 = new(40f);
    private SoftJointLimit swing2 = new(40f);

    public Vector3 swingAxis
    {
        get => swingAxisValue;
        set { swingAxisValue = value; Invalidate(); }
    }

    public SoftJointLimit lowTwistLimit
    {
        get => lowTwist;
        set { Check(value.limit, -180f, 180f, nameof(lowTwistLimit)); lowTwist = value; Invalidate(); }
    }

    public SoftJointLimit highTwistLimit
    {
        get => highTwist;
        set { Check(value.limit, -180f, 180f, nameof(highTwistLimit)); highTwist = value; Invalidate(); }
    }

    public SoftJointLimit swing1Limit
    {
        get => swing1;
        set { Check(value.limit, 0f, 180f, nameof(swing1Limit)); swing1 = value; Invalidate(); }
    }

    public SoftJointLimit swing2Limit
    {
        get => swing2;
        set { Check(value.limit, 0f, 180f, nameof(swing2Limit)); swing2 = value; Invalidate(); }
    }

    private protected override void Build(World world, RigidBody own, RigidBody other, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> output)
    {
        var socket = world.CreateConstraint<BallSocket>(other, own);
        socket.Initialize(worldAnchor.ToJ());
        socket.Softness = SocketSoftness;
        socket.Bias = SocketBias;
        output.Add(socket);

        // Swinging about the swing axis tilts the main axis along swingAxis × axis (swing 1); swinging
        // about the third axis tilts it towards the swing axis (swing 2).
        var swingWorld = Vector3.Transform(Vector3.Normalize(transform.TransformDirection(swingAxisValue)), Quaternion.Inverse(transform.rotation) * own.Orientation.ToQ());
        var reference = swingWorld - worldAxis * Vector3.Dot(swingWorld, worldAxis);
        if (reference.LengthSquared() < 1e-8f) reference = MathF.Abs(worldAxis.Y) < 0.9f ? Vector3.Cross(worldAxis, Vector3.UnitY) : Vector3.Cross(worldAxis, Vector3.UnitX);
        var cone = world.CreateConstraint<EllipticalConeLimit>(other, own);
        cone.Initialize(worldAxis.ToJ(), worldAxis.ToJ(), Vector3.Normalize(reference).ToJ(),
            AngularLimit.FromDegree(0f, Math.Clamp(swing2.limit, 0.5f, 179f)), AngularLimit.FromDegree(0f, Math.Clamp(swing1.limit, 0.5f, 179f)));
        cone.Softness = LimitSoftness;
        cone.Bias = LimitBias;
        output.Add(cone);

        float low = MathF.Min(lowTwist.limit, highTwist.limit);
        float high = MathF.Max(lowTwist.limit, highTwist.limit);
        var twist = world.CreateConstraint<TwistAngle>(other, own);
        twist.Initialize(worldAxis.ToJ(), worldAxis.ToJ(), AngularLimit.FromDegree(low, high));
        twist.Softness = LimitSoftness;
        twist.Bias = LimitBias;
        output.Add(twist);
    }

    private static void Check(float value, float min, float max, string member)
    {
        if (!(value >= min && value <= max)) throw new ArgumentOutOfRangeException(nameof(value), $"CharacterJoint.{member} must be {min}..{max} degrees, got {value}");
    }
}
