/*
 * Runs one scene with interpolation off and on and compares where the bodies end up, then checks
 * that the shown poses move on frames shorter than a step. Build makes the scene and Run plays it
 * for the comparison; the tests of shown poses drive their own short frames. A body's position is
 * taken as the simulated pose and its transform's position as the shown one. Throttle both drives
 * the car and measures, in FixedUpdate, how far those two differ.
 */
namespace Velkin.Engine.Tests.Simulation;
/// <summary>Interpolation changes what is shown between steps, never what is simulated.</summary>
[Collection("Runtime")]
public sealed class InterpolationTests
{
    public InterpolationTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    private sealed class Throttle : Behaviour
    {
        public WheelCollider[] drive = [];
        public float worstGap;

        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            // Keeps the largest gap of the whole run, so one bad step is not hidden by later good
            // ones.
            worstGap = MathF.Max(worstGap, Vector3.Distance(transform.position, body.position));
            foreach (var w in drive) w.motorTorque = 400f;
        }
    }

    private sealed record World(Rigidbody car, Throttle throttle, Rigidbody parent, Rigidbody child, Rigidbody grandchild);

    // A car on wheels, and a stack of nested dynamic bodies as a thrown figure's limbs are.
    private static World Build(RigidbodyInterpolation mode)
    {
        // The road reaches z = 350. At 15 m/s the car covers about 50 m in Run's 3.3 seconds, plus
        // what the motor adds, so it stays on the mesh.
        PhysicsKit.MeshRoad(40f, 400f);
        var root = new GameObject("Car");
        root.transform.position = new Vector3(0f, 0.75f, 0f);
        new GameObject("Hull", root.transform).AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 4f);
        var car = root.AddComponent<Rigidbody>();
        car.mass = 1200f;
        car.centerOfMass = new Vector3(0f, -0.3f, 0f);
        car.interpolation = mode;
        var wheels = new List<WheelCollider>();
        foreach (var spot in new[] { new Vector3(-0.8f, -0.2f, 1.3f), new Vector3(0.8f, -0.2f, 1.3f), new Vector3(-0.8f, -0.2f, -1.3f), new Vector3(0.8f, -0.2f, -1.3f) })
        {
            var w = new GameObject("Wheel", root.transform);
            w.transform.localPosition = spot;
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            wc.suspensionDistance = 0.3f;
            wheels.Add(wc);
        }
        var throttle = root.AddComponent<Throttle>();
        // The front pair was added first, so the two wheels from index 2 are the rear ones at z =
        // -1.3.
        throttle.drive = wheels.GetRange(2, 2).ToArray();
        car.velocity = new Vector3(0f, 0f, 15f);

        var parent = PhysicsKit.Box(new Vector3(6f, 3f, 0f), new Vector3(0.4f, 0.6f, 0.3f), 30f, "Torso");
        var child = PhysicsKit.Ball(new Vector3(6.2f, 3.6f, 0.1f), 0.15f, 5f, "Head");
        // With nested transforms, showing a parent between steps also moves its children's
        // transforms, and that must not leak into the children's simulation.
        child.transform.SetParent(parent.transform, true);
        var grandchild = PhysicsKit.Ball(new Vector3(6.4f, 4.1f, 0.1f), 0.1f, 1f, "Hat");
        grandchild.transform.SetParent(child.transform, true);
        foreach (var rb in new[] { parent, child, grandchild }) rb.interpolation = mode;
        // Each body gets a velocity of its own, so a child shown as merely carried along by its
        // parent would be in the wrong place.
        parent.velocity = new Vector3(0f, 4f, 10f);
        child.velocity = new Vector3(1f, 5f, 9f);
        grandchild.velocity = new Vector3(-1f, 6f, 11f);
        parent.angularVelocity = new Vector3(0f, 3f, 1f);
        return new World(car, throttle, parent, child, grandchild);
    }

    private static (Vector3 car, Vector3 parent, Vector3 child, Vector3 grandchild, float gap) Run(RigidbodyInterpolation mode)
    {
        // Run is called twice within one test, so the constructor's reset is not enough: the
        // second world must start without the first one's bodies.
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
        var world = Build(mode);
        // Frames off the step grid, so most frames show a pose between steps.
        for (int i = 0; i < 150; i++) Runtime.Frame(1f / 45f);
        // Reads the bodies, not their transforms, because after the last frame a transform may
        // show a pose that depends on the mode.
        return (world.car.position, world.parent.position, world.child.position, world.grandchild.position, world.throttle.worstGap);
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    [InlineData(RigidbodyInterpolation.Extrapolate)]
    public void Bodies_simulate_the_same_with_interpolation_on_as_off(RigidbodyInterpolation mode)
    {
        var plain = Run(RigidbodyInterpolation.None);
        var shown = Run(mode);
        Assert.True(Vector3.Distance(plain.car, shown.car) < 1e-3f, $"car {plain.car} vs {shown.car}");
        Assert.True(Vector3.Distance(plain.parent, shown.parent) < 1e-3f, $"torso {plain.parent} vs {shown.parent}");
        Assert.True(Vector3.Distance(plain.child, shown.child) < 1e-3f, $"head {plain.child} vs {shown.child}");
        Assert.True(Vector3.Distance(plain.grandchild, shown.grandchild) < 1e-3f, $"hat {plain.grandchild} vs {shown.grandchild}");
        // FixedUpdate reads the transform at the simulated pose, not at the one shown.
        Assert.True(shown.gap < 1e-3f, $"FixedUpdate saw the transform {shown.gap} m from the body");
    }

    // While no walked body shows a pose between steps, those passes are skipped; turning it on must bring them back.
    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    [InlineData(RigidbodyInterpolation.Extrapolate)]
    public void A_body_turned_to_show_poses_between_steps_in_flight_shows_them_from_its_next_step(RigidbodyInterpolation mode)
    {
        // Nothing lies below the ball, and gravity changes only its height, so its z speed can be
        // measured undisturbed.
        var ball = PhysicsKit.Ball(new Vector3(0f, 50f, 0f));
        ball.velocity = new Vector3(0f, 0f, 10f);
        PhysicsKit.Steps(10);
        ball.interpolation = mode;
        PhysicsKit.Steps(2);
        float lastZ = ball.transform.position.Z;
        for (int i = 0; i < 12; i++)
        {
            // A quarter of a step: 10 / 240 is about 0.042 m. Without poses between steps the ball
            // would stand still for three frames and jump about 0.167 m on the fourth, both
            // outside the range below.
            Runtime.Frame(1f / 240f);
            float z = ball.transform.position.Z;
            // 10 m/s: about 4 cm a short frame, on the frames between steps as on those that step.
            Assert.InRange(z - lastZ, 0.02f, 0.07f);
            lastZ = z;
        }
    }

    [Fact]
    public void Nested_interpolated_bodies_show_poses_between_their_steps()
    {
        var world = Build(RigidbodyInterpolation.Interpolate);
        PhysicsKit.Steps(10);
        float lastZ = world.grandchild.transform.position.Z;
        var deltas = new List<float>();
        // Thirty quarter-step frames span about seven steps, so frames that step and frames that
        // do not are both sampled.
        for (int i = 0; i < 30; i++)
        {
            Runtime.Frame(1f / 240f);
            float z = world.grandchild.transform.position.Z;
            deltas.Add(z - lastZ);
            lastZ = z;
        }
        // About 11 m/s: the hat moves on every short frame, not only on the frames that step.
        Assert.All(deltas, d => Assert.InRange(d, 0.01f, 0.08f));
        // The hat starts at about 12.6 m/s, or 0.21 m a step, so the bound allows the shown pose
        // to be one step away from the simulated one, but not two.
        Assert.True(Vector3.Distance(world.grandchild.transform.position, world.grandchild.position) < 0.3f);
    }
}
