namespace Velkin.Engine.Simulation.Wheels;

/// <summary>
/// A wheel of our own (Jitter2 has none): a ray down the body's axis from <see cref="center"/> finds the
/// ground within the suspension travel plus the radius; a spring and damper carry the body; forward and
/// sideways tyre forces follow motor, brake and slip. It ignores its own body's colliders and the pairs
/// ignored with it. Forces are computed before each physics step and applied in it.
/// </summary>
public sealed class WheelCollider : Collider
{
    private float radiusValue = 0.5f;
    private float suspensionDistanceValue = 0.3f;
    private float massValue = 20f;
    private float brakeTorqueValue;

    public Vector3 center;
    public float wheelDampingRate = 0.25f;
    public float forceAppPointDistance;
    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    public WheelFrictionCurve forwardFriction = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public WheelFrictionCurve sidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Drive torque on the axle in N·m; negative drives backwards.</summary>
    public float motorTorque;

    /// <summary>Steering angle in degrees about the body's up axis.</summary>
    public float steerAngle;

    [NotCloned] private float travel;
    [NotCloned] private float lastCompression = -1f;
    [NotCloned] private float spin;
    [NotCloned] private float spinAngle;
    [NotCloned] private bool grounded;
    [NotCloned] private WheelHit hit;
    [NotCloned] private float sprung;

    public float radius
    {
        get => radiusValue;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"WheelCollider.radius must be positive, got {value}");
            radiusValue = value;
        }
    }

    public float suspensionDistance
    {
        get => suspensionDistanceValue;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"WheelCollider.suspensionDistance must not be negative, got {value}");
            suspensionDistanceValue = value;
        }
    }

    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"WheelCollider.mass must be positive, got {value}");
            massValue = value;
        }
    }

    public float brakeTorque
    {
        get => brakeTorqueValue;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"WheelCollider.brakeTorque must not be negative, got {value}");
            brakeTorqueValue = value;
        }
    }

    public bool isGrounded => grounded;

    /// <summary>Wheel speed in revolutions per minute.</summary>
    public float rpm => spin * 60f / (2f * MathF.PI);

    /// <summary>The share of the body's mass this wheel carries.</summary>
    public float sprungMass => sprung;

    public bool GetGroundHit(out WheelHit wheelHit)
    {
        wheelHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>
    /// The transform's scale along the wheel's up: radius, travel and the suspension's reach are set in the wheel's
    /// own units, as its centre is, so a scaled vehicle stands on its scaled tyres.
    /// </summary>
    private float Scale() => MathF.Abs(transform.lossyScale.Y) is var s and > 0f ? s : 1f;

    /// <summary>The wheel centre and its rotation (body rotation, then steer, then spin), for the wheel's model.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var bodyRotation = BodyRotation();
        var up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        pos = transform.TransformPoint(center) - up * (travel * Scale());
        quat = bodyRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle * MathF.PI / 180f);
    }

    // A wheel switched on again starts still: a pooled car must not set off on the spin of its last use.
    internal override void EngineEnable()
    {
        travel = suspensionDistanceValue;
        lastCompression = -1f;
        grounded = false;
        hit = default;
        spin = 0f;
        spinAngle = 0f;
        base.EngineEnable();
    }

    // The last hit names the collider touched: a wheel off the ground or switched off keeps none of it, so a
    // car kept across scenes does not hold the scene it last drove in.
    internal override void EngineDisable()
    {
        grounded = false;
        hit = default;
        base.EngineDisable();
    }

    internal bool TryGetWheelSphere(out Vector3 centre, out float r)
    {
        GetWorldPose(out centre, out _);
        r = radiusValue * Scale();
        return attachedBody is not null;
    }

    /// <summary>
    /// The wheel's push on a body under it, at most what moves that body along with the wheel in one step: a car's
    /// load on a light body (a spent case, a can) would otherwise fire it off at kilometres a second.
    /// </summary>
    private static Vector3 ReactionOn(Rigidbody ground, Vector3 force, Vector3 relativeVelocity, float dt)
    {
        float most = ground.mass * (relativeVelocity.Length() + Physics.gravity.Length() * dt) / dt;
        float size = force.Length();
        return size > most ? force * (most / size) : force;
    }

    internal void PreStep(float dt)
    {
        var pb = attachedBody ??= FindBody();
        grounded = false;
        hit = default;
        float inertia = 0.5f * massValue * radiusValue * radiusValue;
        if (pb is null || pb.rigidbody is not { } rb)
        {
            travel = suspensionDistanceValue;
            return;
        }
        sprung = rb.mass / Math.Max(pb.wheelCount, 1);
        var rot = pb.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var top = transform.TransformPoint(center);
        float scale = Scale();
        int mask = Layers.Row(layerCached) & Physics.DefaultRaycastLayers;
        if (!Physics.WheelRay(top, -up, (suspensionDistanceValue + radiusValue) * scale, mask, this, out var ray))
        {
            travel = suspensionDistanceValue;
            lastCompression = -1f;
            spin = WheelModel.FreeSpin(spin, motorTorque, brakeTorqueValue, wheelDampingRate, inertia, dt);
            return;
        }
        grounded = true;
        travel = Math.Clamp(ray.distance / scale - radiusValue, 0f, suspensionDistanceValue);
        float compression = suspensionDistanceValue - travel;
        float compressionSpeed = lastCompression < 0f ? 0f : (compression - lastCompression) / dt;
        lastCompression = compression;

        float weight = MathF.Max(Vector3.Dot(-Physics.gravity, up), 0f) * sprung;
        float load = WheelModel.SuspensionForce(suspensionSpring, suspensionDistanceValue, compression, compressionSpeed, weight);

        var n = ray.normal;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathF.PI / 180f);
        var heading = Vector3.Transform(Vector3.UnitZ, rot * steer);
        var forward = heading - n * Vector3.Dot(heading, n);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Transform(Vector3.UnitZ, rot);
        var side = Vector3.Cross(n, forward);

        var ground = ray.rigidbody;
        var velocity = pb.PointVelocity(ray.point) - (ground is not null ? ground.GetPointVelocity(ray.point) : Vector3.Zero);
        float vForward = Vector3.Dot(velocity, forward);
        float vSide = Vector3.Dot(velocity, side);

        float share = sprung;
        float lateral = rb.isKinematic ? 0f : WheelModel.SidewaysForce(sidewaysFriction, vSide, vForward, load, share, dt);
        float drive;
        if (rb.isKinematic) { drive = 0f; spin = vForward / radiusValue; }
        else (drive, spin) = WheelModel.ForwardForce(forwardFriction, spin, vForward, motorTorque, brakeTorqueValue, radiusValue, inertia, load, share, dt, wheelDampingRate);

        var force = up * load + forward * drive + side * lateral;
        var at = ray.point + up * forceAppPointDistance;
        rb.AddForceAtPosition(force, at);
        if (ground is not null && !ground.isKinematic) ground.AddForceAtPosition(-ReactionOn(ground, force, velocity, dt), ray.point);

        hit = new WheelHit
        {
            point = ray.point,
            normal = n,
            forwardDir = forward,
            sidewaysDir = side,
            force = load,
            forwardSlip = (spin * radiusValue - vForward) / MathF.Max(MathF.Abs(vForward), 1f),
            sidewaysSlip = MathF.Atan2(vSide, MathF.Max(MathF.Abs(vForward), 1f)),
            hitCollider = ray.collider,
        };
    }

    internal void PostStep(float dt) => spinAngle = (spinAngle + spin * dt * 180f / MathF.PI) % 360f;

    private Quaternion BodyRotation() => attachedBody is { } pb ? pb.transform.rotation : transform.rotation;

    private PhysicsBody? FindBody()
    {
        for (Transform? t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Rigidbody>() is { physicsBody: { } pb }) return pb;
        return null;
    }
}
