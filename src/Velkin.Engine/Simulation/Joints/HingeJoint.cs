/*
 * Turns the angle range and motor settings into a Jitter2 hinge, whose constraints the base class
 * then holds and removes. Changing the range or either switch drops them, and the next EnsureBuilt
 * calls Build again. Motor values instead go straight to the live motor, without a rebuild.
 */
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Velkin.Engine.Simulation.Joints;

/// <summary>A hinge about <see cref="Joint.axis"/>, with an optional angle range and motor.</summary>
public sealed class HingeJoint : Joint
{
    private bool useLimitsValue;
    private JointLimits limitsValue;
    private bool useMotorValue;
    private JointMotor motorValue;

    /// <summary>
    /// Dropping the constraints does not clear this reference, so readers test IsValid as well as
    /// null.
    /// </summary>
    [NotCloned] private Jitter2.Dynamics.Constraints.HingeJoint? hinge;

    public bool useLimits
    {
        get => useLimitsValue;
        set { useLimitsValue = value; Invalidate(); }
    }

    public JointLimits limits
    {
        get => limitsValue;
        set
        {
            // The negated test also rejects a NaN bound; equal bounds pass.
            if (!(value.min <= value.max)) throw new ArgumentException($"HingeJoint.limits: min {value.min} is above max {value.max}", nameof(value));
            limitsValue = value;
            Invalidate();
        }
    }

    public bool useMotor
    {
        get => useMotorValue;
        set { useMotorValue = value; Invalidate(); }
    }

    public JointMotor motor
    {
        get => motorValue;
        set
        {
            motorValue = value;
            ApplyMotor();
        }
    }

    /// <summary>Current hinge angle in degrees (0 until the joint is built).</summary>
    public float angle => hinge is not null && hinge.HingeAngle.IsValid ? hinge.HingeAngle.Angle.Degree : 0f;

    private protected override void Build(World world, RigidBody own, RigidBody other, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> output)
    {
        var range = useLimitsValue ? AngularLimit.FromDegree(limitsValue.min, limitsValue.max) : AngularLimit.Full;
        hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, other, own, worldAnchor.ToJ(), worldAxis.ToJ(), range, useMotorValue ? JointDrive.Motor : JointDrive.None);
        output.AddRange(hinge.Constraints);
        ApplyMotor();
    }

    private void ApplyMotor()
    {
        // Before the first build, or when built with JointDrive.None, there is no motor; the
        // values wait in motorValue until Build applies them.
        if (hinge?.Motor is not { } m || !m.IsValid) return;
        // Degrees to radians per second: 90 becomes about 1.571.
        m.TargetVelocity = motorValue.targetVelocity * MathF.PI / 180f;
        m.MaximumTorque = motorValue.force;
    }
}
