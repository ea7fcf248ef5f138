namespace Velkin.Engine.Simulation.Wheels;

/// <summary>
/// Suspension and tyre maths of <see cref="WheelCollider"/>, as pure functions. Friction forces are
/// solved per step: the force that would remove the slip within the step, capped by the curve's grip
/// times the load, so grip never overshoots and a wheel that asks for more than the tyre holds slides.
/// </summary>
internal static class WheelModel
{
    /// <summary>Grip coefficient at a slip: a smooth rise to the extremum, a linear fall to the asymptote, flat beyond.</summary>
    public static float Grip(in WheelFrictionCurve c, float slip)
    {
        float s = MathF.Abs(slip);
        float value;
        if (c.extremumSlip <= 0f || s >= c.extremumSlip)
        {
            float span = c.asymptoteSlip - c.extremumSlip;
            value = s >= c.asymptoteSlip || span <= 0f ? c.asymptoteValue : c.extremumValue + (c.asymptoteValue - c.extremumValue) * ((s - c.extremumSlip) / span);
        }
        else
        {
            float t = s / c.extremumSlip;
            value = c.extremumValue * t * (2f - t);
        }
        return value * c.stiffness;
    }

    /// <summary>
    /// Spring and damper along the suspension, on top of carrying the sprung weight at the rest point;
    /// it only pushes.
    /// </summary>
    public static float SuspensionForce(in JointSpring spring, float travel, float compression, float compressionSpeed, float sprungWeight)
    {
        float rest = spring.targetPosition * travel;
        float f = sprungWeight + spring.spring * (compression - rest) + spring.damper * compressionSpeed;
        return MathF.Max(f, 0f);
    }

    /// <summary>Sideways force that cancels the sideways speed of the wheel's share of mass within the step, capped by grip.</summary>
    public static float SidewaysForce(in WheelFrictionCurve curve, float sidewaysSpeed, float forwardSpeed, float load, float massShare, float dt)
    {
        float wanted = -sidewaysSpeed * massShare / dt;
        float slip = MathF.Atan2(MathF.Abs(sidewaysSpeed), MathF.Max(MathF.Abs(forwardSpeed), 1f));
        float peak = Peak(curve) * load;
        float limit = MathF.Abs(wanted) <= peak ? peak : Sliding(curve, slip) * load;
        return Math.Clamp(wanted, -limit, limit);
    }

    /// <summary>
    /// Forward force and the wheel's new spin. Solves the rolling condition (spin × radius = ground speed)
    /// for the force, with motor and brake acting on the wheel, and caps it by grip; a capped wheel spins
    /// up or locks. A brake never turns the wheel backwards. The spin stays tied to the ground: the wheel
    /// surface never slides faster than the curve's full-slide point, so surplus torque goes into the
    /// sliding patch instead of an ever faster wheel, and a reversed torque bites at once.
    /// </summary>
    public static (float force, float spin) ForwardForce(in WheelFrictionCurve curve, float spin, float forwardSpeed, float motorTorque, float brakeTorque,
        float radius, float inertia, float load, float massShare, float dt, float dampingRate = 0f)
    {
        float peak = Peak(curve) * load;
        float slip = (spin * radius - forwardSpeed) / MathF.Max(MathF.Abs(forwardSpeed), 1f);
        float rolling = MathF.Abs(forwardSpeed) > 1e-3f ? MathF.Sign(forwardSpeed) : MathF.Sign(spin);
        float torque = motorTorque - rolling * brakeTorque - dampingRate * spin;
        float wanted = (spin * radius - forwardSpeed + torque * radius * dt / inertia) / (radius * radius * dt / inertia + dt / massShare);
        float limit = MathF.Abs(wanted) <= peak ? peak : Sliding(curve, slip) * load;
        float force = Math.Clamp(wanted, -limit, limit);
        float next = spin + (torque - force * radius) * dt / inertia;
        bool crossed = rolling == 0f || MathF.Sign(next) != rolling;
        if (brakeTorque > MathF.Abs(motorTorque) && crossed)
        {
            // The brake holds the wheel: the tyre stops the wheel's share of the body, within its grip.
            wanted = -forwardSpeed * massShare / dt;
            limit = MathF.Abs(wanted) <= peak ? peak : Sliding(curve, slip) * load;
            return (Math.Clamp(wanted, -limit, limit), 0f);
        }
        float band = MaxSlip(curve) * MathF.Max(MathF.Abs(forwardSpeed), 1f);
        next = Math.Clamp(next, (forwardSpeed - band) / radius, (forwardSpeed + band) / radius);
        return (force, next);
    }

    /// <summary>Slip ratio at which the tyre slides fully; beyond it the curve is flat.</summary>
    private static float MaxSlip(in WheelFrictionCurve c) => MathF.Max(MathF.Max(c.asymptoteSlip, c.extremumSlip), 0.05f);

    /// <summary>Spin of a wheel in the air: motor, brake and bearing damping.</summary>
    public static float FreeSpin(float spin, float motorTorque, float brakeTorque, float dampingRate, float inertia, float dt)
    {
        float next = spin + (motorTorque - dampingRate * spin) * dt / inertia;
        float brake = brakeTorque * dt / inertia;
        return MathF.Abs(next) <= brake ? 0f : next - MathF.Sign(next) * brake;
    }

    /// <summary>Grip once the tyre breaks away: never below the extremum's slip, so a wheel starting from rest still pulls.</summary>
    private static float Sliding(in WheelFrictionCurve c, float slip) => Grip(c, MathF.Max(MathF.Abs(slip), c.extremumSlip));

    private static float Peak(in WheelFrictionCurve c) => MathF.Max(c.extremumValue, c.asymptoteValue) * c.stiffness;
}
