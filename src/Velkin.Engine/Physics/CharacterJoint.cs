/*
 * Builds a limb joint from three Jitter2 constraints between the same two bodies: a ball socket
 * holds the anchor, a cone bounds swing and a twist angle bounds rotation about the axis. The
 * limit setters validate, store and call Invalidate; the stored limits take effect when Build
 * reads them. Build adds each constraint it creates to output.
 */
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Velkin.Engine;

/// <summary>
/// A ball-socket with a twist range about <see cref="Joint.axis"/> and a swing cone around it, for
/// ragdoll limbs. The cone takes the larger of the two swing limits.
/// </summary>
public sealed class CharacterJoint : Joint
{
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
        // The check runs first, so a rejected value leaves the old limit in place. Low is not
        // compared with high here; Build sorts them.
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
        output.Add(socket);

        // One round cone serves both swings, so limits of 20 and 50 allow 50 in every direction.
        float swing = MathF.Max(swing1.limit, swing2.limit);
        var cone = world.CreateConstraint<ConeLimit>(other, own);
        // The cone is kept at least 0.5 degrees wide, even when both swing limits are 0.
        cone.Initialize(worldAxis.ToJ(), AngularLimit.FromDegree(0f, MathF.Max(swing, 0.5f)));
        output.Add(cone);

        // Ordering the pair lets the two limits be set in either order: low 30 with high -10
        // becomes -10..30.
        float low = MathF.Min(lowTwist.limit, highTwist.limit);
        float high = MathF.Max(lowTwist.limit, highTwist.limit);
        var twist = world.CreateConstraint<TwistAngle>(other, own);
        twist.Initialize(worldAxis.ToJ(), worldAxis.ToJ(), AngularLimit.FromDegree(low, high));
        output.Add(twist);
    }

    private static void Check(float value, float min, float max, string member)
    {
        // Written as a negated range test so that NaN, which fails every comparison, is rejected
        // too.
        if (!(value >= min && value <= max)) throw new ArgumentOutOfRangeException(nameof(value), $"CharacterJoint.{member} must be {min}..{max} degrees, got {value}");
    }
}
