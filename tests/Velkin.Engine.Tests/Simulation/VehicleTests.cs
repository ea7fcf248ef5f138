/*
 * Builds cars and two-wheelers from a Rigidbody, a box hull and WheelColliders, drives them over
 * generated ground and checks speed, grip, posture and wheel rates. Car makes the vehicle and
 * returns its wheels front first, an order the tests slice to pick driven and steered ones. Some
 * tests add a Driver, which sets torques and steering in each FixedUpdate; the rest set torques
 * directly. Car leaves the vehicle moving at 24 m/s, so a test that needs it at rest must zero the
 * velocity before stepping.
 */
namespace Velkin.Engine.Tests.Simulation;

[Collection("Runtime")]
public sealed class VehicleTests
{
    public VehicleTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    /// <summary>Holds a forward speed with the drive wheels' motor torque (PI control), steers a fixed angle, and can keep a two-wheeler upright.</summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Must be set before the first step, since FixedUpdate reads it unchecked. The wheel
        /// arrays may stay empty: their loops then do nothing and the division by the length is not
        /// reached.
        /// </summary>
        public Rigidbody body = null!;
        public WheelCollider[] drive = Array.Empty<WheelCollider>();
        public WheelCollider[] steer = Array.Empty<WheelCollider>();
        public float targetSpeed = 24f;
        public float steerAngle;
        public bool balance;
        private float integral;

        protected internal override void FixedUpdate()
        {
            var forward = body.transform.forward;
            float speed = Vector3.Dot(body.velocity, forward);
            float error = targetSpeed - speed;
            // Clamped so that a long error cannot build up without end. At a gain of 300, a sum of
            // 10 already asks for the full 3000.
            integral = Math.Clamp(integral + error * Time.fixedDeltaTime, -50f, 50f);
            // The total for all driven wheels, shared out evenly below. With an empty integral, 1
            // m/s too slow gives 900, or 450 for each of two wheels; too fast gives a negative
            // torque that slows the vehicle.
            float torque = Math.Clamp(900f * error + 300f * integral, -3000f, 3000f);
            foreach (var w in drive) w.motorTorque = torque / drive.Length;
            foreach (var w in steer) w.steerAngle = steerAngle;
            if (!balance) return;
            // Roll angle about the forward axis, pushed back towards upright.
            var up = body.transform.up;
            // With a level forward axis the cross product's part along it is the sine of the roll:
            // leaning 5 degrees gives 0.087. The clamp keeps rounding from pushing Asin past 1,
            // which would return NaN. Past 90 degrees the angle folds back, so 100 reads as 80.
            float roll = MathF.Asin(Math.Clamp(Vector3.Dot(Vector3.Cross(Vector3.UnitY, up), forward), -1f, 1f));
            float rollRate = Vector3.Dot(body.angularVelocity, forward);
            // The first term pulls back towards upright and the second damps the swing. At 5
            // degrees and no roll rate the torque is about -349 along the forward axis.
            body.AddTorque(forward * (-4000f * roll - 600f * rollRate));
        }
    }

    /// <summary>
    /// The body sits on the root, with hull and wheels as children, so the whole vehicle moves,
    /// scales and switches off with the root.
    /// </summary>
    private static (Rigidbody body, WheelCollider[] wheels) Car(Vector3 position, bool bike = false)
    {
        var root = new GameObject(bike ? "Bike" : "Car");
        root.transform.position = position;
        var hull = new GameObject("Hull", root.transform);
        hull.AddComponent<BoxCollider>().size = bike ? new Vector3(0.4f, 0.6f, 1.8f) : new Vector3(1.8f, 0.6f, 4f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = bike ? 250f : 1200f;
        rb.angularDrag = 0.05f;
        // Below the root's origin, which makes the vehicle harder to tip.
        rb.centerOfMass = new Vector3(0f, -0.3f, 0f);
        // Front wheels (positive z) come first. Tests rely on it: wheels[2..] are a car's rear
        // pair, wheels[..2] its front pair, and wheels[1..] a bike's rear wheel.
        var spots = bike
            ? new[] { new Vector3(0f, -0.2f, 0.8f), new Vector3(0f, -0.2f, -0.8f) }
            : new[] { new Vector3(-0.8f, -0.2f, 1.3f), new Vector3(0.8f, -0.2f, 1.3f), new Vector3(-0.8f, -0.2f, -1.3f), new Vector3(0.8f, -0.2f, -1.3f) };
        var wheels = new WheelCollider[spots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            var w = new GameObject("Wheel" + i, root.transform);
            w.transform.localPosition = spots[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            wc.suspensionDistance = 0.3f;
            if (bike) wc.suspensionSpring = new JointSpring(8000f, 1000f, 0.5f);
            wheels[i] = wc;
        }
        // Forward is +z, the direction the wheels are laid out for.
        rb.velocity = new Vector3(0f, 0f, 24f);
        return (rb, wheels);
    }

    [Fact]
    public void A_four_wheeled_body_cruises_straight_at_24_within_2_percent_for_30_seconds()
    {
        PhysicsKit.MeshRoad(40f, 1000f);
        var (rb, wheels) = Car(new Vector3(0f, 0.75f, 0f));
        var driver = rb.gameObject.AddComponent<Driver>();
        driver.body = rb;
        driver.drive = wheels[2..];

        // Two seconds for suspension and speed control to settle before the extremes are recorded.
        PhysicsKit.Steps(120);
        Assert.All(wheels, w => Assert.True(w.isGrounded));
        float minSpeed = float.MaxValue, maxSpeed = 0f, maxDrift = 0f;
        for (int i = 0; i < 30 * 60; i++)
        {
            Runtime.Frame(PhysicsKit.Step);
            float speed = rb.velocity.Length();
            minSpeed = MathF.Min(minSpeed, speed);
            maxSpeed = MathF.Max(maxSpeed, speed);
            maxDrift = MathF.Max(maxDrift, MathF.Abs(rb.position.X));
        }
        Assert.InRange(minSpeed, 24f * 0.98f, 24f * 1.02f);
        Assert.InRange(maxSpeed, 24f * 0.98f, 24f * 1.02f);
        Assert.True(maxDrift < 1f, $"drifted {maxDrift} m sideways");
        // 32 s at 24 m/s make about 768 m, so 700 leaves some slack.
        Assert.True(rb.position.Z > 700f, $"covered {rb.position.Z} m");

        Assert.True(wheels[0].GetGroundHit(out var hit));
        Assert.Same(EngineObject.FindObjectOfType<MeshCollider>(), hit.collider);
        // Rolling without slip at 24 m/s on a 0.35 m radius is 24 / (2π · 0.35) · 60, about 655
        // rpm.
        Assert.InRange(wheels[0].rpm, 600f, 700f);
        wheels[0].GetWorldPose(out var pos, out _);
        Assert.InRange(pos.Y, 0.3f, 0.4f);
    }

    /// <summary>
    /// A car scaled up as a whole rests on its scaled tyres: each wheel's drawn centre stands its scaled radius over
    /// the ground, and the hull rides that much higher, so nothing sinks into what it stands on.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_scaled_car_stands_on_its_scaled_tyres(float scale)
    {
        PhysicsKit.Ground();
        var (rb, wheels) = Car(new Vector3(0f, 0.75f * scale, 0f));
        rb.velocity = Vector3.Zero;
        // Scaling the root scales the wheels through their parent, while the radius property keeps
        // its unscaled 0.35. The check below therefore multiplies it: at 1.5 the centre should
        // stand 0.525 high.
        rb.transform.localScale = new Vector3(scale, scale, scale);
        PhysicsKit.Steps(300);
        Assert.All(wheels, w =>
        {
            Assert.True(w.isGrounded);
            w.GetWorldPose(out var centre, out _);
            Assert.InRange(centre.Y - w.radius * scale, -0.01f, 0.01f);
        });
    }

    [Fact]
    public void A_wheel_switched_off_and_on_again_starts_still_as_it_did_when_new()
    {
        PhysicsKit.MeshRoad(40f, 1000f);
        var (rb, wheels) = Car(new Vector3(0f, 0.75f, 0f));
        PhysicsKit.Steps(60);
        Assert.True(wheels[0].rpm > 100f, $"rolling at {wheels[0].rpm} rpm");
        wheels[0].GetWorldPose(out _, out var rolled);

        // Switched off and on with its car, as a pooled car is between two uses.
        rb.gameObject.SetActive(false);
        rb.gameObject.SetActive(true);
        // Read before any further step, so the zero comes from switching the wheel off and on and
        // not from later rolling.
        Assert.All(wheels, w => Assert.Equal(0f, w.rpm));
        wheels[0].GetWorldPose(out _, out var fresh);
        // A wheel that has not rolled has its body's rotation.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(rb.rotation, fresh)), 4);
        // Shows that the wheel had really turned before; without this the check above could pass
        // on a wheel that never rolls its pose.
        Assert.NotEqual(1f, MathF.Abs(Quaternion.Dot(rb.rotation, rolled)), 4);
    }

    [Fact]
    public void A_four_wheeled_body_steers_through_a_curve_without_tipping()
    {
        PhysicsKit.MeshRoad(600f, 600f, 20f);
        var (rb, wheels) = Car(new Vector3(0f, 0.75f, 0f));
        var driver = rb.gameObject.AddComponent<Driver>();
        driver.body = rb;
        driver.drive = wheels[2..];
        driver.steer = wheels[..2];
        // The car starts at 24, so the driver first slows it. The 60 steps before steering take
        // off much of the excess.
        driver.targetSpeed = 15f;
        PhysicsKit.Steps(60);

        driver.steerAngle = 8f;
        float minUp = 1f;
        for (int i = 0; i < 6 * 60; i++)
        {
            Runtime.Frame(PhysicsKit.Step);
            minUp = MathF.Min(minUp, rb.transform.up.Y);
        }
        // Zero is the starting direction +z and 90 is +x. Atan2 wraps at 180, so only the size is
        // compared and a turn to either side passes.
        float heading = MathF.Atan2(rb.transform.forward.X, rb.transform.forward.Z) * 180f / MathF.PI;
        // The worst moment of the whole turn counts: 0.9 is a tilt of about 26 degrees.
        Assert.True(minUp > 0.9f, $"tipped to up.y = {minUp}");
        Assert.True(MathF.Abs(heading) > 60f || rb.transform.forward.Z < 0f, $"turned only to heading {heading}");
        Assert.All(wheels, w => Assert.True(w.isGrounded));
    }

    [Fact]
    public void A_two_wheeled_body_with_a_roll_controller_stays_upright()
    {
        PhysicsKit.MeshRoad(400f, 1000f, 20f);
        var (rb, wheels) = Car(new Vector3(0f, 0.75f, 0f), bike: true);
        var driver = rb.gameObject.AddComponent<Driver>();
        driver.body = rb;
        driver.drive = wheels[1..];
        driver.balance = true;
        // Starts leaning, so the controller has something to correct. The cosine of 5 degrees is
        // 0.996, and the 0.95 limit lets the lean grow to about 18.
        rb.transform.rotation = Quaternion.Euler(0f, 0f, 5f);

        float minUp = 1f;
        for (int i = 0; i < 10 * 60; i++)
        {
            Runtime.Frame(PhysicsKit.Step);
            minUp = MathF.Min(minUp, rb.transform.up.Y);
        }
        Assert.True(minUp > 0.95f, $"fell to up.y = {minUp}");
        Assert.All(wheels, w => Assert.True(w.isGrounded));
        Assert.InRange(rb.velocity.Length(), 23f, 25f);
    }

    [Fact]
    public void Wheels_ignore_their_own_body_and_ignored_pairs_and_brake_on_static_ground()
    {
        PhysicsKit.Ground(200f);
        var plate = new GameObject("Plate");
        plate.transform.position = new Vector3(0f, 0.2f, 0f);
        plate.AddComponent<BoxCollider>().size = new Vector3(10f, 0.1f, 10f);
        var (rb, wheels) = Car(new Vector3(0f, 0.75f, 0f));
        rb.velocity = Vector3.Zero;
        // The plate's top is at 0.25, between tyres and ground, so a wheel that heeded it would
        // report it as its hit. The wheel centres also start inside the hull, which reaches 0.3
        // below the root while they sit 0.2 below, so the hull must be skipped too.
        foreach (var w in wheels) Physics.IgnoreCollision(w, plate.GetComponent<Collider>()!);
        PhysicsKit.Steps(60);
        Assert.True(wheels[0].GetGroundHit(out var hit));
        Assert.Equal("Ground", hit.collider.gameObject.name);

        rb.velocity = new Vector3(0f, 0f, 10f);
        foreach (var w in wheels) w.brakeTorque = 3000f;
        PhysicsKit.Steps(180);
        Assert.True(rb.velocity.Length() < 0.2f, $"braked to {rb.velocity.Length()}");
        Assert.Equal(0f, wheels[0].rpm, 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(24f)]
    public void Wheels_over_spent_cases_push_them_about_and_do_not_fire_them_off(float speed)
    {
        PhysicsKit.MeshRoad(40f, 2000f);
        // A row of 16 g cases, end to end, under each wheel track.
        var cases = new List<Rigidbody>();
        foreach (float x in new[] { -0.8f, 0.8f })
            for (int i = 0; i < 40; i++)
                cases.Add(PhysicsKit.Box(new Vector3(x, 0.02f, -1.5f + i * 0.13f), new Vector3(0.04f, 0.04f, 0.12f), 1f / 60f, "Case"));
        var (rb, _) = Car(new Vector3(0f, 0.75f, 0f));
        rb.velocity = new Vector3(0f, 0f, speed);
        float fastest = 0f;
        for (int i = 0; i < 120; i++)
        {
            Runtime.Frame(PhysicsKit.Step);
            foreach (var c in cases) fastest = MathF.Max(fastest, c.velocity.Length());
        }
        // The allowance is relative to the car's speed: up to 20 m/s when standing, 44 when it
        // passes at 24.
        Assert.True(fastest < speed + 20f, $"a case reached {fastest} m/s");
        Assert.InRange(rb.position.Y, 0.3f, 1.2f);
    }

    [Fact]
    public void Drive_and_brake_torques_of_a_real_car_give_real_speeds_and_wheel_rates()
    {
        PhysicsKit.MeshRoad(40f, 2000f);
        var (rb, wheels) = Car(new Vector3(0f, 0.75f, 0f));
        rb.velocity = Vector3.Zero;
        PhysicsKit.Steps(30);
        float maxRpm = 0f;
        // The two wheels together ask for 4000 / 0.35, about 11.4 kN at the rim, nearly the weight
        // of the whole car, of which the rear tyres carry only a part.
        foreach (var w in wheels[2..]) w.motorTorque = 2000f;
        for (int i = 0; i < 6 * 60; i++)
        {
            Runtime.Frame(PhysicsKit.Step);
            maxRpm = MathF.Max(maxRpm, MathF.Abs(wheels[2].rpm));
        }
        float speed = rb.velocity.Z;
        Assert.InRange(speed, 8f, 40f);
        // Tied to the ground: the tyre slides, it does not spin up without bound.
        float rolling = speed / 0.35f * 60f / (2f * MathF.PI);
        // Compares the highest rate of the run with that of pure rolling at the final speed. At 20
        // m/s rolling is about 546 rpm, so the limit would be 1092.
        Assert.True(maxRpm < 2f * rolling, $"rear wheel reached {maxRpm} rpm at a rolling {rolling} rpm");

        foreach (var w in wheels[2..]) w.motorTorque = -2000f;
        PhysicsKit.Steps(60);
        Assert.True(rb.velocity.Z < speed - 2f, $"reverse torque left the car at {rb.velocity.Z} from {speed}");

        // Torque stays as last set, so the reverse drive has to be cleared or it would work
        // alongside the brakes.
        foreach (var w in wheels) { w.motorTorque = 0f; w.brakeTorque = 3000f; }
        PhysicsKit.Steps(5 * 60);
        Assert.True(rb.velocity.Length() < 0.2f, $"braked to {rb.velocity.Length()}");
    }

    [Fact]
    public void A_spinning_wheel_in_the_air_slows_by_its_damping_rate()
    {
        var (rb, wheels) = Car(new Vector3(0f, 50f, 0f));
        // No ground is built and gravity is off, so no tyre force acts on the wheel and only motor
        // torque and damping change its rate.
        rb.useGravity = false;
        rb.velocity = Vector3.Zero;
        wheels[0].motorTorque = 200f;
        PhysicsKit.Steps(30);
        wheels[0].motorTorque = 0f;
        // Taken after the torque ends, so the comparison covers only the 30 steps of coasting.
        float before = wheels[0].rpm;
        wheels[1].wheelDampingRate = 0f;
        wheels[0].wheelDampingRate = 5f;
        PhysicsKit.Steps(30);
        Assert.True(before > 100f);
        // Above zero as well: damping may slow the wheel but must not turn it backwards.
        Assert.True(wheels[0].rpm < before * 0.8f && wheels[0].rpm > 0f, $"{before} -> {wheels[0].rpm}");
    }

    [Fact]
    public void A_two_wheeler_over_a_vertex_column_keeps_the_ground()
    {
        PhysicsKit.MeshRoad(40f, 400f, 2f);
        var (rb, wheels) = Car(new Vector3(0f, 0.75f, 0f), bike: true);
        var driver = rb.gameObject.AddComponent<Driver>();
        driver.body = rb;
        driver.drive = wheels[1..];
        driver.balance = true;
        PhysicsKit.Steps(30);
        int lost = 0;
        for (int i = 0; i < 120; i++)
        {
            Runtime.Frame(PhysicsKit.Step);
            foreach (var w in wheels)
                if (!w.isGrounded) lost++;
        }
        // Two wheels over 120 frames give 240 readings, and a single one off the ground fails the
        // test.
        Assert.Equal(0, lost);
    }
}
